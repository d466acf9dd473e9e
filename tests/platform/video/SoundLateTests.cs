namespace Lumwick.Platform.Tests;

/// <summary>A clip whose sound is stamped after its first picture is heard at its stamps on the pictures' time.</summary>
public sealed class SoundLateTests
{
    private const double Late = 0.5;

    /// <summary>How far the tone may start from its stamp: the encoder's priming, about one frame of sound.</summary>
    private const double Slack = 0.03;

    private const float Heard = 0.05f;

    /// <summary>Half a millisecond at the mixer's rate.</summary>
    private const int StampRounding = AudioMixer.SampleRate / 2000;

    [Theory]
    [InlineData(".mp4")]
    [InlineData(".ts")]
    [InlineData(".mkv")]
    public void The_sound_is_silent_until_its_stamp_from_the_start_and_after_a_rewind(string container)
    {
        var clip = TestClips.Make("late" + container, TestClips.Width, TestClips.Height, 2, "aac", ["-c:v", "libx264", "-qp", "0"],
            soundLate: Late);
        using var decoder = AvDecoder.Open(clip);
        var fromStart = Sound(decoder);
        Assert.Equal(Late, FirstHeard(fromStart), Slack);

        // Back to a picture before the sound's start, and to one after it.
        foreach (var to in (double[])[0, 0.25, 1])
        {
            decoder.Rewind((long)(to * TestClips.FrameRate));
            decoder.RewindSound(to);
            var rewound = Sound(decoder);
            Assert.Equal(Math.Max(Late - to, 0), FirstHeard(rewound), Slack);

            // The tone goes on in step with the one heard from the start, to within the rounding of stamps kept in milliseconds.
            var at = (int)((Math.Max(to, Late) + 0.2) * AudioMixer.SampleRate);
            Assert.InRange(Lag(fromStart, rewound, at, (int)(to * AudioMixer.SampleRate)), -StampRounding, StampRounding);
        }
    }

    /// <summary>Seconds from the first sample handed out to the first one heard.</summary>
    private static double FirstHeard(float[] sound)
    {
        var index = Array.FindIndex(sound, sample => Math.Abs(sample) > Heard);
        Assert.True(index >= 0, "No sound was heard.");
        return index / AudioMixer.Channels / (double)AudioMixer.SampleRate;
    }

    /// <summary>
    /// The shift, in samples at the mixer's rate, that best lines up a stretch of the rewound sound with the sound from the start
    /// at the same clip time.
    /// </summary>
    private static int Lag(float[] fromStart, float[] rewound, int at, int rewoundFrom)
    {
        const int span = 2048;
        const int most = 48;
        var (best, bestLag) = (double.MinValue, 0);
        for (var lag = -most; lag <= most; lag++)
        {
            var sum = 0.0;
            for (var i = 0; i < span; i++)
                sum += fromStart[(at + i) * AudioMixer.Channels] * rewound[(at - rewoundFrom + lag + i) * AudioMixer.Channels];

            if (sum > best)
                (best, bestLag) = (sum, lag);
        }

        return bestLag;
    }

    private static float[] Sound(AvDecoder decoder)
    {
        var (samples, chunk) = (new List<float>(), new float[4096]);
        for (int written; (written = decoder.ReadSound(chunk)) > 0;)
            samples.AddRange(chunk.AsSpan(0, written));

        return [.. samples];
    }
}
