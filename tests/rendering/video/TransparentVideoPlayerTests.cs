/*
 * Plays a generated clip through the transparent video player and tells from the output's pixels
 * which frame is showing. MakePackedClip writes the frame's index into the red and green of the
 * clip's left half and a mask into its right half; FrameOf turns a pixel back into the index. The
 * constructor sets up the player and counts its events, and each test calls Initialize, lets the
 * host run and reads the output. Preparation takes host steps, so a test steps before it looks at
 * the texture.
 */
using Lumwick.Platform;
using Lumwick.Testing;

namespace Tarnel.Rendering.Tests.Video;

public sealed class TransparentVideoPlayerTests : Scene
{
    private const int Side = 32;
    private const int FrameRate = 24;
    private const int Frames = 48;
    private const int Step = 32;

    /// <summary>
    /// The clips are static and lazy: encoding runs once per clip, when a test first asks for it,
    /// and the tests share the result.
    /// </summary>
    private static readonly Lazy<string> PackedClip = new(() => MakePackedClip(Side));
    private static readonly Lazy<string> WiderClip = new(() => MakePackedClip(Side + 16));

    private readonly TransparentVideoPlayer _transparent;
    private readonly List<RenderTexture> _setUp = [];
    private int _prepared;

    public TransparentVideoPlayerTests()
    {
        TestServices.UseEngineLog();
        var node = new SceneNode("Packed");
        // The inner player must not start by itself, or the tests on waiting and preparation would
        // find it already running.
        node.AddComponent<VideoPlayer>().PlayOnEnable = false;
        _transparent = node.AddComponent<TransparentVideoPlayer>();
        _transparent.UtilShader = PlayroomShaders.Load("shaders/video/PackedAlpha");
        _transparent.OnSetupTexture += _setUp.Add;
        _transparent.OnPrepared += () => _prepared++;
    }

    private VideoPlayer Player => _transparent.Player!;

    /// <summary>The frame index that the output's colour tells.</summary>
    private long Showing => FrameOf(Output.GetPixel(Side / 4, Side / 4));

    private Texture2D Output => _transparent.Texture!.ReadBack();

    [Fact]
    public void The_packed_clip_plays_into_one_rgba_texture_with_its_alpha()
    {
        _transparent.PlayOnPrepared = true;
        _transparent.Initialize(PackedClip.Value);
        Host.Advance(0.5);

        var output = Output;
        Save(output, "packed-alpha-video");
        Assert.Equal((Side, Side), (output.Width, output.Height));
        Assert.Equal((1, 1), (_prepared, _setUp.Count));
        // Half a second at 24 frames per second is frame 12, with one frame allowed either way.
        Assert.InRange(FrameOf(output.GetPixel(Side / 4, Side / 4)), 11, 13);

        // The upper half of the alpha side is white, the lower half black; the colour is the same in both.
        var (top, bottom) = (output.GetPixel(Side / 2, Side - 4), output.GetPixel(Side / 2, 3));
        Assert.InRange(top.a, 0.95f, 1);
        Assert.InRange(bottom.a, 0, 0.05f);
        Assert.Equal(FrameOf(top), FrameOf(bottom));
    }

    [Fact]
    public void Without_an_alpha_area_the_whole_frame_is_copied_into_a_texture_of_the_colour_area()
    {
        // An alpha area of zero width switches the unpacking off. The 64 by 32 frame is then
        // squeezed into 32 by 32, so x = 8 still shows colour while x = 24 shows the mask as
        // plain, opaque white.
        _transparent.AlphaArea = new Rect(0.5f, 0, 0, 1);
        _transparent.Initialize(PackedClip.Value);
        Host.Step(2);

        var output = Output;
        Assert.Equal((Side, Side), (output.Width, output.Height));
        Assert.Equal(0, FrameOf(output.GetPixel(Side / 4, Side / 2)));
        var alphaSide = output.GetPixel(Side * 3 / 4, Side - 4);
        Assert.True(alphaSide.r > 0.9f && alphaSide.g > 0.9f && alphaSide.a > 0.99f, $"The alpha side shows {alphaSide}.");
    }

    [Fact]
    public void A_new_video_keeps_the_output_of_its_size_and_one_of_another_size_gets_a_new_texture()
    {
        _transparent.Initialize(PackedClip.Value);
        Host.Step(2);
        var first = _transparent.Texture;

        _transparent.Initialize(PackedClip.Value, clearTexture: false, clip: null);
        Host.Step(2);
        Assert.Same(first, _transparent.Texture);
        Assert.Single(_setUp);

        _transparent.Initialize(WiderClip.Value, clearTexture: false, clip: null);
        Host.Step(2);
        Assert.Equal(2, _setUp.Count);
        // The wider clip has halves of 48 pixels, so the colour area asks for a 48 by 32 output.
        // Preparation is reported for all three calls, but a texture is set up only twice.
        Assert.Equal((Side + 16, Side), (_transparent.Texture!.Width, _transparent.Texture.Height));
        Assert.Equal(3, _prepared);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(1000, Frames - 1)]
    public void Stop_shows_the_first_frame_and_holds_it(long first, long shown)
    {
        _transparent.PlayOnPrepared = true;
        _transparent.Initialize(PackedClip.Value);
        // After 1.2 s the clip is near frame 28, which none of the rows expects, so a match can
        // only come from Stop. An index of 1000 is past the end and gives the last frame, 47.
        Host.Advance(1.2);
        _transparent.FirstFrameIndex = first;
        _transparent.Stop();
        Host.Step(2);
        Assert.Equal(shown, Showing);

        Host.Advance(0.5);
        Assert.Equal(shown, Showing);
        Assert.False(Player.IsPlaying);
    }

