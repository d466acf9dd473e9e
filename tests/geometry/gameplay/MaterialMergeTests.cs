/*
 * Renders three coloured strips, merges the two sub-meshes that share a material, and renders
 * again to prove that the picture is unchanged. The offscreen host captures both frames, and the
 * base class fails the test if drawing them logged an error. Between the captures the merge
 * replaces the renderer's mesh and material list.
 */
using Lumwick.GamePlay;

namespace Tarnel.Tests.GamePlay;

/// <summary>Merging sub-meshes of equal material, drawn before and after on the offscreen host.</summary>
public sealed class MaterialMergeTests : DrawnScene
{
    [Fact]
    public void Sub_meshes_of_one_material_merge_and_draw_the_same_pixels()
    {
        var camera = new SceneNode("camera").AddComponent<Camera>();
        // An orthographic half height of 45 shows 90 units on 90 pixels, so one unit is one pixel
        // and the probes below can use world positions plus half the screen.
        camera.Transform.position = new Vector3(0, 0, -10);
        (camera.Orthographic, camera.OrthographicSize, camera.BackgroundColor) = (true, 45, Color.Black);

        var mesh = new Mesh { Name = "strips" };
        // The strips start at -60, -18 and 24 and are 36 wide, leaving gaps of 6; the probes at
        // -40, 0 and 45 fall well inside them.
        mesh.SetVertices([.. Enumerable.Range(0, 3).SelectMany(i => Quad(-60 + i * 42))]);
        mesh.SubMeshCount = 3;
        for (var i = 0; i < 3; i++)
        {
            var b = i * 4;
            mesh.SetTriangles([b, b + 1, b + 2, b + 2, b + 3, b], i);
        }

        var (red, green) = (new Material(Shader.Unlit) { Color = Color.Red }, new Material(Shader.Unlit) { Color = Color.Green });
        var renderer = new SceneNode("strips").AddComponent<MeshRenderer>();
        (renderer.SharedMesh, renderer.SharedMaterials) = (mesh, [red, green, red]);

        var before = Offscreen.Capture();
        before.ShouldShow(-40 + Width / 2, Height / 2, Color.Red);
        before.ShouldShow(Width / 2, Height / 2, Color.Green);
        before.ShouldShow(45 + Width / 2, Height / 2, Color.Red);

        PMeshTool.CombineSubMeshAndMaterial(new PStaticMeshEntity(renderer));
        // Materials keep the order of their first use, and the repeated red disappears.
        Assert.Equal([red, green], renderer.SharedMaterials);
        var merged = renderer.SharedMesh!;
        Assert.NotSame(mesh, merged);
        Assert.Equal(("strips", 2), (merged.Name, merged.SubMeshCount));
        // The third strip's triangles follow the first's and still name vertices 8 to 11, so the
        // vertices were not renumbered.
        Assert.Equal([0, 1, 2, 2, 3, 0, 8, 9, 10, 10, 11, 8], merged.GetIndices(0).ToArray());

        var after = Offscreen.Capture();
        Assert.Equal(before.GetPixels(), after.GetPixels());
    }

    /// <summary>A square of 36 pixels from x, clockwise seen from the camera.</summary>
    private static Vector3[] Quad(float x) => [new(x, -18, 0), new(x, 18, 0), new(x + 36, 18, 0), new(x + 36, -18, 0)];
}
