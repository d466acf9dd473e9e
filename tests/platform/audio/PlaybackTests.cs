/*
 * Plays generated clips through audio sources and listens to the mixer's output. The constructor
 * subscribes to the mixer, and each mixed stereo frame is appended to one list, so an index
 * divided by the sample rate is a time in seconds. Clips whose level equals their own time let a
 * heard value tell the playback position directly. Other tests poll IsPlaying and Position while
 * the host advances.
 */
namespace Lumwick.Platform.Tests;

public sealed class PlaybackTests : IDisposable
{
    private const int Rate = AudioMixer.SampleRate;

    private readonly HeadlessHost _host = new();
    private readonly List<(float Left, float Right)> _heard = [];

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the handler is
    /// attached.
    /// </summary>
    public PlaybackTests() => AudioMixer.Mixed += samples =>
    {
        for (var i = 0; i < samples.Length; i += 2)
            _heard.Add((samples[i], samples[i + 1]));
    };

    public void Dispose() => _host.Dispose();

    /// <summary>A source whose clip lasts one second, at half the mixer's rate, and has the given level at each time.</summary>
    private static AudioSource Source(Func<float, float> level)
    {
        var source = new SceneNode("sound").AddComponent<AudioSource>();
        // Level takes the time in seconds, from 0 up to just under 1. At half the mixer's rate
        // each clip frame spans two mixed ones, so plain playback goes through resampling too.
        var samples = Enumerable.Range(0, Rate / 2).Select(frame => level(frame / (Rate / 2f))).ToArray();
        source.Clip = AudioClip.Create("clip", samples, channels: 1, Rate / 2);
        return source;
    }

    [Fact]
    public void A_script_can_play_a_source_that_wakes_after_it()
    {
        var node = new SceneNode();
        // While the node is inactive, the starter's OnCreated has to wait. Run at once, it would
        // look for a source that has not been added yet.
        node.SetActive(false);
        node.AddComponent<Starter>();
        var source = node.AddComponent<AudioSource>();
        (source.Clip, source.PlayOnEnable) = (Source(_ => 1).Clip, false);

        node.SetActive(true);

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_delayed_pitched_loop_is_heard_late_fast_and_again()
    {
        var source = Source(time => time);
        source.Loop = true;
        source.Pitch = 2;
        source.Play(delay: 0.25f);

        _host.Advance(1.5f);

        Assert.All(_heard.Take(Rate / 4), frame => Assert.Equal((0, 0), frame));
        // The level at time t is (t - 0.25) * 2, less whole rounds: 0.3 gives 0.1, 0.7 gives 0.9,
        // 0.8 gives 1.1 and so 0.1 in the second round, and 1.4 gives 2.3 and so 0.3.
        foreach (var (time, level) in new[] { (0.3, 0.1), (0.7, 0.9), (0.8, 0.1), (1.4, 0.3) })
            Assert.Equal(level, _heard[(int)(time * Rate)].Left, tolerance: 0.001);
    }

    [Fact]
    public void Mixing_a_playing_source_allocates_nothing_in_a_frame()
    {
        var source = Source(time => time);
        (source.Loop, source.Pitch, source.StereoPan, source.SpatialBlend) = (true, 1.5f, 0.5f, 0.5f);
        source.Play();
        // Room for a second of frames up front, so that the list of this test does not grow and
        // spoil the measurement. The three steps let one-time allocations happen first.
        _heard.Capacity = Rate;
        _host.Step(3);

        Assert.Equal(0, Allocations.Of(() => _host.Step()));
    }

    [Fact]
    public void A_negative_pitch_plays_from_the_end_back_to_the_start()
    {
        var source = Source(time => time);
        // Playing backwards from position 0 starts at the clip's end: after 0.25 s the level is
        // 0.75, and after 0.9 s it is 0.1.
        source.Pitch = -1;
        source.Play();

        _host.Advance(1.25f);

        Assert.Equal(0.75, _heard[Rate / 4].Left, tolerance: 0.001);
        Assert.Equal(0.1, _heard[(int)(0.9 * Rate)].Left, tolerance: 0.001);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Position);
    }

