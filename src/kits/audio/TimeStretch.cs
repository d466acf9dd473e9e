using System.Runtime.InteropServices;

namespace Lumwick.Orvu.Kits;

/// <summary>The settings of a <see cref="TimeStretch"/> that tune its processing.</summary>
public enum TimeStretchSetting
{
    /// <summary>1 filters against aliasing when the rate changes (default), 0 does not.</summary>
    UseAaFilter = 0,
    AaFilterLength = 1,

    /// <summary>1 trades quality for speed in the search for the best overlap.</summary>
    UseQuickSeek = 2,

    /// <summary>Milliseconds of each processed sequence; 0 picks it from the tempo.</summary>
    SequenceMs = 3,
    SeekWindowMs = 4,
    OverlapMs = 5,

    /// <summary>Read only: frames the processor needs before it gives any.</summary>
    NominalInputSequence = 6,
    NominalOutputSequence = 7,
    InitialLatency = 8,
}

/// <summary>
/// Changes the speed and the pitch of a sound, each apart from the other. Put samples in, take the processed ones out, and flush
/// at the end for the last of them. Samples are interleaved floats between -1 and 1; counts are frames, one sample of each
/// channel. One instance belongs to one thread at a time.
/// </summary>
public sealed class TimeStretch : IDisposable
{
    private const int ReceiveChunkFrames = 4096;

    private nint _handle;
    private int _channels = 1;

    /// <summary>Starts mono at 44,100 Hz, at normal speed and pitch.</summary>
    public TimeStretch()
    {
        _handle = TimeStretchLibrary.CreateInstance();
        if (_handle == 0)
            throw new InvalidOperationException("The time-stretching library could not make an instance.");

        Channels = 1;
        SampleRate = 44100;
    }

    // Sub-app code that forgets to dispose of an instance leaks no native memory.
    ~TimeStretch() => Release();

    /// <summary>The version of the library, such as "2.3.2".</summary>
    public static string Version => Marshal.PtrToStringUTF8(TimeStretchLibrary.GetVersionString()) ?? "";

    /// <summary>The version as one number, such as 20302.</summary>
    public static uint VersionId => TimeStretchLibrary.GetVersionId();

    /// <summary>Speed and pitch together; 1 leaves them, 2 plays twice as fast and an octave higher.</summary>
    public float Rate { set => TimeStretchLibrary.SetRate(Handle, Positive(value, nameof(Rate))); }

    /// <summary>Speed alone; 0.5 takes twice as long at the same pitch.</summary>
    public float Tempo { set => TimeStretchLibrary.SetTempo(Handle, Positive(value, nameof(Tempo))); }

    /// <summary>Pitch alone, as a factor; 2 is an octave higher at the same speed.</summary>
    public float Pitch { set => TimeStretchLibrary.SetPitch(Handle, Positive(value, nameof(Pitch))); }

    /// <summary>The rate as a change in percent from normal: 50 is 1.5 times.</summary>
    public float RateChange { set => TimeStretchLibrary.SetRateChange(Handle, value); }

    /// <summary>The tempo as a change in percent from normal.</summary>
    public float TempoChange { set => TimeStretchLibrary.SetTempoChange(Handle, value); }

    public float PitchOctaves { set => TimeStretchLibrary.SetPitchOctaves(Handle, value); }

    public float PitchSemiTones { set => TimeStretchLibrary.SetPitchSemiTones(Handle, value); }

    /// <summary>The most channels that the library stretches; a higher count would abort the process from inside it.</summary>
    public const int MaxChannels = 16;

    /// <summary>1 to <see cref="MaxChannels"/>; samples put in and taken out are interleaved by this count.</summary>
    public int Channels
    {
        get => _channels;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value, nameof(Channels));
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxChannels, nameof(Channels));
            TimeStretchLibrary.SetChannels(Handle, (uint)value);
            _channels = value;
        }
    }

    public int SampleRate
    {
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value, nameof(SampleRate));
            TimeStretchLibrary.SetSampleRate(Handle, (uint)value);
        }
    }

    /// <summary>Processed frames ready to be taken.</summary>
    public int AvailableFrames => (int)TimeStretchLibrary.NumSamples(Handle);

    /// <summary>Frames put in and not yet processed.</summary>
    public int UnprocessedFrames => (int)TimeStretchLibrary.NumUnprocessedSamples(Handle);

    public bool IsEmpty => TimeStretchLibrary.IsEmpty(Handle) != 0;

    private nint Handle => _handle != 0 ? _handle : throw new ObjectDisposedException(nameof(TimeStretch));

    /// <summary>Gives a clip at another tempo and pitch; the clip itself is left as it is.</summary>
    /// <param name="tempo">1 keeps the length; 0.5 doubles it.</param>
    /// <param name="pitchSemiTones">0 keeps the pitch.</param>
    public static AudioClip Process(AudioClip clip, float tempo = 1, float pitchSemiTones = 0, float rate = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        using var stretch = new TimeStretch { Channels = clip.Channels, SampleRate = clip.SampleRate };
        stretch.Tempo = tempo;
        stretch.Rate = rate;
        stretch.PitchSemiTones = pitchSemiTones;

        var input = new float[clip.FrameCount * clip.Channels];
        clip.GetData(input);
        stretch.PutSamples(input);
        stretch.Flush();

        var output = new List<float>(input.Length);
        var chunk = new float[ReceiveChunkFrames * clip.Channels];
        int received;
        while ((received = stretch.ReceiveSamples(chunk)) > 0)
            output.AddRange(chunk.AsSpan(0, received * clip.Channels));

        return AudioClip.Create(clip.Name + " (stretched)", CollectionsMarshal.AsSpan(output), clip.Channels, clip.SampleRate);
    }

    /// <summary>Puts in whole frames of interleaved samples.</summary>
    public unsafe void PutSamples(ReadOnlySpan<float> samples)
    {
        var frames = samples.Length / _channels;
        fixed (float* first = samples)
            TimeStretchLibrary.PutSamples(Handle, first, (uint)frames);
    }

    /// <summary>Takes up to as many processed frames as fit; gives how many it took.</summary>
    public unsafe int ReceiveSamples(Span<float> samples)
    {
        var frames = samples.Length / _channels;
        fixed (float* first = samples)
            return (int)TimeStretchLibrary.ReceiveSamples(Handle, first, (uint)frames);
    }

    /// <summary>Processes what is left, padding with silence, so that the last frames can be taken.</summary>
    public void Flush() => TimeStretchLibrary.Flush(Handle);

    /// <summary>Drops everything put in and not yet taken.</summary>
    public void Clear() => TimeStretchLibrary.Clear(Handle);

    /// <summary>False when the library does not know the setting or refuses the value.</summary>
    public bool SetSetting(TimeStretchSetting setting, int value) =>
        TimeStretchLibrary.SetSetting(Handle, (int)setting, value) != 0;

    public int GetSetting(TimeStretchSetting setting) => TimeStretchLibrary.GetSetting(Handle, (int)setting);

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    private void Release()
    {
        if (_handle != 0)
            TimeStretchLibrary.DestroyInstance(_handle);

        _handle = 0;
    }

    private static float Positive(float value, string name) =>
        value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value,
            $"The {name.ToLowerInvariant()} must be above 0.");
}
