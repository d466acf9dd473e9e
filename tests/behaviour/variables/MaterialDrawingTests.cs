/*
 * Draws two squares that share one material and samples their pixels, to tell a colour set for one
 * renderer from one set on the material. The test writes the scene and material as JSON into the
 * host's data folder, loads them, and changes colours through the two handles of Painter. The
 * order of writes matters: Left gets its own colour first, so the later shared write can show that
 * this colour survives.
 */
using Lumwick.Platform;
using Orvu.Testing;

namespace CobaltMarten.Tests;

public sealed class MaterialDrawingTests : IDisposable
{
    /// <summary>
    /// The sampled pixels match the node positions in the scene, x = 16 and 48 at y = 32, so each
    /// lies at the centre of its square.
    /// </summary>
    private const int Left = 16;
    private const int Right = 48;
    private const int Middle = 32;

    // Two squares that share one material, under a camera for which one unit is one pixel.
    private const string Wall = """
        { "nodes": [
          { "name": "Camera", "position": [32, 32, -10],
            "components": [{ "$type": "Camera", "orthographic": true, "orthographicSize": 32 }] },
          { "name": "Left", "position": [16, 32, 0], "scale": [16, 16, 1],
            "components": [{ "$type": "MeshRenderer", "shape": "Quad", "materials": ["paint.asset.json"] }] },
          { "name": "Right", "position": [48, 32, 0], "scale": [16, 16, 1],
            "components": [{ "$type": "MeshRenderer", "shape": "Quad", "materials": ["paint.asset.json"] }] },
          { "name": "Painter", "components": [{
            "$type": "Painter",
            "one": { "referenceType": { "$type": "RenderMaterialColorRefType", "renderer": "#Left", "propertyName": "_Color" } },
            "all": { "referenceType": {
              "$type": "SharedMaterialColorRefType", "material": "paint.asset.json", "propertyName": "_Color" } }
          }] }
        ] }
        """;

    private readonly OffscreenHost _screen = new();

    public void Dispose() => _screen.Dispose();

    [Fact]
    public void A_renderers_source_paints_that_renderer_and_a_shared_one_all_the_others()
    {
        var folder = _screen.Host.DataFolder;
        File.WriteAllText(Path.Combine(folder, "wall.scene.json"), Wall);
        File.WriteAllText(
            Path.Combine(folder, "paint.asset.json"),
            """{ "$type": "Material", "shader": "Unlit", "properties": { "_Color": "#ff0000" } }""");
        Scenes.Load(new AssetFolder(folder).Scene("wall.scene.json"));
        var painter = Scenes.FindComponents<Painter>().Single();
        SquaresShouldShow(Color.Red, Color.Red);

        painter.one.Value = Color.Green;
        SquaresShouldShow(Color.Green, Color.Red);

        // Both squares use this material, yet just Right turns blue, because Left's own green wins
        // over it.
        painter.all.Value = Color.Blue;
        SquaresShouldShow(Color.Green, Color.Blue);
        Assert.Empty(_screen.Host.Failures);
    }

    private void SquaresShouldShow(Color left, Color right)
    {
        // Captured anew on each call, so the picture includes the colour written just before.
        var picture = _screen.Capture();
        picture.ShouldShow(Left, Middle, left);
        picture.ShouldShow(Right, Middle, right);
    }

    public sealed class Painter : ErrorCollectorOwner
    {
        public ColorRef one = new();
        public ColorRef all = new();

        /// <summary>
        /// Readies the two handles with this component as their owner; their sources come from the
        /// scene JSON.
        /// </summary>
        protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
            VariableFields.Initialize(this, ctx, onlyEssentials);
    }
}
