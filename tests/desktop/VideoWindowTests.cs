/*
 * Plays a generated clip of four coloured half seconds through a camera and reads the window's
 * pixels back to see which segment shows. Show moves time on by whole frames, so the checks depend
 * on the sum of the Show calls before them. Meanwhile a mixer callback gathers samples, which
 * prove at the end that the tone was heard.
 */
using Lumwick.Platform;
using Orvu.Testing;

namespace Orvu.Desktop.Tests;

/// <summary>A video on a camera's far plane in the real window, under an interface camera, with its sound in the mix.</summary>
public sealed class VideoWindowTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    private const int InterfaceLayer = 5;

    /// <summary>
    /// The order must match the colour names in MakeClip, where ffmpeg's "lime" is the full green.
    /// </summary>
    private static readonly Color[] Segments = [Color.Red, Color.Green, Color.Blue, Color.White];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-video-");
    private readonly HeadlessHost _host;
    private readonly DesktopWindow _window;
    private readonly List<float> _heard = [];

    public VideoWindowTests()
    {
        _host = new HeadlessHost(_folder.FullName);
        _window = new DesktopWindow(nameof(VideoWindowTests), Width, Height);
        AudioMixer.Mixed += samples =>
        {
            // Stepping by the channel count keeps the first channel's sample of each interleaved
            // group.
            for (var i = 0; i < samples.Length; i += AudioMixer.Channels)
                _heard.Add(samples[i]);
        };
    }

    public void Dispose()
    {
        // The failures are taken before the host goes and asserted last, so a failure still leaves
        // the window closed and the folder deleted.
        var failures = _host.Failures;
        _host.Dispose();
        _window.Dispose();
        _folder.Delete(recursive: true);
        Assert.Empty(failures);
    }

    [Fact]
    public void The_segment_due_shows_under_the_interface_and_the_last_picture_stays()
    {
        // The lower depth draws this camera first, and its mask of 1 takes layer 0 only, which
        // leaves the button on layer 5 to the other camera.
        var backdrop = new SceneNode("Backdrop").AddComponent<Camera>();
        (backdrop.Depth, backdrop.CullingMask, backdrop.BackgroundColor) = (-10, 1, Color.Black);
        // Clearing only the depth keeps the video's colours beneath what this camera draws.
        var screen = new SceneNode("Interface").AddComponent<Camera>();
        (screen.Orthographic, screen.Clear, screen.CullingMask) = (true, CameraClear.Depth, 1 << InterfaceLayer);
        screen.Transform.position = new Vector3(0, 0, -10);
        var button = new SceneNode("Button") { Layer = InterfaceLayer }.AddComponent<MeshRenderer>();
        (button.Mesh, button.SharedMaterial) = (Primitives.Quad, new Material(Shader.Unlit) { Color = Color.Yellow });
        button.Transform.position = new Vector3(0, -4, 0);

        var player = new SceneNode("Video").AddComponent<VideoPlayer>();
        (player.Url, player.TargetCamera) = (MakeClip(), backdrop);

        for (var segment = 0; segment < Segments.Length; segment++)
        {
            // The looks fall at 0.25, 0.75, 1.25 and 1.75 s, the middle of each half second, well
            // away from the changes of colour.
            Show(segment == 0 ? 0.25 : 0.5);
            var picture = Graphics.ReadPixels(RenderTargetId.CameraTarget);
            picture.ShouldShow(Width / 2, Height / 2, Segments[segment], 0.05f);
            // Rows count from the bottom, so a tenth of the height meets the button placed at y
            // -4.
            picture.ShouldShow(Width / 2, Height / 10, Color.Yellow);
            // A 4:3 picture fitted to 360 rows is 480 wide, which leaves 80 black columns on
            // either side; column 4 lies in the left one.
            picture.ShouldShow(4, Height / 2, Color.Black);
        }

        // This brings the time to 2.75 s, past the clip's 2 s, so the white seen next is the last
        // picture held.
        Show(1);
        Assert.False(player.IsPlaying);
        Graphics.ReadPixels(RenderTargetId.CameraTarget).ShouldShow(Width / 2, Height / 2, Color.White, 0.05f);
        Assert.Contains(_heard, sample => sample > 0.05f);
    }

    private void Show(double seconds)
    {
        for (var frames = (int)Math.Round(seconds / HeadlessHost.FrameTime); frames > 0; frames--)
        {
            _window.PollEvents();
            _host.Step();
            _window.Present();
        }
    }

    /// <summary>A 2 s clip of 320x240 in four coloured half seconds, with a tone.</summary>
    private string MakeClip()
    {
        var path = Path.Combine(_folder.FullName, "segments.mp4");
        // Each part ends in a semicolon, so the concat filter can follow directly; the first reads
        // "color=red:s=320x240:r=24:d=0.5[s0];".
        var parts = string.Concat(
            Segments.Select((_, i) => $"color={new[] { "red", "lime", "blue", "white" }[i]}:s=320x240:r=24:d=0.5[s{i}];"));
        // The pictures come from the filter graph, so the sine tone is the only input and its
        // sound is 0:a. Its 2 s match the four half seconds.
        Ffmpeg.Run(
            "-filter_complex", parts + "[s0][s1][s2][s3]concat=n=4:v=1:a=0[v]", "-f", "lavfi", "-i", "sine=frequency=440:duration=2",
            "-map", "[v]", "-map", "0:a", "-pix_fmt", "yuv420p", "-c:a", "aac", path);
        return path;
    }
}
