/*
 * Plays sounds through a channel on the headless host and judges the result by the mixed output
 * rather than by the state of the players alone. The constructor supplies a loader that builds
 * clips from numeric keys and stores the last sample of each mix; HeardAfter moves time on and
 * turns that sample into a whole number. Sounds playing together add up, so 3 can mean the keys 1
 * and 2 at once. Time passes only through the host, which makes fades and beats repeatable.
 */
using JQV.Impl.Audio;
using static JQV.Aud;

namespace JQV.Tests;

/// <summary>The sound of the key "3" holds the level 0.03 for a second, so the mix, in hundredths, tells what plays.</summary>
public sealed class AudioTests : ServicesFixture
{
    private readonly IAudioChannel _channel;
    private float _lastSample;

    public AudioTests()
    {
        // A key that is not a number loads as null, which is how the sequence test gets its
        // missing sound.
        var load = (string key, string? _, bool _) => int.TryParse(key, out var level)
            ? AudioClip.Create(key, Enumerable.Repeat(level / 100f, AudioMixer.SampleRate).ToArray(), 1, AudioMixer.SampleRate)
            : null;
        _channel = GetChannel("test", audioLoader: Stub.Of<IAudioLoader>(new { Load = load }))!;
        AudioMixer.Mixed += samples => _lastSample = samples[^1];
    }

    /// <summary>
    /// Each row holds the policy, the keys played in turn, the level heard at the end and the
    /// number of plays refused. Under Priority, "2 4 2 1" shows that a lower number wins and a tie
    /// is refused: 4 and the second 2 are turned away, then 1 replaces the first 2. Multiple
    /// refuses no third 1 but sounds only two of them, so 1 + 1 + 4 gives 6. MultipleIgnoreSameKey
    /// turns the second 1 away, leaving 1 + 4 = 5, while MultipleInterruptFromSameKey ends with the
    /// 4 alone.
    /// </summary>
    [Theory]
    [InlineData(PlayPolicy.IgnoreFromAny, "1 2", 1, 1)]
    [InlineData(PlayPolicy.Default, "1 2 2", 2, 1)]
    [InlineData(PlayPolicy.Interrupt, "1 2 2", 2, 0)]
    [InlineData(PlayPolicy.Priority, "2 4 2 1", 1, 2)]
    [InlineData(PlayPolicy.Multiple, "1 1 1 4", 6, 0)]
    [InlineData(PlayPolicy.MultipleIgnoreSameKey, "1 1 4", 5, 1)]
    [InlineData(PlayPolicy.MultipleInterruptFromSameKey, "1 1 4", 4, 0)]
    public void The_policy_decides_what_is_heard(PlayPolicy policy, string keys, int heard, int refused)
    {
        var playbacks = Array.ConvertAll(keys.Split(' '), key =>
            _channel.Play(key, new PlayOptions { PlayPolicy = policy, Priority = int.Parse(key), MaxNumAllowed = 2 }));

        Assert.Equal(heard, HeardAfter(0));
        Assert.Equal(refused, playbacks.Count(playback => playback.Exception is AudioNotAbleToPlayException));
    }

    [Fact]
    public void A_sound_fades_in_and_by_itself_out_completes_once_and_gives_back_its_node()
    {
        var completions = 0;
        var playback = _channel.Play("40", new PlayOptions { FadeOptions = new(0.4f, 0.4f, fadeInVolume: 0.5f) });
        var source = playback.Source;
        playback.PlaybackComplete += _ => completions++;

        // The fade-in aims at 0.5 of 40, so halfway, at 0.2 s, about 10 is heard and at 0.5 s the
        // full 20. The clip lasts 1 s and its fade-out starts at 0.6 s, so 0.8 s gives about 10
        // again and 1.1 s silence.
        Assert.InRange(HeardAfter(0.2), 10, 12);
        Assert.Equal(20, HeardAfter(0.3));
        Assert.InRange(HeardAfter(0.3), 8, 12);
        Assert.Equal((0, 1, true), (HeardAfter(0.3), completions, playback.Disposed));
        // The node must come back from the pool with its volume restored, or the old fade would
        // dull the new sound.
        Assert.Same(source, _channel.Play("1").Source);
        Assert.Equal(1, HeardAfter(0));
    }

