/*
 * Checks handwriting strokes: one WordMesh with its draw texture, the order in which WriteWord
 * lists strokes when a WordMeshMuti groups several, and the spline that WriteUtility computes. The
 * Stroke helper equips a node with a renderer and a WordMesh. The first test then drives Init,
 * Write and CompleteWrite on one stroke, and the second builds a small word hierarchy and lets
 * InitBase collect it.
 */
using Lumwick.Orvu.Kits;
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests.Painting;

public sealed class WritingTests : PaintRig
{
    [Fact]
    public void A_stroke_clears_to_its_colour_keeps_its_texture_and_stamps_the_pen_at_four_tenths_of_its_size()
    {
        var stroke = Stroke(new SceneNode("Stroke")).GetComponent<WordMesh>()!;
        // Color.Clear as the starting colour gives a white texture, not a transparent one.
        stroke.Init(Color.Clear, null);
        var texture = stroke.DrawTexture!;
        Assert.Equal(Color.White, Read(texture, 0.5f, 0.5f));
        stroke.Init(new Color(1, 0, 0, 1), null);
        // A second Init repaints the existing texture instead of making a new one, so the material
        // that shows it stays valid.
        Assert.Same(texture, stroke.DrawTexture);
        Assert.Same(texture, stroke.WordMeshRender!.SharedMaterial.MainTexture);
        Assert.Equal(new Color(1, 0, 0, 1), Read(texture, 0.5f, 0.5f));

        var pen = new Material(Shader.Find("Custom/Painting")!) { MainTexture = Solid(64, 64, Color.White), Color = Color.Blue };
        stroke.Write([new Vector2(0.5f, 0.5f)], pen);
        // 25.6 pixels wide about pixel 64: pixels 52 to 76.
        Assert.Equal(Color.Blue, Read(texture, 52.5f / 128, 64.5f / 128));
        Assert.Equal(Color.Blue, Read(texture, 76.5f / 128, 64.5f / 128));
        // The stamp ends at 64 + 12.8 = 76.8, so pixel 78 keeps the stroke's colour.
        Assert.Equal(new Color(1, 0, 0, 1), Read(texture, 78.5f / 128, 64.5f / 128));

        // Completing the stroke covers the pen mark too, which is why the reading is taken where
        // the blue stamp was.
        stroke.CompleteWrite(Color.Green);
        Assert.Equal(Color.Green, Read(texture, 64.5f / 128, 64.5f / 128));
    }

    /// <summary>
    /// The first part keeps its place in the hierarchy and the others follow it directly. For "C B"
    /// the stroke B leaves its place before C and comes after it, which gives A C B.
    /// </summary>
    [Theory]
    [InlineData("B C", "A B C")]
    [InlineData("C B", "A C B")]
    public void Strokes_of_several_parts_follow_their_first_part(string parts, string expected)
    {
        var root = new SceneNode("Word");
        var strokes = new Dictionary<string, MeshRenderer>();
        foreach (var name in (string[])["A", "B", "C"])
        {
            var node = new SceneNode(name);
            node.Transform.SetParent(root.Transform);
            strokes[name] = Stroke(node);
        }

        var group = new SceneNode("Group");
        group.Transform.SetParent(root.Transform);
        var several = group.AddComponent<WordMeshMuti>();
        several.SubStrokes.AddRange(parts.Split(' ').Select(name => strokes[name].GetComponent<WordMesh>()!));
        var word = root.AddComponent<WriteWord>();
        root.Transform.localScale = new Vector3(2, 2, 2);

        word.InitBase();

        Assert.Equal(expected, string.Join(' ', word.Strokes.Select(stroke => stroke.Node.Name)));
        // InitBase sets the scale of the root back to one and gives the collider of each stroke
        // the mesh that it renders.
        Assert.Equal(Vector3.One, root.Transform.localScale);
        Assert.All(word.Strokes, stroke => Assert.Same(stroke.WordMeshRender!.SharedMesh, stroke.GetComponent<MeshCollider>()!.Mesh));

        several.Init(null);
        several.SubStrokesWriteEnd[0] = true;
        // Index 0 is stroke A, which is outside the group, so the flag stays set. Index 1 is the
        // group's first part in both rows, and initialising it clears the flag.
        word.Init(0, null, Color.Red);
        Assert.True(several.SubStrokesWriteEnd[0]);
        word.Init(1, null, Color.Red);
        Assert.False(several.SubStrokesWriteEnd[0]);
    }

    [Fact]
    public void The_spline_runs_from_the_second_point_to_the_third()
    {
        var (p0, p1, p2, p3) = (new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(3, 2, 1), new Vector3(4, 0, 0));
        Assert.Equal(p1, WriteUtility.CatmullRomPoint(p0, p1, p2, p3, 0));
        Assert.Equal(p2, WriteUtility.CatmullRomPoint(p0, p1, p2, p3, 1));
        // Halfway, a Catmull-Rom spline gives (9 × (p1 + p2) - p0 - p3) / 16. For x that is (9 × 4
        // - 0 - 4) / 16 = 2, and for z it is 9 / 16 = 0.5625.
        Assert.Equal(new Vector3(2, 2.25f, 0.5625f), WriteUtility.CatmullRomPoint(p0, p1, p2, p3, 0.5f));
    }

    private static MeshRenderer Stroke(SceneNode node)
    {
        var renderer = node.AddComponent<MeshRenderer>();
        (renderer.SharedMesh, renderer.SharedMaterial) = (Primitives.Quad, new Material(Shader.Unlit));
        var stroke = node.AddComponent<WordMesh>();
        (stroke.WordMeshFilter, stroke.WordMeshRender) = (renderer, renderer);
        return renderer;
    }
}