    [Fact]
    public void Prepared_without_playing_waits_on_the_first_frame_and_play_never_goes_back()
    {
        _transparent.FirstFrameIndex = 3;
        _transparent.Initialize(PackedClip.Value);
        Host.Advance(0.5);
        Assert.Equal(3, Showing);

        _transparent.Play();
        Host.Advance(0.5);
        var later = Showing;
        // Half a second from frame 3 leads to about 15. The second Play must carry on from there
        // instead of jumping back to frame 3.
        Assert.InRange(later, 13, 17);
        _transparent.Play();
        Host.Step(2);
        Assert.True(Showing >= later);
    }

    [Fact]
    public void After_the_app_resumes_the_video_plays_on_from_the_time_it_was_paused_at()
    {
        TestServices.UseDeviceInfo(new { IsAndroidPlatform = true });
        _transparent.PlayOnPrepared = true;
        _transparent.Initialize(PackedClip.Value);
        Host.Step();
        _transparent.Initialize(PackedClip.Value, clearTexture: false, clip: null);
        Host.Advance(1);
        var paused = Showing;
        var restarts = 0;
        // This handler is added after both preparations, so it counts only the one caused by
        // resuming.
        Player.Prepared += _ => restarts++;

        Engine.SetPaused(true);
        Host.Advance(0.5);
        Engine.SetPaused(false);
        Host.Step(3);
        // Had the clip run on through the half second of pause, it would be 12 frames further,
        // well outside this range.
        Assert.InRange(Showing, paused - 1, paused + 2);

        Host.Advance(0.25);
        Assert.InRange(Showing, paused + 4, paused + 8);
        // The player was prepared again on resume, but OnPrepared stays at the two Initialize
        // calls, so listeners don't see the restart as a new video.
        Assert.Equal((2, 1), (_prepared, restarts));
    }

    [Fact]
    public void Calls_before_preparation_and_a_missing_shader_only_log()
    {
        _transparent.Play();
        _transparent.Stop();
        _transparent.Pause();
        _transparent.UtilShader = null;
        _transparent.Initialize(PackedClip.Value);
        Host.Step(2);

        // The order matters as well: one message for each early call, then the one from
        // Initialize, which gives up without a shader and leaves the player unprepared with no
        // texture.
        Assert.Equal(
            [
                "TransparentVideoPlayer is not prepared.",
                "TransparentVideoPlayer(Packed).Stop be executed. is not prepared.",
                "TransparentVideoPlayer(Packed).Pause be executed. is not prepared.",
                "Packed:TransparentVideoPlayer --> UtilShader is Missing.",
            ],
            TakeFailures().Select(failure => failure.Message));
        Assert.False(_transparent.IsPrepared);
        Assert.Null(_transparent.Texture);
    }

    public override void Dispose()
    {
        // The node is destroyed before the base class tears down the scene it belongs to.
        _transparent.Node.Destroy();
        base.Dispose();
    }

    private static long FrameOf(Color pixel)
    {
        Color32 color = pixel;
        // Levels are 32 apart and start at 16, so a value up to 15 off still rounds to the right
        // one. Frame 13 is stored as red 5 * 32 + 16 = 176 and green 1 * 32 + 16 = 48, which reads
        // back as 5 + 8 * 1.
        static long Level(byte value) => (long)System.Math.Round((value - Step / 2) / (double)Step);
        return Level(color.r) + 8 * Level(color.g);
    }

    /// <summary>
    /// A 2 s clip, twice the width by 32, whose left half tells the frame's index in its red and green, and whose right half
    /// is the alpha: white above, black below.
    /// </summary>
    private static string MakePackedClip(int width)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("orvu-packed-").FullName, "packed.mp4");
        // The quotes keep the commas inside the expression, since a bare comma would end the
        // filter. Y counts from the top, so the white half of the mask is the upper one.
        string Channel(string colour) => $"'if(lt(X,{width}),{colour},if(lt(Y,{Side / 2}),255,0))'";
        var picture = $"color=black:s={width * 2}x{Side}:r={FrameRate}:d={Frames / (double)FrameRate},format=rgb24,"
            + $"geq=r={Channel($"mod(N,8)*{Step}+{Step / 2}")}:g={Channel($"floor(N/8)*{Step}+{Step / 2}")}:b={Channel("64")}";
        // A qp of 0 keeps the encoding lossless, which leaves only the rounding of the colour
        // conversion to disturb the levels. Key frames come at most 12 frames apart, so a seek has
        // little to decode.
        Ffmpeg.Run(["-f", "lavfi", "-i", picture, "-c:v", "libx264", "-qp", "0", "-pix_fmt", "yuv420p", "-g", "12", path]);
        return path;
    }
}
