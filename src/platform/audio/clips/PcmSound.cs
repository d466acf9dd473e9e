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

    private readonly List<short> _samples = [];
    private readonly int _channels;
    private readonly int _sampleRate;
    private int _channel;

    public PcmBuilder(int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _channels = channels;
        _sampleRate = sampleRate;
    }

    public void Append(float sample)
    {
        if (_channel < Stereo)
            _samples.Add((short)Math.Clamp(MathF.Round(sample * PcmSound.FullScale), short.MinValue, short.MaxValue));

        if (++_channel == _channels)
            _channel = 0;
    }

    public void Append(ReadOnlySpan<float> samples)
    {
        foreach (var sample in samples)
            Append(sample);
    }

    public PcmSound Build() => new([.. _samples], Math.Min(_channels, Stereo), _sampleRate);
}
