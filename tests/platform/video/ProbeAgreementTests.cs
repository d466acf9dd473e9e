/*
 * Compares two ways of opening the same clip: AvDecoder.Open, and Apart, which opens the picture
 * and the sound as separate inputs. Make builds each clip with ffmpeg from the entry of its name
 * in Arguments, and the tests use it whole or with damaged bytes. Outcome decodes a clip to its
 * end and reduces it to one string, or to the reason for its refusal, so that equal strings mean
 * equal behaviour. A last test opens clips repeatedly and looks for descriptors that still point
 * to them.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Lumwick.Platform.Tests;

/// <summary>
/// Clips whose streams start apart, reorder deeply, change pace or are damaged, opened as the player opens them and with each
/// stream probed alone for as long as usual: both tell the same, show the same and refuse the same.
/// </summary>
public sealed class ProbeAgreementTests
{
    /// <summary>
    /// One folder serves all the tests of a run, so a clip that Make has built is found again by
    /// the next test that names it.
    /// </summary>
    private static readonly Lazy<string> Folder = new(() => Directory.CreateTempSubdirectory("orvu-probed-").FullName);

    /// <summary>
    /// These are pieces of an ffmpeg command line. Static fields are initialised in the order they
    /// are written, so the pieces must stay above Arguments, which copies them.
    /// </summary>
    private static readonly string[] Tone = ["-f", "lavfi", "-i", "sine=frequency=440:duration=3"];
    private static readonly string[] Pictures24 = ["-f", "lavfi", "-i", "testsrc=s=64x48:r=24:d=3"];
    private static readonly string[] H264 = ["-c:v", "libx264", "-pix_fmt", "yuv420p"];

    public static TheoryData<string> Clips => new(Arguments.Keys);

    /// <summary>
    /// The order within an entry matters, since ffmpeg applies -itsoffset to the input after it and
    /// -map counts inputs from 0. In "sound-first.mkv" the tone is input 0 and the pictures, input
    /// 1, start 1.5 seconds later, yet the video is mapped as the first stream. "paused.mp4" keeps
    /// frames 0 and 1 and those from 60 on, which at 30 a second leaves nearly two seconds without
    /// a new picture.
    /// </summary>
    private static readonly Dictionary<string, string[]> Arguments = new()
    {
        ["sound-first.mkv"] = [.. Tone, "-itsoffset", "1.5", .. Pictures24, "-map", "1:v", "-map", "0:a", .. H264, "-c:a", "aac"],
        ["sound-first.mp4"] = [.. Tone, "-itsoffset", "1.5", .. Pictures24, "-map", "1:v", "-map", "0:a", .. H264, "-c:a", "aac"],
        ["sound-first.ts"] = [.. Tone, "-itsoffset", "1.5", .. Pictures24, "-map", "1:v", "-map", "0:a", .. H264, "-c:a", "mp2"],
        ["sound-late.ts"] = [.. Pictures24, "-itsoffset", "2", .. Tone, .. H264, "-c:a", "aac", "-shortest"],
        ["sound-late.avi"] = [.. Pictures24, "-itsoffset", "2", .. Tone, "-c:v", "mjpeg", "-c:a", "libmp3lame", "-shortest"],
        ["unmixed.mkv"] = [.. Tone, .. Pictures24, "-map", "0", "-map", "1", "-c:v", "libvpx", "-c:a", "flac", "-max_interleave_delta", "0"],
        ["reordered.mp4"] = ["-f", "lavfi", "-i", "testsrc=s=64x48:r=60:d=3", "-f", "lavfi", "-i",
            "sine=frequency=440:duration=3:sample_rate=8000", "-ac", "1", .. H264, "-bf", "16", "-b-pyramid", "normal", "-c:a", "aac"],
        ["paused.mp4"] = ["-f", "lavfi", "-i", "testsrc=s=64x48:r=30:d=3", .. Tone, "-vf", "select='lt(n,2)+gte(n,60)'",
            "-fps_mode", "vfr", .. H264, "-c:a", "aac"],
        ["surround.mkv"] = ["-f", "lavfi", "-i", "testsrc=s=64x48:r=30:d=2", .. Tone, "-ac", "6", "-c:v", "mpeg2video", "-c:a", "ac3",
            "-shortest"],
        ["theora.ogg"] = [.. Tone, .. Pictures24, "-map", "0", "-map", "1", "-c:v", "libtheora", "-c:a", "libopus"],
        ["slow.mkv"] = ["-f", "lavfi", "-i", "testsrc=s=64x48:r=2:d=6", .. Tone, .. H264, "-c:a", "libopus"],
        ["rapid.avi"] = [.. Pictures24, .. Tone, "-c:v", "mjpeg", "-c:a", "pcm_s16le", "-r", "100000"],
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_is_told_and_played_as_its_streams_probed_alone(string name)
    {
        var clip = Make(name);
        Assert.Equal(Outcome(() => Apart(clip)), Outcome(() => AvDecoder.Open(clip)));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_damaged_clip_is_refused_or_played_as_its_streams_probed_alone(string name)
    {
        var whole = File.ReadAllBytes(Make(name));
        // The fixed seed gives the same damage in each run, so a failure can be repeated.
        var random = new Random(7);
        for (var damage = 0; damage < 6; damage++)
        {
            // Noise over a stretch further into the file each time, or the file cut short.
            var bytes = damage == 5 ? whole[..(whole.Length / 3)] : (byte[])whole.Clone();
            // The noise starts at 2% of the file for damage 0 and at 22% for damage 4, and covers
            // up to 400 bytes. Damage 5 is the cut file, which the loop below leaves as it is.
            var from = (int)(bytes.Length * (0.02 + damage * 0.05));
            for (var at = from; damage < 5 && at < Math.Min(bytes.Length, from + 400); at++)
                bytes[at] = (byte)random.Next(256);

            // The clip's name comes last so that the damaged file keeps its extension.
            var clip = Path.Combine(Folder.Value, $"damaged-{damage}-{name}");
            File.WriteAllBytes(clip, bytes);
            Assert.Equal(Outcome(() => Apart(clip)), Outcome(() => AvDecoder.Open(clip)));
        }
    }

    [Fact]
    public void Opening_clips_whose_brief_probes_give_way_leaves_no_file_open()
    {
        var soundOnly = Path.Combine(Folder.Value, "sound-only.mp4");
        if (!File.Exists(soundOnly))
            Ffmpeg.Run([.. Tone, "-c:a", "aac", soundOnly]);

        string[] clips = [soundOnly, Make("sound-first.ts"), Make("theora.ogg"), Make("reordered.mp4")];
        for (var round = 0; round < 20; round++)
        {
            // Outcome disposes each decoder it gets and turns a refusal into text, so a descriptor
            // still open after the rounds was left by the opening or the disposal.
            foreach (var clip in clips)
                Outcome(() => AvDecoder.Open(clip));
        }

        // Only the clips' own files count: the process opens and closes others meanwhile, on threads of its own.
        var paths = clips.Select(Path.GetFullPath).ToHashSet();
        // On Linux each entry here is a link from a descriptor of this process to what it has
        // open.
        var open = Directory.GetFiles("/proc/self/fd").Select(TargetOf);
        Assert.DoesNotContain(open, target => target is { } path && paths.Contains(path));

        // A descriptor closed since the listing has no target.
        static string? TargetOf(string descriptor)
        {
            try
            {
                return File.ResolveLinkTarget(descriptor, returnFinalTarget: false)?.FullName;
            }
            catch (IOException)
            {
                return null;
            }
        }
    }

    private static string Make(string name)
    {
        var clip = Path.Combine(Folder.Value, name);
        if (!File.Exists(clip))
            Ffmpeg.Run([.. Arguments[name], clip]);

        return clip;
    }

    /// <summary>The clip opened as the player does, but with each stream probed alone for as long as usual.</summary>
    private static AvDecoder Apart(string clip)
    {
        var picture = AvInput.Open(clip, AvLibraries.MediaVideo)
            ?? throw new InvalidDataException($"The file '{clip}' holds no video.");
        // No decoder owns the input yet, so it must be disposed here before the refusal is thrown.
        if (PictureSize.Refusal(clip, picture.Size.Width, picture.Size.Height) is { } refusal)
        {
            picture.Dispose();
            throw new InvalidDataException(refusal);
        }

        AvInput? sound = null;
        try
        {
            sound = AvInput.Open(clip, AvLibraries.MediaAudio);
        }
        catch (InvalidDataException)
        {
            // The player plays the pictures alone.
        }

        // The decoder takes both inputs, and Outcome disposes it. Without a usable sound stream
        // the second is null.
        return new AvDecoder(picture, sound);
    }

    /// <summary>What the clip is told to be, digests of its pictures and its sound, or why it is refused.</summary>
    private static string Outcome(Func<AvDecoder> open)
    {
        try
        {
            using var decoder = open();
            var (pixels, digests) = (new Color32[decoder.Info.Width * decoder.Info.Height], new List<string>());
            while (decoder.NextFrame(out var index))
            {
                decoder.ConvertFrame(pixels);
                // The index is part of the entry, so the same pictures under other numbers count
                // as a difference. Twelve hex digits keep a failed comparison readable.
                digests.Add($"{index}:{Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(pixels.AsSpan())))[..12]}");
            }

            var (samples, chunk) = (new List<float>(), new float[4096]);
            // ReadSound tells how many samples it wrote, and zero ends the sound. Just the written
            // part of the chunk is kept, since the rest holds older samples.
            for (int written; (written = decoder.ReadSound(chunk)) > 0;)
                samples.AddRange(chunk.AsSpan(0, written));

            var sound = Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(samples.ToArray().AsSpan())));
            return $"{decoder.Info}; {digests.Count} pictures {string.Join(' ', digests)}; {samples.Count} samples {sound}";
        }
        catch (InvalidDataException failure)
        {
            // The message is kept, so both ways must refuse for the same reason. An exception of
            // another type passes through and fails the test.
            return "refused: " + failure.Message;
        }
    }
}