    [Fact]
    public void Pausing_and_stopping_fade_out_and_a_change_of_device_wakes_nothing()
    {
        var playback = _channel.Play("40", new PlayOptions { Loop = true, FadeOptions = new(0, 0.2f) });
        // Assert.Fail throws inside the event, where the exception might be caught, so the empty
        // failure list is checked at the end too.
        playback.PlaybackComplete += _ => Assert.Fail();
        _channel.Pause();
        // Halfway through the 0.2 s fade-out, 40 has dropped to about 20.
        Assert.InRange(HeardAfter(0.1), 18, 22);
        _channel.UnPause();
        Assert.Equal(40, HeardAfter(0.3));

        _channel.Pause(immediate: true);
        AudioMixer.NotifyDeviceChanged();
        Assert.Equal(0, HeardAfter(0.1));

        _channel.UnPause();
        _channel.StopAll(force: false, invokeCompleteEvent: false);
        Assert.Equal((0, true), (HeardAfter(0.3), playback.Disposed));
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void Only_a_cross_scene_sound_outlives_a_switch_and_it_takes_nothing_along()
    {
        AddEmptyScenes("next");
        var cow = new SceneNode("Cow");
        var plain = _channel.Play("1", PlayPolicy.Multiple, loop: true);
        // The sound follows the cow, which is destroyed with its scene; the sound must survive
        // that without keeping the cow alive.
        _channel.Play("2",
            new PlayOptions { Loop = true, CrossScene = true, SpacialSettings = new() { Target = cow.Transform } });
        Host.Run(Scene.DirectSwitchAsync("next"));

        Assert.Equal((2, true, true), (HeardAfter(0), plain.Disposed, cow.IsDestroyed));
    }

    [Fact]
    public void A_preloads_source_never_serves_another_sound()
    {
        var preload = PreloadAudio("1", requireAudioSource: true, _channel.Loader);
        _channel.Play(preload).Dispose();
        Assert.Equal(0, HeardAfter(0.1));

        // If the preload's idle source were handed to this sound, playing the preload again would
        // take it over; hearing 1 + 2 = 3 shows they have separate sources.
        _channel.Play("2", PlayPolicy.Multiple);
        _channel.Play(preload);
        Assert.Equal(3, HeardAfter(0.1));

        preload.Dispose();
        Assert.Equal(2, HeardAfter(0.1));
    }

    [Fact]
    public void A_full_pool_destroys_what_it_cannot_keep()
    {
        using var pool = new SimpleAudioObjectPool("small", 1, 2);
        var nodes = new[] { pool.Get(), pool.Get(), pool.Get() };
        // The pool keeps two nodes, so the third one returned is destroyed and reported as a
        // failure.
        Array.ForEach(nodes, pool.Set);
        Host.Step(2);

        Assert.Equal([false, false, true], nodes.Select(node => node.IsDestroyed));
        Assert.Single(Host.Failures);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0f)]
    public void Tracks_cross_fade_and_come_back_after_every_way_of_silencing_them(float fade)
    {
        var player = _channel.PlayMultiTrack(
            [("10", new PlayOptions { Loop = true }), ("30", new PlayOptions { Loop = true })], new() { fadeDuration = fade });
        Assert.Equal(10, HeardAfter(0.5));
        Assert.Equal((true, true, true, null), (player.IsLoaded, player.IsPlaying, player.Loop, player.Exception));

        player.SwitchTrack(1);
        // At 0.2 s a 0.4 s cross-fade is halfway: 10 / 2 + 30 / 2 = 20. Without a fade the second
        // track is at 30 at once.
        Assert.Equal(fade > 0 ? 20 : 30, HeardAfter(0.2), tolerance: 1.0);

        // Each pair silences the player and brings it back. The 0.5 s waits outlast the 0.4 s
        // fade, and 30 afterwards shows that the second track is still the chosen one.
        foreach (var (silence, resume) in new (Action, Action)[]
        {
            (() => player.Pause(immediate: true), player.UnPause),
            (() => player.Pause(), player.UnPause),
            (() => player.Stop(force: true), () => player.Play()),
            (() => player.Stop(), () => player.Restart()),
        })
        {
            silence();
            Assert.Equal((0, false, false), (HeardAfter(0.5), _channel.AudioList[1].IsPlaying, player.IsPlaying));
            resume();
            Assert.Equal(30, HeardAfter(0.5));
        }

        player.Dispose();
        Assert.Empty(_channel.AudioList);
    }

    [Fact]
    public void A_sequence_plays_in_order_past_a_missing_sound_and_can_skip_to_its_last()
    {
        var player = _channel.PlaySequence(new[] { "1", "missing", "2", "3", "4" }.Select(key => (key, (PlayOptions?)null)));
        // At 1.5 s the 2 is already playing, so the missing key takes up no time.
        Assert.Equal((1, 2), (HeardAfter(0.5), HeardAfter(1)));

        player.StopSequence(SequenceStopStrategy.PlayLastSound);
        Assert.Equal((4, 0, true), (HeardAfter(0.1), HeardAfter(1), player.Disposed));
    }

    [Theory]
    [InlineData(TempoType.EveryBeat, "1 2 3 4")]
    [InlineData(TempoType.EveryBar, "1 2")]
    public void A_tempo_sound_counts_its_beats_or_bars_and_ends_with_the_sound(TempoType type, string counted)
    {
        var numbers = new List<int>();
        var player = _channel.PlayWithTempo("5", null, bpm: 300, meterType: 2, type);
        player.OnTempo += numbers.Add;

        // At 300 beats a minute a beat lasts 0.2 s, so those at 0.2, 0.4, 0.6 and 0.8 s are
        // counted before the 1 s clip ends. With two beats to a bar, that makes two bars.
        Assert.Equal((5, 0), (HeardAfter(0.5), HeardAfter(0.6)));
        Assert.Equal((counted, true), (string.Join(' ', numbers), player.Disposed));
    }

    [Fact]
    public void A_looping_tempo_sound_counts_again_in_each_round()
    {
        var numbers = new List<int>();
        _channel.PlayWithTempo("5", new PlayOptions { Loop = true }, bpm: 150).OnTempo += numbers.Add;

        // Beats of 0.4 s fit twice into the 1 s clip, and the count restarts at 1 with the second
        // round.
        Host.Advance(2);

        Assert.Equal([1, 2, 1, 2], numbers);
    }

    private int HeardAfter(double seconds)
    {
        // Stops one frame short and clears the sample, so the reading comes from the last frame
        // alone and a frame without sound reads 0, not an old level. Even 0 seconds steps one
        // frame.
        Host.Advance(seconds - HeadlessHost.FrameTime);
        _lastSample = 0;
        Host.Step();
        return (int)Math.Round(_lastSample * 100);
    }
}
