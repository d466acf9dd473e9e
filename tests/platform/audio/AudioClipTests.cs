/*
 * Decodes sound files into 16-bit samples and checks the tone, the errors and the memory used.
 * Fixture files cover the WAV, Ogg and MP3 formats, while the Wav helper builds small files whose
 * header fields can be set one by one. A test either loads through an asset folder or hands bytes
 * to AudioClip.Decode, in both cases with a headless host running. Sizes claimed by a header are
 * set against the bytes present, because the decoder must believe the latter.
 */
using static System.Buffers.Binary.BinaryPrimitives;

namespace Lumwick.Platform.Tests;

public sealed class AudioClipTests
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures");

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(Fixtures, name));

    [Theory]
    [InlineData("left-440.wav")]
    [InlineData("left-440.ogg")]
    [InlineData("left-440.mp3")]
    public void A_file_decodes_to_its_tone(string name)
    {
        using var host = new HeadlessHost();
        using var store = new AssetFolder(Fixtures);
        var clip = store.Load<AudioClip>(name);

        Assert.Equal((2, 22050), (clip.Channels, clip.SampleRate));
        // The range is wide because lossy formats may pad a sound at its ends. Its lower end, 5292
        // frames, still covers the 2800 + 2205 = 5005 frames used below.
        Assert.InRange(clip.Length, 0.24f, 0.36f);

        var tenthOfASecond = clip.Sound.Samples.Chunk(2).Skip(2800).Take(2205).ToArray();
        // Counts the upward zero crossings of the left channel. A 440 Hz tone has 44 in a tenth of
        // a second, give or take one for where the window falls.
        var cycles = tenthOfASecond.Zip(tenthOfASecond.Skip(1)).Count(pair => pair.First[0] < 0 && pair.Second[0] >= 0);
        Assert.InRange(cycles, 43, 45);
        Assert.InRange(tenthOfASecond.Max(frame => frame[0]), 14000, 18500);
        // The right channel must be nearly silent, which would fail if the channels were swapped
        // or merged.
        Assert.InRange(tenthOfASecond.Max(frame => frame[1]), 0, 500);
    }

    /// <summary>
    /// Each case encodes minus and plus one half, which must become -16384 and 16384. Eight-bit
    /// samples are unsigned around 128, so 0x40 is (64 - 128) * 256 = -16384; wider ones are signed
    /// and little-endian, and encoding 3 holds floats, where 0xBF000000 is -0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 8, "40C0")]
    [InlineData(1, 24, "0000C0000040")]
    [InlineData(1, 32, "000000C000000040")]
    [InlineData(3, 32, "000000BF0000003F")]
    public void Wav_samples_of_every_width_are_read(byte encoding, byte bits, string samples)
    {
        using var host = new HeadlessHost();
        // Keeps the fixture's 44-byte header and replaces its samples. The fields not patched
        // below, such as the data size, still hold the fixture's values.
        byte[] file = [.. Fixture("left-440.wav")[..44], .. Convert.FromHexString(samples)];
        file[20] = encoding;
        file[34] = bits;

        Assert.Equal([-16384, 16384], AudioClip.Decode("wide", file).Sound.Samples);
    }

    /// <summary>
    /// Lengths are where the file is cut: 0 leaves nothing, and 30 ends inside the WAV format
    /// chunk.
    /// </summary>
    [Theory]
    [InlineData("left-440.wav", 0)]
    [InlineData("left-440.wav", 30)]
    [InlineData("left-440.ogg", 200)]
    [InlineData("left-440.mp3", 20)]
    public void A_damaged_file_gives_an_error_that_names_it(string name, int length)
    {
        using var host = new HeadlessHost();

        var failure = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(name, Fixture(name)[..length]));

        Assert.Contains(name, failure.Message);
    }

    /// <summary>
    /// Decoding may allocate the finished samples and 16 KB more, so a second full-size buffer
    /// fails the test. With six channels of 32 bits the file holds 9.6 MB but the result 1.6 MB, as
    /// sound is kept in at most two channels.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 1)]
    [InlineData(1, 8, 2)]
    [InlineData(1, 16, 1)]
    [InlineData(1, 24, 2)]
    [InlineData(1, 32, 6)]
    [InlineData(3, 32, 2)]
    public void A_wav_file_allocates_about_its_decoded_samples(ushort encoding, ushort bits, ushort channels)
    {
        using var host = new HeadlessHost();
        const int Frames = 400_000;
        var file = Wav(encoding, bits, channels, new byte[Frames * channels * bits / 8]);
        var decoded = Frames * Math.Min((int)channels, 2) * sizeof(short);

        AudioClip? clip = null;
        var allocated = Allocations.Of(() => clip = AudioClip.Decode("long", file));

        Assert.Equal(Frames, clip!.FrameCount);
        Assert.InRange(allocated, decoded, decoded + 16 * 1024);
    }

    /// <summary>
    /// The file holds 2000 bytes, or 1000 mono frames. Larger claims give those 1000, including two
    /// that turn negative if read as signed, and 999 bytes give 499 frames because half a sample is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(uint.MaxValue, 1000)]
    [InlineData(int.MaxValue + 2u, 1000)]
    [InlineData(2001u, 1000)]
    [InlineData(1000u, 500)]
    [InlineData(999u, 499)]
    public void A_data_chunk_that_claims_more_than_the_file_holds_reads_what_it_holds(uint claimed, int frames)
    {
        using var host = new HeadlessHost();
        var file = Wav(1, 16, 1, new byte[2000]);
        WriteUInt32LittleEndian(file.AsSpan(40), claimed);

        AudioClip? clip = null;
        var allocated = Allocations.Of(() => clip = AudioClip.Decode("lying", file));

        Assert.Equal(frames, clip!.FrameCount);
        // The allocation must follow the bytes present; a buffer sized by the claim could run to
        // gigabytes.
        Assert.True(allocated < 16 * 1024, $"{allocated} bytes");
    }

    /// <summary>
    /// 0xFFFE marks an extensible format, whose real encoding sits in a longer chunk than the 16
    /// bytes the helper writes.
    /// </summary>
    [Fact]
    public void An_extensible_format_chunk_without_its_sub_format_is_refused_as_cut_short()
    {
        using var host = new HeadlessHost();

        var failure = Assert.Throws<InvalidDataException>(() => AudioClip.Decode("short", Wav(0xFFFE, 16, 1, new byte[8])));

        Assert.Contains("The sound 'short' cannot be decoded: Its format chunk is cut short.", failure.Message);
    }

    [Fact]
    public void A_frame_cut_short_at_the_end_is_left_out()
    {
        using var host = new HeadlessHost();
        // Six bytes are one whole stereo frame and the left half of a second, 0x2000, which must
        // not appear.
        var clip = AudioClip.Decode("cut", Wav(1, 16, 2, Convert.FromHexString("004000C00020")));

        Assert.Equal([16384, -16384], clip.Sound.Samples);
    }

    /// <summary>A WAV file of one format chunk and one data chunk.</summary>
    private static byte[] Wav(ushort encoding, ushort bits, ushort channels, byte[] data)
    {
        var file = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(file);
        WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        WriteInt32LittleEndian(file.AsSpan(16), 16);
        WriteUInt16LittleEndian(file.AsSpan(20), encoding);
        WriteUInt16LittleEndian(file.AsSpan(22), channels);
        WriteInt32LittleEndian(file.AsSpan(24), 22050);
        // Bytes per second, then at 32 the bytes per frame; both follow from channels and bits, so
        // the header agrees with itself.
        WriteInt32LittleEndian(file.AsSpan(28), 22050 * channels * bits / 8);
        WriteUInt16LittleEndian(file.AsSpan(32), (ushort)(channels * bits / 8));
        WriteUInt16LittleEndian(file.AsSpan(34), bits);
        "data"u8.CopyTo(file.AsSpan(36));
        WriteInt32LittleEndian(file.AsSpan(40), data.Length);
        data.CopyTo(file.AsSpan(44));
        return file;
    }
}