    [Fact]
    public void Polling_tells_waiting_pause_stop_and_the_end_apart()
    {
        var source = Source(_ => 0.5f);
        void Expect(bool playing, float position)
        {
            Assert.Equal(playing, source.IsPlaying);
            // The tolerance is well below the 0.25 s that lies between the positions told apart
            // here.
            Assert.Equal(position, source.Position, tolerance: 0.04f);
        }

        source.Play(delay: 0.5f);
        _host.Advance(0.25f);
        // A source waiting out its delay counts as playing, though its position has not moved.
        Expect(playing: true, 0);

        _host.Advance(0.5f);
        source.Pause();
        _host.Advance(2);
        // Half a second less the remaining 0.25 s of delay leaves 0.25 s played, and two paused
        // seconds add nothing.
        Expect(playing: false, 0.25f);

        source.UnPause();
        _host.Advance(0.25f);
        Expect(playing: true, 0.5f);

        source.Stop();
        // UnPause resumes a paused source but must not revive a stopped one.
        source.UnPause();
        Expect(playing: false, 0);

        source.Position = 0.75f;
        source.Play();
        Expect(playing: true, 0.75f);

        _host.Advance(0.3f);
        // From 0.75 the clip has 0.25 s left, so 0.3 s runs past its end and the position returns
        // to 0.
        Expect(playing: false, 0);
    }

    [Fact]
    public void A_sound_ends_with_its_clip_or_its_node()
    {
        AudioSource[] sources = [Source(_ => 0.1f), Source(_ => 0.1f), Source(_ => 0.1f), Source(_ => 0.1f)];
        foreach (var source in sources)
            source.Play();

        // Four ways to lose a sound: its clip taken away, its clip destroyed, its node switched
        // off and its node destroyed.
        sources[0].Clip = null;
        sources[1].Clip!.Destroy();
        sources[2].Node.SetActive(false);
        sources[3].Node.Destroy();
        _host.Step(3);

        Assert.DoesNotContain(sources, source => source.IsPlaying);
        Assert.Equal((0, 0), _heard[^1]);
    }

    [Fact]
    public void Sources_add_up_by_volume_pan_and_mute_and_never_overflow()
    {
        var (left, middle, muted) = (Source(_ => 0.5f), Source(_ => 0.5f), Source(_ => 0.75f));
        left.StereoPan = -1;
        middle.Volume = 0.5f;
        muted.Mute = true;
        left.Play();
        middle.Play();
        muted.Play();

        _host.Step(1);
        // The source panned left adds 0.5 on the left alone, and the middle one 0.5 * 0.5 = 0.25
        // on both sides.
        Assert.Equal((0.75f, 0.25f), _heard[^1]);

        muted.Mute = false;
        _host.Step(1);
        // Unmuted, the third source brings the sums to 1.5 and 1.0, and the left is held at 1.
        Assert.Equal((1, 1), _heard[^1]);
    }

    /// <summary>
    /// At distance 4 the logarithmic mode leaves a quarter of 0.5. Linear at 6 leaves (11 - 6) /
    /// (11 - 1) = 0.5 of it, which fits a near limit of 1, and 20 is beyond the maximum. A spread
    /// of 180 brings a sound on the left to both ears.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 4, 0, 0f, 0.125f)]
    [InlineData(AudioRolloffMode.Linear, -6, 0, 0.25f, 0f)]
    [InlineData(AudioRolloffMode.Linear, -6, 180, 0.25f, 0.25f)]
    [InlineData(AudioRolloffMode.Linear, 20, 0, 0f, 0f)]
    public void A_spatial_sound_is_heard_from_its_place(AudioRolloffMode mode, float x, float spread, float left, float right)
    {
        new SceneNode("ears").AddComponent<AudioListener>();
        var source = Source(_ => 0.5f);
        (source.SpatialBlend, source.RolloffMode, source.Spread, source.MaxDistance) = (1, mode, spread, 11);
        source.Transform.position = new Vector3(x, 0, 0);
        source.Play();

        _host.Step(1);

        Assert.Equal((left, right), _heard[^1]);
    }

    private sealed class Starter : SceneBehaviour
    {
        protected override void OnCreated() => GetComponent<AudioSource>()!.Play();
    }
}
