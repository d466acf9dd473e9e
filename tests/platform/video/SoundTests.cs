/*
 * Plays clips through the player on a stepped host clock and judges the sound by the samples that
 * the mixer hands out. The constructor collects one channel of each mix in a list that the tests
 * read or clear, and sets the counting clip, which a test may replace before it calls Play.
 */
namespace Lumwick.Platform.Tests;

public sealed class SoundTests : PlayerTest
{
    private readonly List<float> _left = [];

    public SoundTests()
    {
        AudioMixer.Mixed += samples =>
        {
            // Samples are interleaved, so stepping by the channel count picks the first channel of
            // each moment.
            for (var i = 0; i < samples.Length; i += AudioMixer.Channels)
                _left.Add(samples[i]);
        };
        Player.Url = TestClips.Counting;
    }

    [Fact]
    public void The_mix_holds_the_clips_tone_and_nothing_at_volume_0()
    {
        Player.Play();
        Host.Advance(1.5);
        // Exactly one second is kept, after skipping a quarter, so half the crossings is the
        // frequency: 880 crossings give 440 Hz.
        var heard = _left.Skip(AudioMixer.SampleRate / 4).Take(AudioMixer.SampleRate).ToArray();
        Assert.InRange(Crossings(heard) / 2.0, TestClips.Tone * 0.98, TestClips.Tone * 1.02);
        Assert.InRange(heard.Max(), 0.05f, 1f);

        Player.Volume = 0;
        Host.Advance(0.1);
        // Samples mixed before and just after the volume change are dropped, so only the next 0.3
        // s must be silent.
        _left.Clear();
        Host.Advance(0.3);
        Assert.All(_left, sample => Assert.Equal(0, sample));
        Assert.True(Player.IsPlaying);
    }

    [Fact]
    public void A_sound_that_the_resampler_refuses_leaves_the_picture_to_play_alone()
    {
        Player.Url = TestClips.ManyChannels;
        Player.Play();
        Host.Advance(1);

        Assert.Equal(["prepared", "started"], Events.Select(heard => heard.Event));
        Assert.InRange(Player.Time, 0.9, 1.1);
        Assert.All(_left, sample => Assert.Equal(0, sample));
        Assert.Contains(Host.Log, entry => entry.Message.Contains("plays without sound", StringComparison.Ordinal));
    }

    [Fact]
    public void A_device_that_plays_the_sound_slower_holds_the_picture_back()
    {
        AudioMixer.DrivenByDevice = true;
        var block = new float[AudioMixer.SampleRate / 60 * AudioMixer.Channels];
        Player.Play();
        Host.Step(2);

        // The device takes 90% of what the frames would, so after a second the picture should be at about 0.9 s.
        for (var frame = 0; frame < 60; frame++)
        {
            // The mask clears the lowest bit, making the count even so that stereo pairs stay
            // whole: 1441 would become 1440.
            AudioMixer.Mix(block.AsSpan(0, block.Length * 9 / 10 & ~1));
            Host.Step();
        }

        AudioMixer.DrivenByDevice = false;
        Assert.InRange(Player.Time, 0.87, 0.93);
    }

    private static int Crossings(float[] samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Zero counts as positive, so a sample that lands on it adds no extra crossing.
            if (samples[i - 1] < 0 != samples[i] < 0)
                count++;
        }

        return count;
    }
}
