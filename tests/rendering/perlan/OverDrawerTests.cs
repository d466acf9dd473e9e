/*
 * Tests a camera component that draws objects over the finished scene by the light modes it lists,
 * where a light mode is the tag of a shader pass. One test calls GetRenderPasses directly and
 * follows the pass objects as the list changes. The others put cubes behind a white wall and check
 * pixels, together with the passes the renderer ended up with.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class OverDrawerTests : PerlanScene
{
    private readonly PerlanOverDrawer _drawer;

    public OverDrawerTests() => _drawer = Camera.Node.AddComponent<PerlanOverDrawer>();

    [Fact]
    public void Each_listed_light_mode_gets_one_pass_that_stays_while_it_is_listed()
    {
        Assert.Empty(_drawer.GetRenderPasses()!);
        // Empty, blank and null entries may stand in the list, but get no pass.
        _drawer.LightModes.AddRange(["", " ", null]);
        Assert.Empty(_drawer.GetRenderPasses()!);

        _drawer.LightModes.AddRange(["ShowA", "ShowB", "ShowA"]);
        // ToList takes a snapshot, so that the passes can be compared with those returned after
        // the list changes.
        var first = _drawer.GetRenderPasses()!.Cast<PerlanOverDrawer.OverDrawObjectPass>().ToList();
        Assert.Equal(["ShowA", "ShowB"], first.Select(pass => pass.LightMode));
        Assert.Equal(first, _drawer.GetRenderPasses()!);

        // ShowA was listed twice and both entries go, while ShowB keeps its pass object.
        _drawer.LightModes.RemoveAll(mode => mode == "ShowA");
        Assert.Same(first[1], Assert.Single(_drawer.GetRenderPasses()!));
        // ShowA now comes after ShowB in the list, so its pass comes second, and it is a new
        // object since the old one was dropped.
        _drawer.LightModes.Add("ShowA");
        var again = _drawer.GetRenderPasses()!;
        Assert.Same(first[1], again[0]);
        Assert.NotSame(first[0], again[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objects_of_two_light_modes_show_through_a_wall(bool multisampled)
    {
        _drawer.LightModes.AddRange(["ShowA", "ShowB"]);
        (Perlan.ReadableBuffer, Perlan.MultiSampleAntiAliasing) = (true, multisampled);
        // The wall stands at depth 5 and the cubes at 8, so their colours can show only if drawn
        // without regard to the wall's depth.
        AddWall();
        AddBehind(new Vector3(-1, 0, 8), "ShowA", Color.Red);
        AddBehind(new Vector3(1, 0, 8), "ShowB", Color.Green);
        var picture = Capture($"perlan-over-draw-{(multisampled ? "msaa" : "plain")}");
        var (left, right) = (Camera.WorldToScreenPoint(new Vector3(-1, 0, 8)), Camera.WorldToScreenPoint(new Vector3(1, 0, 8)));
        picture.ShouldShow((int)left.x, (int)left.y, Color.Red);
        picture.ShouldShow((int)right.x, (int)right.y, Color.Green);
        // Away from the cubes the wall must stay white.
        picture.ShouldShow(Width / 2, Height - 10, Color.White);
        Assert.Equal(2, Asset.Renderer.Passes.Count(pass => pass is PerlanOverDrawer.OverDrawObjectPass));
    }

    [Fact]
    public void A_camera_that_draws_straight_to_the_screen_draws_nothing_over()
    {
        _drawer.LightModes.Add("ShowA");
        AddWall();
        AddBehind(new Vector3(0, 0, 8), "ShowA", Color.Red);
        // The wall covers the cube here, and no pass was queued to draw it over.
        Capture().ShouldShow(Width / 2, Height / 2, Color.White);
        Assert.DoesNotContain(Asset.Renderer.Passes, pass => pass is PerlanOverDrawer.OverDrawObjectPass);
    }

    private static void AddWall()
    {
        var wall = LightScenes.AddBox(new Vector3(0, 0, 5), new Vector3(20, 20, 0.2f), Color.White);
        // An unlit material keeps the wall exactly white whatever the lights.
        wall.SharedMaterial = new Material(Shader.Unlit) { Color = Color.White };
    }

    /// <summary>A cube that draws in the scene under one tag and over everything under another.</summary>
    private static void AddBehind(Vector3 position, string mode, Color color)
    {
        var cube = LightScenes.AddBox(position, Vector3.One, color);
        // The untagged Surface pass draws the cube with the scene, where the wall hides it; the
        // Over pass carries the mode as its tag and is the one the drawer picks. Double braces
        // insert the mode, single ones belong to the shader.
        cube.SharedMaterial = new Material(TarnelShaders.Parse($$"""
            #shader Test/Over {{mode}}
            #include "Common.glsl"
            #property _Color 1 1 1 1
            uniform vec4 _Color;
            #pass Surface
            #vertex
            void main() { gl_Position = ObjectToClip(inPosition.xyz); }
            #fragment
            void main() { outColor = _Color; }
            #pass Over
            #tag {{mode}}
            #vertex
            void main() { gl_Position = ObjectToClip(inPosition.xyz); }
            #fragment
            void main() { outColor = _Color; }
            """, "over.shader")) { Color = color };
    }
}
