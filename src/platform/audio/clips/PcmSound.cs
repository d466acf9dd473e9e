namespace Lumwick.Platform;

/// <summary>Interleaved 16-bit samples of one or two channels.</summary>
internal sealed record PcmSound(short[] Samples, int Channels, int SampleRate)
{
    public const float FullScale = 32768f;

    public int FrameCount => Samples.Length / Channels;
}

/// <summary>Collects float samples into a <see cref="PcmSound"/>. Of surround sound it keeps the first two channels.</summary>
internal sealed class PcmBuilder
{
    private const int Stereo = 2;

    private const int FirstCapacity = 4096;

    private readonly int _channels;
    private readonly int _sampleRate;
    private short[] _samples;
    private int _count;
    private int _channel;

    /// <param name="frames">How many frames will come, where the file says so; the samples are then taken in one piece.</param>
    public PcmBuilder(int channels, int sampleRate, int frames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        _channels = channels;
        _sampleRate = sampleRate;
        _samples = new short[checked(frames * Math.Min(channels, Stereo))];
    }

    public void Append(float sample)
    {
        if (_channel < Stereo)
        {
            if (_count == _samples.Length)
                Array.Resize(ref _samples, Math.Max(FirstCapacity, _samples.Length * 2));

            _samples[_count++] = (short)Math.Clamp(MathF.Round(sample * PcmSound.FullScale), short.MinValue, short.MaxValue);
        }

        if (++_channel == _channels)
            _channel = 0;
    }

    public void Append(ReadOnlySpan<float> samples)
    {
        foreach (var sample in samples)
            Append(sample);
    }

    /// <summary>The sound, which takes the builder's samples: a builder builds once.</summary>
    public PcmSound Build() =>
        new(_count == _samples.Length ? _samples : _samples[.._count], Math.Min(_channels, Stereo), _sampleRate);
}
