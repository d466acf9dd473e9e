namespace Lumwick.Platform;

/// <summary>
/// Adds up all playing sources. A sound device pulls the result through <see cref="Mix"/>;
/// without one, the frame loop pulls as much as each frame lasts, so that sounds take their time all the same.
/// </summary>
public static class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    private const int FramesPerBlock = 1024;

    internal static readonly Lock Gate = new();

    private static readonly List<IMixerInput> Voices = [];
    private static readonly float[] Block = new float[FramesPerBlock * Channels];
    private static double _framesOwed;

    static AudioMixer()
    {
        FrameLoop.Add(FramePhase.End, MixFrame);
        Engine.Stopped += Reset;
        Engine.ReleasingCode += code => (ConfigurationChanged, Mixed) = (ConfigurationChanged.Without(code), Mixed.Without(code));
    }

    /// <summary>Raised on the frame thread when the output has changed; the argument tells whether the device did.</summary>
    public static event Action<bool>? ConfigurationChanged;

    /// <summary>Hears every block of interleaved stereo samples, on the thread that mixed it.</summary>
    public static event Action<ReadOnlySpan<float>>? Mixed;

    /// <summary>Set by the back-end while its device calls <see cref="Mix"/>.</summary>
    public static bool DrivenByDevice { get; set; }

    public static void NotifyDeviceChanged() => ConfigurationChanged.Raise(true);

    /// <summary>Fills <paramref name="output"/> with the next interleaved stereo samples. Any thread may call it.</summary>
    public static void Mix(Span<float> output)
    {
        output.Clear();
        if (Engine.IsPaused)
            return;

        lock (Gate)
        {
            foreach (var voice in Voices)
                voice.MixInto(output);
        }

        foreach (ref var sample in output)
            sample = Math.Clamp(sample, -1, 1);

        Mixed?.Invoke(output);
    }

    internal static void Add(IMixerInput voice)
    {
        lock (Gate)
            Voices.Add(voice);
    }

    internal static void Remove(IMixerInput voice)
    {
        lock (Gate)
            Voices.Remove(voice);
    }

    private static void MixFrame()
    {
        if (DrivenByDevice || Voices.Count == 0)
            return;

        _framesOwed += (double)Time.UnscaledDelta * SampleRate;
        while ((int)Math.Min(Math.Round(_framesOwed), FramesPerBlock) is > 0 and var frames)
        {
            Mix(Block.AsSpan(0, frames * Channels));
            _framesOwed -= frames;
        }
    }

    private static void Reset()
    {
        ConfigurationChanged = null;
        Mixed = null;
        _framesOwed = 0;
    }
}
