/*
 * Guards against cutting large targets down to the screen's size. The colour and depth tests first
 * resolve screen-sized textures, so that anything kept from that size is there to be reused
 * wrongly, then draw into a larger target and look at its far pixels. Drawing is recorded into one
 * shared command list, and nothing happens until Run executes and empties it; ReadBack calls Run
 * before it reads.
 */
namespace Lumwick.Platform.Tests;

/// <summary>
/// Targets wider or taller than the screen give back the whole of what is drawn into them, however they are read and
/// whatever was resolved at the screen's size before.
/// </summary>
public sealed class LargeTargetTests : Stage
{
    /// <summary>
    /// Differs from the 0.5 that ResolveAtScreenSize clears to, so depth left over from there would
    /// show.
    /// </summary>
    private const float Depth = 0.25f;

    // Each pixel its own colour, and the same in every sample of it.
    private const string Pattern = "outColor = vec4(mod(gl_FragCoord.xy, 256.0) / 256.0, 1.0, 1.0);";

    private readonly CommandList _commands = new() { Name = "large targets" };

    [Theory]
    [InlineData(256, 48, 1, "read back")]
    [InlineData(256, 48, 4, "read back")]
    [InlineData(256, 48, 1, "copy")]
    [InlineData(256, 48, 4, "copy")]
    [InlineData(256, 48, 1, "blit")]
    [InlineData(256, 48, 4, "blit")]
    [InlineData(48, 160, 4, "read back")]
    [InlineData(48, 160, 4, "copy")]
    [InlineData(200, 120, 4, "blit")]
    public void A_colour_target_larger_than_the_screen_is_read_whole(int width, int height, int samples, string read)
    {
        ResolveAtScreenSize();
        var target = new RenderTexture(new RenderTextureDescriptor(width, height) { Samples = samples });
        _commands.Blit(Texture2D.White, target, Shaded(Pattern));
        var picture = ReadBack(target, read);

        // The reference has a single sample and is read directly, so it needs neither a resolve
        // nor a copy.
        var plain = new RenderTexture(new RenderTextureDescriptor(width, height));
        _commands.Blit(Texture2D.White, plain, Shaded(Pattern));
        ShouldMatch(ReadBack(plain, "read back"), picture);
    }

    [Theory]
    [InlineData(256, 48)]
    [InlineData(48, 160)]
    public void A_multisampled_depth_larger_than_the_screen_is_copied_whole(int width, int height)
    {
        ResolveAtScreenSize();
        var depth = DepthTarget(width, height, samples: 4);
        var copy = DepthTarget(width, height, samples: 1);
        _commands.SetRenderTarget(depth);
        _commands.ClearTarget(ClearFlags.All, Color.Black, Depth);
        _commands.CopyTexture(depth, copy);
        var output = new RenderTexture(new RenderTextureDescriptor(width, height));
        // Depth cannot be read back as a colour here, so the shader writes it as grey: 0.25 in
        // red, green and blue.
        _commands.Blit(copy, output, Shaded("outColor = vec4(texture(_MainTex, uv).r);"));
        var picture = ReadBack(output, "read back");

        picture.ShouldShow(0, 0, new Color(Depth, Depth, Depth));
        // The farthest pixel lies beyond the screen's size in at least one direction, so a copy of
        // only that part would miss it.
        picture.ShouldShow(width - 1, height - 1, new Color(Depth, Depth, Depth));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_camera_on_a_large_target_is_not_held_to_the_viewport_of_the_camera_before(int samples)
    {
        var small = new RenderTexture(new RenderTextureDescriptor(32, 32) { Samples = samples });
        (Camera.TargetTexture, Camera.Viewport, Camera.BackgroundColor) = (small, new Rect(0, 0, 0.5f, 0.5f), Color.Red);
        var wide = new RenderTexture(new RenderTextureDescriptor(256, 48) { Samples = samples });
        var next = AddCamera();
        (next.TargetTexture, next.BackgroundColor, next.Depth) = (wide, Color.Blue, 1);
        Host.Step();

        var picture = wide.ReadBack();
        picture.ShouldShow(255, 47, Color.Blue);
        // The first column past the screen's width, where a limit to the screen's size would begin
        // to show.
        picture.ShouldShow(Size, Size / 2, Color.Blue);
    }

    /// <summary>
    /// Has no colour format, so depth is all there is to copy or sample.
    /// </summary>
    private static RenderTexture DepthTarget(int width, int height, int samples) =>
        new(new RenderTextureDescriptor(width, height, TextureFormat.None, TextureFormat.Depth24Stencil8) { Samples = samples });

    /// <summary>
    /// Wraps a fragment body in main. The names the bodies use without declaring them, such as
    /// outColor, uv and _MainTex, come from the included Blit.glsl.
    /// </summary>
    private static Material Shaded(string body) => new(Shader.Parse(
        $"#include \"Blit.glsl\"\n#fragment\nvoid main() {{ {body} }}", "large.shader"));

    private static void ShouldMatch(Texture2D expected, Texture2D actual)
    {
        var (wanted, held) = (expected.GetPixels(), actual.GetPixels());
        // Pixels are compared by index, so both pictures must have the same size. Rows follow one
        // another, so at a width of 256 index 300 is pixel (44, 1).
        var wrong = Enumerable.Range(0, wanted.Length).Where(i => !Near(wanted[i], held[i])).ToList();
        Assert.True(
            wrong.Count == 0,
            $"{wrong.Count} pixels differ, the first at ({wrong.FirstOrDefault() % expected.Width}, "
            + $"{wrong.FirstOrDefault() / expected.Width}).");
    }

    /// <summary>
    /// Allows two steps of 255 in each channel for rounding. Byte differences are taken as int, so
    /// a negative one does not wrap round before Abs.
    /// </summary>
    private static bool Near(Color32 a, Color32 b) =>
        Math.Abs(a.r - b.r) <= 2 && Math.Abs(a.g - b.g) <= 2 && Math.Abs(a.b - b.b) <= 2 && Math.Abs(a.a - b.a) <= 2;

    /// <summary>Resolves a multisampled colour and depth of the screen's size, as a camera on the screen does.</summary>
    private void ResolveAtScreenSize()
    {
        var (color, depth) = (new RenderTexture(new RenderTextureDescriptor(Size, Size) { Samples = 4 }), DepthTarget(Size, Size, 4));
        _commands.SetRenderTarget(color, depth);
        _commands.ClearTarget(ClearFlags.All, Color.Red, 0.5f);
        var output = new RenderTexture(new RenderTextureDescriptor(Size, Size));
        // Sampling the multisampled textures is what makes them resolve. The output only receives
        // the draws, and nobody looks at it.
        _commands.Blit(color, output);
        _commands.Blit(depth, output);
        Run();
    }

    /// <summary>
    /// Adds the chosen way of reading after what the caller has recorded, so one Run draws the
    /// target and then copies it. The copy has one sample and the target's own size; in the default
    /// case the target itself is read, and a multisampled one must resolve there.
    /// </summary>
    private Texture2D ReadBack(RenderTexture target, string read)
    {
        var copy = new RenderTexture(new RenderTextureDescriptor(target.Width, target.Height));
        switch (read)
        {
            case "copy":
                _commands.CopyTexture(target, copy);
                break;
            case "blit":
                _commands.Blit(target, copy);
                break;
            default:
                copy = target;
                break;
        }

        Run();
        return copy.ReadBack();
    }

    private void Run()
    {
        Graphics.Execute(_commands);
        // Without this the next Run would repeat the commands already executed.
        _commands.Clear();
    }
}
