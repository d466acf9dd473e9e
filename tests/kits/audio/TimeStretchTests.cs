/*
 * Checks the time stretcher in two ways: Process turns a whole clip into a new one, and a
 * TimeStretch instance takes samples in, hands them out and is cleared. The input is a second of
 * sine tone that ffmpeg writes to a temporary file, so the tests need a working ffmpeg. Length is
 * judged by frame count and pitch by counting zero crossings, which shows that one can change
 * while the other stays.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class TimeStretchTests : KitTest
{
    private const int SampleRate = 44100;

    [Theory]
    [InlineData(0.5f, 0f, 2.0, 440.0)]
    [InlineData(2f, 0f, 0.5, 440.0)]
    [InlineData(1f, 12f, 1.0, 880.0)]
    public void A_clip_changes_its_length_and_its_pitch_apart(float tempo, float semitones, double lengthFactor, double hertz)
    {
        var clip = SineClip(channels: 2);

        var stretched = TimeStretch.Process(clip, tempo, semitones);

        Assert.Equal((2, SampleRate), (stretched.Channels, stretched.SampleRate));
        // The length may be two percent off: at tempo 2 the 44100 frames should become 22050, and
        // 21609 to 22491 pass.
        Assert.InRange(stretched.FrameCount, clip.FrameCount * lengthFactor * 0.98, clip.FrameCount * lengthFactor * 1.02);
        Assert.InRange(Frequency(stretched), hertz * 0.97, hertz * 1.03);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(TimeStretch.MaxChannels, true)]
    [InlineData(TimeStretch.MaxChannels + 1, false)]
    public void A_channel_count_beyond_what_the_library_takes_is_refused_before_it_gets_there(int channels, bool taken)
    {
        using var stretch = new TimeStretch();
        if (taken)
            stretch.Channels = channels;
        else
            Assert.Throws<ArgumentOutOfRangeException>(() => stretch.Channels = channels);

        // A refused count must leave the former value, here the initial 1.
        Assert.Equal(taken ? channels : 1, stretch.Channels);
    }

    [Fact]
    public void Samples_go_in_and_come_out_in_frames_and_clear_drops_them()
    {
        using var stretch = new TimeStretch { Channels = 2, SampleRate = SampleRate };
        var input = new float[2 * SampleRate];
        SineClip(channels: 2).GetData(input);

        stretch.Tempo = 1;
        stretch.PutSamples(input);
        Assert.True(stretch.AvailableFrames + stretch.UnprocessedFrames > 0);
        Assert.True(stretch.SetSetting(TimeStretchSetting.UseQuickSeek, 1));
        Assert.Equal(1, stretch.GetSetting(TimeStretchSetting.UseQuickSeek));
        // An odd length on purpose: 101 floats hold 50 whole stereo frames, and the float left
        // over must not count as a frame.
        var output = new float[101];
        Assert.InRange(stretch.ReceiveSamples(output), 0, 50);

        stretch.Clear();
        Assert.True(stretch.IsEmpty);
        Assert.Equal(0, stretch.AvailableFrames);
        Assert.StartsWith("2.", TimeStretch.Version, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>("Tempo", () => stretch.Tempo = 0);
        stretch.Dispose();
        Assert.Throws<ObjectDisposedException>(() => stretch.Flush());
    }

    /// <summary>A second of 440 Hz that the system's ffmpeg writes as a WAV file.</summary>
    private static AudioClip SineClip(int channels)
    {
        var file = Path.Combine(Path.GetTempPath(), $"orvu-sine-{Guid.NewGuid():N}.wav");
        try
        {
            Ffmpeg.Run("-f", "lavfi", "-i", $"sine=frequency=440:sample_rate={SampleRate}:duration=1", "-ac", $"{channels}", file);
            return AudioClip.Decode("sine", File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Counts rising zero crossings of the first channel, leaving out the edges where the processor fades.</summary>
    private static double Frequency(AudioClip clip)
    {
        var samples = new float[clip.FrameCount * clip.Channels];
        clip.GetData(samples);
        // For 44100 frames this keeps 4410 to 39690, which is 0.8 seconds.
        var (start, end) = (clip.FrameCount / 10, clip.FrameCount * 9 / 10);
        var crossings = 0;
        for (var frame = start + 1; frame < end; frame++)
        {
            if (samples[(frame - 1) * clip.Channels] < 0 && samples[frame * clip.Channels] >= 0)
                crossings++;
        }

        // Crossings per frame times frames per second gives hertz: 352 crossings in 35280 frames
        // make 352 * 44100 / 35280 = 440.
        return crossings * (double)clip.SampleRate / (end - start);
    }
}
