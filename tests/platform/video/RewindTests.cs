/*
 * Decodes a clip once from start to end, keeping a digest of the converted pixels under each frame
 * index, then moves the same decoder about and checks that the first picture after each rewind
 * matches the stored one. The digests come from the decoder under test, so the straight pass must
 * finish before any rewind. Make turns the table's clip names into files, in three containers and
 * with sound on time or half a second late.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Lumwick.Platform.Tests;

/// <summary>Going back to a picture gives that picture first, as it was when decoded from the start.</summary>
public sealed class RewindTests
{
    public static TheoryData<string, long> Targets()
    {
        var data = new TheoryData<string, long>();
        foreach (var clip in (string[])["plain.ts", "sound-late.ts", "plain.mp4", "plain.mkv"])
        {
            foreach (var target in (long[])[0, 5, 12, 24, 31, 47])
                data.Add(clip, target);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_first_picture_after_a_rewind_is_the_one_asked_for(string clip, long target)
    {
        var path = Make(clip);
        using var decoder = AvDecoder.Open(path);
        // One buffer serves each conversion, so a picture must be digested before the next one
        // overwrites it.
        var pixels = new Color32[decoder.Info.Width * decoder.Info.Height];
        var fromStart = new Dictionary<long, string>();
        while (decoder.NextFrame(out var index))
        {
            decoder.ConvertFrame(pixels);
            fromStart[index] = Digest(pixels);
        }

        // Indexes are the dictionary's keys, so a repeated or missing index shows here, before a
        // target is looked up below.
        Assert.Equal(TestClips.Frames, fromStart.Count);

        // From the end, from further on and from before the target, as a child replaying a part would.
        foreach (var from in (long[])[-1, Math.Min(target + 13, TestClips.Frames - 1), Math.Max(target - 7, 0)])
        {
            // The -1 stands for no move at all: the pass above has left the decoder at the end.
            // For target 47 the other starts are min(60, 47) = 47, the target itself, and 40.
            if (from >= 0)
            {
                decoder.Rewind(from);
                Assert.True(decoder.NextFrame(out _));
            }

            decoder.Rewind(target);
            Assert.True(decoder.NextFrame(out var first), $"No picture after going back to {target} from {from}.");
            decoder.ConvertFrame(pixels);
            Assert.Equal((target, fromStart[target]), (first, Digest(pixels)));
        }
    }

    /// <summary>A counting clip of <see cref="TestClips.Frames"/> pictures, by the name the table gives it.</summary>
    internal static string Make(string name)
    {
        // The cast keeps the division from being done in integers; 48 frames at 24 a second give 2
        // seconds.
        var (width, height, seconds) = (TestClips.Width, TestClips.Height, TestClips.Frames / (double)TestClips.FrameRate);
        string[] lossless = ["-c:v", "libx264", "-qp", "0"];
        return name switch
        {
            "plain.ts" => TestClips.Make("rewind-plain.ts", width, height, seconds, "aac", lossless),
            "sound-late.ts" => TestClips.Make("rewind-sound-late.ts", width, height, seconds, "aac", lossless, soundLate: 0.5),
            "plain.mp4" => TestClips.Counting,
            "plain.mkv" => TestClips.Make("rewind-plain.mkv", width, height, seconds, "flac", lossless),
            _ => throw new ArgumentException($"No clip is named '{name}'.", nameof(name)),
        };
    }

    private static string Digest(Color32[] pixels) =>
        Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(pixels.AsSpan())));
}
