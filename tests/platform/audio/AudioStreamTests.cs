/*
 * Tests a stream that a caller fills with samples and the static mixer drains. The stream holds
 * 0.1 s, and each call to Mix pulls 10 ms into a shared buffer, so the tests decide exactly how
 * much is consumed without stepping the host. Write counts samples across the channels, whereas
 * BufferedFrames and PlayedFrames count frames, hence the divisions by the channel count.
 */
namespace Lumwick.Platform.Tests;

public sealed class AudioStreamTests : IDisposable
{
    private const int Rate = AudioMixer.SampleRate;

    private readonly HeadlessHost _host = new();
    private readonly AudioStream _stream = new(capacity: 0.1);
    private readonly float[] _mixed = new float[Rate / 100 * AudioMixer.Channels];

    public void Dispose()
    {
        // The stream goes before the host it was created under.
        _stream.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Written_sound_comes_out_in_order_across_the_rings_end()
    {
        var ramp = Enumerable.Range(0, Rate / 50 * AudioMixer.Channels).Select(i => i / 100_000f).ToArray();
        _stream.Playing = true;
        // Each round writes 20 ms and mixes it out in two halves. Eight rounds make 160 ms, more
        // than the stream's 100 ms, so the data must wrap round the end of its buffer.
        for (var round = 0; round < 8; round++)
        {
            Assert.Equal(ramp.Length, _stream.Write(ramp));
            for (var half = 0; half < 2; half++)
            {
                AudioMixer.Mix(_mixed);
                var expected = ramp.AsSpan(half * _mixed.Length, _mixed.Length);
                // The stride is odd, so the samples checked alternate between the two channels.
                for (var i = 0; i < _mixed.Length; i += 97)
                    Assert.Equal(expected[i], _mixed[i], tolerance: 1e-6);
            }
        }

        Assert.Equal(8 * ramp.Length / AudioMixer.Channels, _stream.PlayedFrames);
    }

    /// <summary>
    /// Playing is not set here. Of one second offered, a tenth is taken and the next write gets 0
    /// back, and mixing must neither use up the buffer nor count as starving.
    /// </summary>
    [Fact]
    public void A_full_stream_takes_only_what_fits_and_a_paused_one_keeps_it()
    {
        var second = new float[Rate * AudioMixer.Channels];
        Assert.Equal(Rate / 10 * AudioMixer.Channels, _stream.Write(second));
        Assert.Equal(0, _stream.Write(second));

        AudioMixer.Mix(_mixed);
        Assert.Equal(Rate / 10, _stream.BufferedFrames);
        Assert.False(_stream.Starved);
    }

    [Theory]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(1f, true, 0f)]
    [InlineData(0f, false, 0f)]
    public void Volume_and_mute_scale_what_is_heard_while_the_sound_drains(float volume, bool mute, float heard)
    {
        (_stream.Volume, _stream.Mute, _stream.Playing) = (volume, mute, true);
        _stream.Write(Enumerable.Repeat(1f, Rate / 10 * AudioMixer.Channels).ToArray());

        AudioMixer.Mix(_mixed);
        AudioMixer.Mix(_mixed);

        // Looks at the end of the second block, so a volume that needs a moment to settle passes
        // too. Mute wins over a volume of 1.
        Assert.Equal(heard, _mixed[^1], tolerance: 1e-4);
        // Silent sound still counts as played, at zero volume as well as when muted.
        Assert.Equal(2 * _mixed.Length / AudioMixer.Channels, _stream.PlayedFrames);
    }

    [Fact]
    public void An_empty_stream_is_silent_and_says_it_starved_until_it_is_written_again()
    {
        _stream.Playing = true;
        // One stereo frame is far less than a block, so the rest must be filled with zeros and not
        // left over from before.
        _stream.Write([0.5f, 0.5f]);
        AudioMixer.Mix(_mixed);
        Assert.True(_stream.Starved);
        Assert.All(_mixed[2..], sample => Assert.Equal(0, sample));

        _stream.Write([0.5f, 0.5f]);
        // Writing alone clears the flag, before any further mixing.
        Assert.False(_stream.Starved);
        _stream.Clear();
        Assert.Equal((0, 0L), (_stream.BufferedFrames, _stream.PlayedFrames));
    }
}
