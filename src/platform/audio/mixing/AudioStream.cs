namespace Lumwick.Platform;

/// <summary>
/// A sound that its owner writes as it goes, such as the sound of a video: interleaved stereo at the mixer's rate, written on
/// the frame thread and drained by the mixer, with its own gain, mute and pause. Disposing it takes it out of the mix.
/// </summary>
public sealed class AudioStream : IMixerInput, IDisposable
{
    private readonly float[] _ring;
    private int _read;
    private int _count;
    private long _played;
    private bool _playing;
    private bool _starved;
    private bool _sounding;
    private float _gain;
    private float _volume = 1;
    private bool _mute;

    /// <param name="capacity">How many seconds of sound the stream can hold ahead of what is heard.</param>
    public AudioStream(double capacity = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _ring = new float[(int)Math.Ceiling(capacity * AudioMixer.SampleRate) * AudioMixer.Channels];
        AudioMixer.Add(this);
    }

    /// <summary>From 0 to 1. At 0 the stream goes on being drained, unheard.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>A muted stream goes on being drained, unheard.</summary>
    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>While false the written sound waits; the stream is paused.</summary>
    public bool Playing
    {
        get
        {
            lock (AudioMixer.Gate)
                return _playing;
        }
        set
        {
            lock (AudioMixer.Gate)
                _playing = value;
        }
    }

    /// <summary>How many samples of each channel wait to be heard.</summary>
    public int BufferedFrames
    {
        get
        {
            lock (AudioMixer.Gate)
                return _count / AudioMixer.Channels;
        }
    }

    /// <summary>How many samples of each channel have been mixed since the last <see cref="Clear"/>.</summary>
    public long PlayedFrames
    {
        get
        {
            lock (AudioMixer.Gate)
                return _played;
        }
    }

    /// <summary>True when the mixer has found the stream empty while it played, since the last write.</summary>
    public bool Starved
    {
        get
        {
            lock (AudioMixer.Gate)
                return _starved;
        }
    }

    /// <summary>Adds interleaved stereo samples, as many as there is room for, and tells how many it took.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        lock (AudioMixer.Gate)
        {
            var taken = Math.Min(samples.Length, _ring.Length - _count) & ~(AudioMixer.Channels - 1);
            var end = (_read + _count) % _ring.Length;
            var first = Math.Min(taken, _ring.Length - end);
            samples[..first].CopyTo(_ring.AsSpan(end));
            samples[first..taken].CopyTo(_ring);
            _count += taken;
            _starved &= taken == 0;
            return taken;
        }
    }

    /// <summary>Forgets the sound that waits, and counts <see cref="PlayedFrames"/> from 0 again.</summary>
    public void Clear()
    {
        lock (AudioMixer.Gate)
            (_read, _count, _played, _starved, _sounding) = (0, 0, 0, false, false);
    }

    public void Dispose() => AudioMixer.Remove(this);

    void IMixerInput.MixInto(Span<float> output)
    {
        if (!_playing)
            return;

        // A sound starts at its gain; only later changes glide.
        var target = _mute ? 0 : _volume;
        if (!_sounding)
            (_gain, _sounding) = (target, true);

        var frames = Math.Min(output.Length, _count) / AudioMixer.Channels;
        _starved |= frames * AudioMixer.Channels < output.Length;
        for (var i = 0; i < frames; i++)
        {
            _gain = Gain.Toward(_gain, target);
            output[2 * i] += _ring[_read] * _gain;
            output[2 * i + 1] += _ring[_read + 1] * _gain;
            _read = (_read + AudioMixer.Channels) % _ring.Length;
        }

        _count -= frames * AudioMixer.Channels;
        _played += frames;
    }
}
