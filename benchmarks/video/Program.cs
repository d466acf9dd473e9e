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
    var frames = new Color32[Width * Height];
    var peerPicture = new byte[FrameBytes];
    // The peers that count decode in this process, each on as many threads as the player's side: the player's own count, as
    // a user runs it, and one thread on both sides. Each opens the clip's sound as the player does, since a program that plays
    // the clip opens its sound too, and decodes none of it, as the player decodes none here. The command-line tool, which
    // also starts a process and is told to leave the sound out, is a second figure.
    // Both sides run the same decoder and scaler over the same pictures, so each pair is a parity whose readings scatter
    // around 1: a limit of exactly 1 would fail by the toss of a coin, and the guards sit over the scatter of a sound build.
    // Each round is one clip. On one thread a round swings little; the decoder's own threads wait on each other and on the
    // machine's load, so that pair swings several times wider and its median takes many more rounds to hold.
    var pairs = new[]
    {
        (Name: "video-decode-vs-ffmpeg", Threads: AvInput.PictureThreads, Rounds: ThreadedRounds,
            Limit: Limit.AtMost(1.10, goal: 1.0, because: "parity: the decoder's threads swing with the machine's load")),
        (Name: "video-decode-vs-ffmpeg-one-thread", Threads: 1, Rounds: OneThreadRounds,
            Limit: Limit.AtMost(1.02, goal: 1.0, because: "parity: one thread's rounds scatter a little either side of 1")),
    };
    foreach (var (name, threads, rounds, limit) in pairs)
    {
        CheckInProcessPeer(clip, threads);
        long decoded = 0;
        long peerDecoded = 0;
        Figure.Ratio(
            name, () => decoded = DecodeAll(clip, frames, threads),
            () => peerDecoded = InProcessPeer.DecodeAll(clip, peerPicture, threads), limit, rounds);
        if (decoded != Frames || peerDecoded != Frames)
            throw new InvalidOperationException($"{name}: the player decoded {decoded} frames of {Frames}, the peer {peerDecoded}.");
    }

    Figure.Ratio(
        "video-decode-vs-ffmpeg-process", () => DecodeAll(clip, frames, 1), () => Ffmpeg(FfmpegDecoding(clip, "/dev/null")),
        limit: Limit.None);
    CheckPeer(clip);

    Figure.Allocation("video-frame-alloc", FramesWithPlayers(host, clip), Limit.AtMost(0), calls: 300);
    return Figure.ExitCode(host.Failures.Count);
}
finally
{
    Directory.Delete(folder, recursive: true);
}

// The same work as the peer: every picture of the clip converted to RGBA, the decoder on so many threads of its own.
static long DecodeAll(string clip, Color32[] frames, int threads)
{
    using var decoder = AvDecoder.Open(clip, threads);
    long count = 0;
    while (decoder.NextFrame(out _))
    {
        decoder.ConvertFrame(frames);
        count++;
    }

    return count;
}

// The in-process peer, once, untimed: the same count of pictures, each the same as the player's to the byte, and the sound
// converted to the same format, each sample the same.
static void CheckInProcessPeer(string clip, int threads)
{
    var pictures = new List<byte[]>();
    var heard = new HeardSound();
    InProcessPeer.DecodeAll(clip, new byte[FrameBytes], threads, (_, picture) => pictures.Add((byte[])picture.Clone()), heard);
    using var decoder = AvDecoder.Open(clip, threads);
    var ours = new Color32[Width * Height];
    var index = 0;
    for (; decoder.NextFrame(out _); index++)
    {
        decoder.ConvertFrame(ours);
        var theirs = index < pictures.Count ? pictures[index] : throw new InvalidOperationException($"The peer gave only {pictures.Count} pictures.");
        if (!System.Runtime.InteropServices.MemoryMarshal.AsBytes(ours.AsSpan()).SequenceEqual(theirs))
            throw new InvalidOperationException($"Picture {index} differs from the peer's.");
    }

    if (index != pictures.Count)
        throw new InvalidOperationException($"The player gave {index} pictures, the peer {pictures.Count}.");

    // The player gives its sound as interleaved stereo floats at the mixer's rate.
    var mixed = new SoundFormat(AudioMixer.SampleRate, AudioMixer.Channels, AvLibraries.SampleFormat("flt"));
    if (!decoder.Info.HasSound || heard.Format != mixed)
        throw new InvalidOperationException($"The player has sound: {decoder.Info.HasSound}, as {mixed}; the peer converts it to {heard.Format}.");

    var sound = new List<float>();
    var part = new float[SoundPart];
    for (int read; (read = decoder.ReadSound(part)) > 0;)
        sound.AddRange(part.AsSpan(0, read));

    if (!System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sound)
        .SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(heard.Samples)))
        throw new InvalidOperationException($"The player gave {sound.Count} sound samples, the peer {heard.Samples.Count}, or they differ.");
}

static string[] FfmpegDecoding(string clip, string output) =>
    ["-v", "error", "-threads", "1", "-i", clip, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "-y", output];

// The peer, once, untimed: as many pictures as the player, and the first in the same colours, give or take the scalers' rounding.
static void CheckPeer(string clip)
{
    var start = new ProcessStartInfo("ffmpeg", FfmpegDecoding(clip, "pipe:1"))
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };
    using var process = Process.Start(start)!;
    var errors = process.StandardError.ReadToEndAsync();
    var theirs = new byte[FrameBytes];
    process.StandardOutput.BaseStream.ReadExactly(theirs);
    var total = theirs.Length + CountRest(process.StandardOutput.BaseStream);
    process.WaitForExit();
    if (process.ExitCode != 0 || total != (long)Frames * FrameBytes)
        throw new InvalidOperationException($"ffmpeg gave {total} bytes of {(long)Frames * FrameBytes}: {errors.Result}");

    var ours = new Color32[Width * Height];
    using (var decoder = AvDecoder.Open(clip))
    {
        decoder.NextFrame(out _);
        decoder.ConvertFrame(ours);
    }

    // Ours keep the bottom row first, ffmpeg's the top row.
    long difference = 0;
    for (var y = 0; y < Height; y++)
    {
        for (var x = 0; x < Width; x++)
        {
            var (mine, other) = (ours[(Height - 1 - y) * Width + x], (y * Width + x) * 4);
            difference += Math.Abs(mine.r - theirs[other]) + Math.Abs(mine.g - theirs[other + 1]) + Math.Abs(mine.b - theirs[other + 2]);
        }
    }

    var mean = difference / (3.0 * Width * Height);
    if (mean > MeanLevelsApart)
        throw new InvalidOperationException($"The first pictures differ from ffmpeg's by {mean:0.##} levels on average.");
}

static long CountRest(Stream stream)
{
    var buffer = new byte[1 << 16];
    long count = 0;
    for (int read; (read = stream.Read(buffer)) > 0;)
        count += read;

    return count;
}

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

internal static partial class Program
{
    private const int Width = 320;
    private const int Height = 240;
    private const int Frames = 480;
    private const int BytesPerPixel = 4;
    private const int FrameBytes = Width * Height * BytesPerPixel;
    private const double MeanLevelsApart = 1;
    private const int ThreadedRounds = 161;
    private const int OneThreadRounds = 41;
    private const int SoundPart = 4096;
}
