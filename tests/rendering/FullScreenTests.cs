/*
 * Checks the full-screen and preview drawing helpers by reading rendered pixels back. The repeat,
 * atlas and cube tests draw into a RenderTexture of their own, either through a rented CommandList
 * that is then executed or through the atlas's Generate. The mirror test instead renders a whole
 * scene with the pipeline and reads the mirror camera's target. Expected colours follow from the
 * rectangles and positions each test sets up, so those numbers must change together.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class FullScreenTests : Scene
{
    /// <summary>Red is where in the whole viewport the pixel lies across, green is 1 wherever the triangle drew.</summary>
    private static Material ViewUvMaterial() => new(TarnelShaders.Parse("""
        #shader Test/View Uv
        #include "FullScreen.glsl"
        #fragment
        void main() { outColor = vec4(viewUv.x, 1.0, 0.0, 1.0); }
        """, "view-uv.shader"));

    [Fact]
    public void A_repeated_viewport_that_starts_left_of_the_buffer_fills_exactly_its_two_pieces()
    {
        var target = new RenderTexture(100, 100);
        using var commands = CommandList.Rent();
        commands.SetRenderTarget(target);
        commands.ClearTarget(ClearFlags.All, Color.Black);
        // The viewport spans x from -10 to 30 on a buffer 100 wide: the 10 columns left of zero
        // wrap round to 90..99 and the other 30 fill 0..29.
        commands.DrawFullScreenRepeat(ViewUvMaterial(), 0, new Rect(-10, 0, 40, 20), new Vector2(100, 100));
        Graphics.Execute(commands);
        var picture = target.ReadBack();
        Save(picture, "repeat-two-pieces");

        for (var x = 0; x < 100; x += 1)
        {
            // Rows 19 and 20 straddle the top edge of the 20-row viewport, which catches an error
            // of a single row.
            foreach (var y in new[] { 0, 10, 19, 20, 60 })
            {
                var inside = y < 20 && (x >= 90 || x < 30);
                Assert.True(inside == picture.GetPixel(x, y).g > 0.5f, $"pixel ({x}, {y})");
            }
        }

        // The right piece is the first quarter of the viewport, the left piece the rest.
        picture.ShouldShow(95, 10, new Color((95.5f - 90) / 10 * 0.25f, 1, 0));
        // Pixel 15 has its centre at 15.5, and 10 of the 40 columns lie in the right piece, so red
        // is (10 + 15.5) / 40 = 0.6375.
        picture.ShouldShow(15, 10, new Color(0.25f + 15.5f / 30 * 0.75f, 1, 0));
    }

    [Fact]
    public void A_dynamic_atlas_draws_each_texture_into_its_rectangle_later_ones_on_top()
    {
        var atlas = new DynamicAtlas { Width = 64, Height = 32 };
        atlas.Initialize(new Material(TarnelShaders.Find("Hidden/Tarnel/Copy Color")!));
        atlas.Add(Solid(Color.Red), new Rect(0, 0, 32, 32));
        atlas.Add(Solid(Color.Green), new Rect(32, 0, 32, 16));
        // Blue covers x 24..39 and y 8..23, overlapping both red and green, so it shows at (30,
        // 12) only if later entries are drawn over earlier ones.
        atlas.Add(Solid(Color.Blue), new Rect(24, 8, 16, 16));
        // This rectangle ends at -10 on both axes, wholly outside the atlas, so no white may
        // appear.
        atlas.Add(Solid(Color.White), new Rect(-50, -50, 40, 40));
        var target = new RenderTexture(64, 32);
        atlas.Generate(target);
        var picture = target.ReadBack();
        Save(picture, "dynamic-atlas");

        picture.ShouldShow(4, 4, Color.Red);
        picture.ShouldShow(60, 4, Color.Green);
        picture.ShouldShow(30, 12, Color.Blue);
        picture.ShouldShow(36, 20, Color.Blue);
        // No rectangle reaches (60, 28), so the pixel must be transparent, with alpha 0 as well as
        // no colour.
        picture.ShouldShow(60, 28, Color.Clear);
        Assert.Equal(0, picture.GetPixel(60, 28).a);
    }

    [Fact]
    public void A_dynamic_atlas_refuses_empty_rectangles_and_fails_without_its_material()
    {
        // A width above the limit is lowered to MaximumSize without an error.
        var atlas = new DynamicAtlas { Width = 10000 };
        Assert.Equal(DynamicAtlas.MaximumSize, atlas.Width);
        var red = Solid(Color.Red);
        // A width of 0.5 is below the minimum of 1: the entry is dropped and a failure logged, but
        // nothing is thrown.
        atlas.Add(red, new Rect(0, 0, 0.5f, 4));
        Assert.Equal(0, atlas.Count);
        Assert.Contains("less than 1", Assert.Single(TakeFailures()).Message);

        atlas.Add(red, new Rect(0, 0, 4, 4));
        atlas.Add(Solid(Color.Green), new Rect(4, 0, 4, 4));
        atlas.Add(red, new Rect(8, 0, 4, 4));
        // Red was added twice and both entries go, leaving only green.
        atlas.RemoveAll(red);
        Assert.Equal(1, atlas.Count);
        // Initialize was not called, so there is no material to draw with and Generate throws.
        var error = Assert.Throws<NullReferenceException>(() => atlas.Generate(new RenderTexture(8, 8)));
        Assert.Equal("DynamicAtlas util material was not find.", error.Message);
    }

    [Fact]
    public void A_mirror_camera_sees_what_is_above_the_mirror_and_nothing_below_it()
    {
        UsePipeline();
        Camera.Transform.position = new Vector3(0, 1, 0);
        AddCube(Color.Red, new Vector3(0, 1.5f, 6));
        AddCube(Color.Green, new Vector3(0, -1, 6));
        var mirror = AddCamera("Mirror", depth: -1);
        // A target of its own lets the reflection be read back apart from the main camera's
        // picture.
        mirror.TargetTexture = new RenderTexture(Width, Height);
        Camera.ConfigureMirrorCamera(mirror, new Plane(Vector3.Up, 0));
        // The mirror plane is y = 0, so the camera at height 1 is reflected to height -1.
        Assert.Equal(new Vector3(0, -1, 0), mirror.Transform.position);

        Capture();
        var reflection = mirror.TargetTexture.ReadBack();
        Save(reflection, "mirror-reflection");
        var view = Camera.WorldToScreenPoint(new Vector3(0, 1, 6));
        var seenRed = mirror.WorldToScreenPoint(new Vector3(0, 1.5f, 6));
        reflection.ShouldShow((int)seenRed.x, (int)seenRed.y, Color.Red);
        // The green cube stands below the plane, between the mirror camera and the view beyond,
        // and must be clipped away. The row is where the mirror camera would see its centre; blue
        // there means only background was drawn.
        reflection.ShouldShow((int)view.x, (int)mirror.WorldToScreenPoint(new Vector3(0, -1, 6)).y, Color.Blue);
    }

    [Fact]
    public void The_preview_cube_fills_the_middle_of_a_texture_and_leaves_its_corners()
    {
        var material = new Material(Shader.Parse("""
            #shader Test/Cube
            #include "Common.glsl"
            uniform mat4 _CubeToClip;
            #vertex
            void main() { gl_Position = _CubeToClip * inPosition; }
            #fragment
            void main() { outColor = vec4(1.0, 0.0, 0.0, 1.0); }
            """, "cube.shader"));
        var target = new RenderTexture(64, 64);
        using var commands = CommandList.Rent();
        commands.SetRenderTarget(target);
        commands.ClearTarget(ClearFlags.All, Color.Black);
        CubeUtils.Draw(commands, Quaternion.Euler(30, 40, 0), material, 0, renderToBackBuffer: false);
        Graphics.Execute(commands);
        var picture = target.ReadBack();
        Save(picture, "preview-cube");
        picture.ShouldShow(32, 32, Color.Red);
        picture.ShouldShow(2, 2, Color.Black);
        // Six faces of two triangles with three corners each make 36 indices.
        Assert.Equal(36, CubeUtils.Cube.GetIndices().Length);
    }

    private static Texture2D Solid(Color color)
    {
        var texture = new Texture2D(4, 4);
        // SetPixels gets one entry per pixel, so the 16 must follow the 4 by 4 size.
        texture.SetPixels(Enumerable.Repeat((Color32)color, 16).ToArray());
        return texture;
    }
}
