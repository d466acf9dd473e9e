namespace Lumwick.Platform;

internal enum VoiceState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>What the mixer needs to know of a source, worked out on the frame thread.</summary>
internal readonly record struct VoiceSettings(float LeftGain, float RightGain, float Pitch, bool Loop);

/// <summary>
/// The play head of one source. The device's thread moves it, so every access holds <see cref="AudioMixer.Gate"/>.
/// </summary>
internal sealed class Voice : IMixerInput
{
    private double _frame;
    private long _delayFrames;
    private bool _sounding;
    private float _leftGain;
    private float _rightGain;

    public PcmSound? Sound { get; private set; }

    public VoiceState State { get; private set; }

    public VoiceSettings Settings { get; set; }

    public double Seconds
    {
        get => Sound is null ? 0 : _frame / Sound.SampleRate;
        set => _frame = Sound is null ? 0 : Math.Clamp(value * Sound.SampleRate, 0, Sound.FrameCount);
    }

    public void Load(PcmSound? sound)
    {
        if (ReferenceEquals(sound, Sound))
            return;

        Stop();
        Sound = sound;
    }

    public void Play(double delay)
    {
        if (Sound is not { FrameCount: > 0 })
            return;

        if (State == VoiceState.Playing)
            _frame = 0;

        // Played backwards, a sound starts from its end.
        if (Settings.Pitch < 0 && _frame == 0)
            _frame = Sound.FrameCount - 1;

        _delayFrames = (long)Math.Round(Math.Max(delay, 0) * AudioMixer.SampleRate);
        _sounding = false;
        State = VoiceState.Playing;
    }

    public void Pause()
    {
        if (State == VoiceState.Playing)
            State = VoiceState.Paused;
    }

    public void Resume()
    {
        if (State == VoiceState.Paused)
            State = VoiceState.Playing;
    }

    public void Stop()
    {
        State = VoiceState.Stopped;
        _frame = 0;
    }

    /// <summary>Adds the next stretch of the sound to interleaved stereo samples.</summary>
    public void MixInto(Span<float> output)
    {
        if (State != VoiceState.Playing || Sound is not { } sound)
            return;

        var waited = (int)Math.Min(_delayFrames, output.Length / AudioMixer.Channels);
        _delayFrames -= waited;

        var settings = Settings;
        if (!_sounding)
            (_leftGain, _rightGain) = (settings.LeftGain, settings.RightGain);

        var step = (double)settings.Pitch * sound.SampleRate / AudioMixer.SampleRate;
        for (var i = waited * AudioMixer.Channels; i < output.Length && KeepInside(sound); i += AudioMixer.Channels)
        {
            _sounding = true;
            _leftGain = Gain.Toward(_leftGain, settings.LeftGain);
            _rightGain = Gain.Toward(_rightGain, settings.RightGain);
            output[i] += Sample(sound, 0) * _leftGain;
            output[i + 1] += Sample(sound, sound.Channels - 1) * _rightGain;
            _frame += step;
        }

        KeepInside(sound);
    }

    /// <summary>Wraps a head that has run off the sound, or stops it. False when it has stopped.</summary>
    private bool KeepInside(PcmSound sound)
    {
        var length = sound.FrameCount;
        if (_frame >= 0 && _frame < length)
            return true;

        if (!Settings.Loop)
        {
            Stop();
            return false;
        }

        _frame = (_frame % length + length) % length;
        return true;
    }

    private float Sample(PcmSound sound, int channel)
    {
        var frame = (int)_frame;
        var at = frame * sound.Channels + channel;
        var next = at + sound.Channels;
        if (next >= sound.Samples.Length)
            next = Settings.Loop ? channel : at;

        return float.Lerp(sound.Samples[at], sound.Samples[next], (float)(_frame - frame)) / PcmSound.FullScale;
    }
}
