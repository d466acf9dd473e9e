/*
 * Checks that a short sound ends in both cases: by the audio device's own pace when one opens, and
 * by the frame clock when none does.
 */
using Lumwick.Platform;
using SDL;

namespace Orvu.Desktop.Tests;

public sealed class SoundDeviceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        // The hint belongs to the whole process, so it is reset for whatever opens audio next.
        SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DRIVER);
    }

    private static SdlAudio? Open(string driver)
    {
        SDL3.SDL_SetHintWithPriority(SDL3.SDL_HINT_AUDIO_DRIVER, driver, SDL_HintPriority.SDL_HINT_OVERRIDE);
        return SdlAudio.TryOpen();
    }

    private static AudioSource PlayShortSound()
    {
        var source = new SceneNode().AddComponent<AudioSource>();
        // A tenth of the sample rate on one channel makes 0.1 s of silence.
        source.Clip = AudioClip.Create("beep", new float[AudioMixer.SampleRate / 10], channels: 1, AudioMixer.SampleRate);
        source.Play();
        return source;
    }

    [Fact]
    public void A_device_plays_a_sound_to_its_end_while_the_frame_clock_stands()
    {
        using var device = Open("dummy");
        var source = PlayShortSound();

        // With a delta of 0 the frame clock adds nothing, so only the device can bring the sound
        // to its end.
        _host.RunUntil(() => !source.IsPlaying, delta: 0);

        Assert.NotNull(device);
    }

    [Fact]
    public void Without_a_device_the_sound_ends_by_the_frame_clock()
    {
        Assert.Null(Open("no such driver"));
        var source = PlayShortSound();

        _host.Advance(0.2);

        Assert.False(source.IsPlaying);
    }
}
