/*
 * Compares a decoder opened the usual way with one built from two separately opened inputs, one
 * for the pictures and one for the sound. AssertSameAsApart reads both to the end, then rewinds
 * both and reads them again, so that start and seek are each covered. Pictures and Sound move the
 * decoder they are given, so the two decoders must be taken through the same calls in the same
 * order.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Lumwick.Platform.Tests;

/// <summary>The sound opened beside the pictures, on their demuxer's format and with a brief probe, against each opened alone.</summary>
public sealed class SoundBesidePicturesTests
{
    [Theory]
    [InlineData(".mp4", "aac", "libx264")]
    [InlineData(".webm", "libopus", "libvpx-vp9")]
    [InlineData(".avi", "pcm_s16le", "mjpeg")]
    [InlineData(".mkv", "flac", "ffv1")]
    [InlineData(".mov", "pcm_s16le", "mpeg4")]
    [InlineData(".ts", "aac", "libx264")]
    public void The_sound_and_pictures_are_those_of_each_opened_alone(string container, string sound, string picture) =>
        AssertSameAsApart(TestClips.Make("probed" + container, 64, 48, 2, sound, ["-c:v", picture]));

    /// <summary>
    /// The pictures last 0.125 s, three frames at 24 a second, while the sound is stamped from 0.5
    /// s, so the last picture is over before any sound begins.
    /// </summary>
    [Fact]
    public void A_sound_that_starts_after_the_pictures_keeps_its_start() => AssertSameAsApart(TestClips.Plain(
        "late-sound.mkv", 64, 48, "-itsoffset", "0.5", "-f", "lavfi", "-i", "sine=frequency=440:duration=1", "-c:v", "libx264",
        "-c:a", "aac", "-pix_fmt", "yuv420p"));

    private static void AssertSameAsApart(string clip)
    {
        using var beside = AvDecoder.Open(clip);
        using var apart = new AvDecoder(AvInput.Open(clip, AvLibraries.MediaVideo)!, AvInput.Open(clip, AvLibraries.MediaAudio));

        Assert.Equal(apart.Info, beside.Info);
        // Without this, two decoders that both lost the sound would agree on empty lists and pass.
        Assert.True(beside.Info.HasSound);
        Assert.Equal(Pictures(apart), Pictures(beside));
        Assert.Equal(Sound(apart), Sound(beside));

        // Both decoders stand at their end here. Pictures go back by frame index and sound by
        // seconds, each with its own call.
        apart.Rewind(1);
        beside.Rewind(1);
        apart.RewindSound(0.77);
        beside.RewindSound(0.77);
        Assert.Equal(Pictures(apart), Pictures(beside));
        Assert.Equal(Sound(apart), Sound(beside));
    }

    /// <summary>The index and a digest of the colours of every picture from here to the end.</summary>
    private static List<(long Index, string Pixels)> Pictures(AvDecoder decoder)
    {
        var (pictures, pixels) = (new List<(long, string)>(), new Color32[decoder.Info.Width * decoder.Info.Height]);
        while (decoder.NextFrame(out var index))
        {
            decoder.ConvertFrame(pixels);
            pictures.Add((index, Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(pixels.AsSpan())))));
        }

        return pictures;
    }

    private static List<float> Sound(AvDecoder decoder)
    {
        var (samples, chunk) = (new List<float>(), new float[4096]);
        // Only the first written samples of the chunk are new; the rest may be left from an
        // earlier read. A count of zero ends the loop.
        for (int written; (written = decoder.ReadSound(chunk)) > 0;)
            samples.AddRange(chunk.AsSpan(0, written));

        return samples;
    }
}
