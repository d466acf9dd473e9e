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
        Assert.InRange(clip.Length, 0.24f, 0.36f);

        var tenthOfASecond = clip.Sound.Samples.Chunk(2).Skip(2800).Take(2205).ToArray();
        var cycles = tenthOfASecond.Zip(tenthOfASecond.Skip(1)).Count(pair => pair.First[0] < 0 && pair.Second[0] >= 0);
        Assert.InRange(cycles, 43, 45);
        Assert.InRange(tenthOfASecond.Max(frame => frame[0]), 14000, 18500);
        Assert.InRange(tenthOfASecond.Max(frame => frame[1]), 0, 500);
    }

    [Theory]
    [InlineData(1, 8, "40C0")]
    [InlineData(1, 24, "0000C0000040")]
    [InlineData(1, 32, "000000C000000040")]
    [InlineData(3, 32, "000000BF0000003F")]
    public void Wav_samples_of_every_width_are_read(byte encoding, byte bits, string samples)
    {
        using var host = new HeadlessHost();
        byte[] file = [.. Fixture("left-440.wav")[..44], .. Convert.FromHexString(samples)];
        file[20] = encoding;
        file[34] = bits;

        Assert.Equal([-16384, 16384], AudioClip.Decode("wide", file).Sound.Samples);
    }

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
}
