namespace Lumwick.Platform;

/// <summary>A decoded sound, mono or stereo. Its samples never change, so any number of sources can play it.</summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, PcmSound sound)
    {
        Name = name;
        Sound = sound;
    }

    public int Channels => Sound.Channels;

    public int SampleRate => Sound.SampleRate;

    /// <summary>The number of samples in each channel.</summary>
    public int FrameCount => Sound.FrameCount;

    /// <summary>The duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    internal PcmSound Sound { get; }

    /// <summary>Writes the interleaved samples, between -1 and 1, from a frame on; gives how many frames it wrote.</summary>
    public int GetData(Span<float> samples, int firstFrame = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(firstFrame);
        var source = Sound.Samples.AsSpan(Math.Min(firstFrame * Channels, Sound.Samples.Length));
        var count = Math.Min(source.Length, samples.Length / Channels * Channels);
        for (var i = 0; i < count; i++)
            samples[i] = source[i] / PcmSound.FullScale;

        return count / Channels;
    }

    /// <summary>Makes a clip of interleaved samples between -1 and 1.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var builder = new PcmBuilder(channels, sampleRate);
        builder.Append(samples);
        return new AudioClip(name, builder.Build());
    }

    /// <summary>Decodes a WAV, Ogg Vorbis or MP3 file. Without a <paramref name="format"/>, the content tells which.</summary>
    /// <exception cref="InvalidDataException">The file is damaged or of another format. The message names it.</exception>
    public static AudioClip Decode(string name, byte[] file, AudioFormat format = AudioFormat.Unknown)
    {
        try
        {
            return new AudioClip(name, SoundFile.Decode(file, format));
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            // The decoding libraries report damage with whatever exception their parsing happens to run into.
            throw new InvalidDataException($"The sound '{name}' cannot be decoded: {failure.Message}", failure);
        }
    }
}
