using System.Diagnostics;
using Lumwick.Platform;

// A 20 s clip of 320x240 at 24 frames a second, with sound, made fresh for the run.
var folder = Directory.CreateTempSubdirectory("orvu-video-bench-").FullName;
var clip = Path.Combine(folder, "clip.mp4");
Ffmpeg(
    "-v", "error", "-f", "lavfi", "-i", "testsrc2=s=320x240:r=24:d=20", "-f", "lavfi", "-i", "sine=frequency=440:duration=20",
    "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", clip);

try
{
    using var host = new HeadlessHost();
    var frames = new Color32[320 * 240];
    long decoded = 0;
    Figure.Ratio("video-decode-vs-ffmpeg", () => decoded = DecodeAll(clip, frames), () => Ffmpeg(FfmpegDecoding(clip)));
    if (decoded != 480)
        throw new InvalidOperationException($"The player decoded {decoded} frames of 480.");

    Figure.Allocation("video-frame-alloc", FramesWithPlayers(host, clip), calls: 300);
    return host.Failures.Count;
}
finally
{
    Directory.Delete(folder, recursive: true);
}

// The same work as the peer: every picture of the clip converted to RGBA, one decoding thread.
static long DecodeAll(string clip, Color32[] frames)
{
    using var decoder = AvDecoder.Open(clip);
    long count = 0;
    while (decoder.NextFrame(out _))
    {
        decoder.ConvertFrame(frames);
        count++;
    }

    return count;
}

static string[] FfmpegDecoding(string clip) =>
    ["-v", "error", "-threads", "1", "-i", clip, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "-y", "/dev/null"];

static Action FramesWithPlayers(HeadlessHost host, string clip)
{
    var camera = new SceneNode("Camera").AddComponent<Camera>();
    VideoPlayer? playing = null;
    for (var i = 0; i < 3; i++)
    {
        var player = new SceneNode("Video").AddComponent<VideoPlayer>();
        (player.Url, player.PlayOnEnable, player.Loop, player.TargetCamera) = (clip, false, true, camera);
        player.Prepare();
        playing = player;
    }

    playing!.Play();
    host.Step(10);
    return () => host.Step();
}

static void Ffmpeg(params string[] arguments)
{
    using var process = Process.Start(new ProcessStartInfo("ffmpeg", arguments) { RedirectStandardError = true })!;
    var errors = process.StandardError.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0)
        throw new InvalidOperationException($"ffmpeg failed: {errors}");
}
