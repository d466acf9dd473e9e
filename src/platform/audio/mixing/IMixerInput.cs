namespace Lumwick.Platform;

/// <summary>Something that the mixer adds to its output. It is called with <see cref="AudioMixer.Gate"/> held.</summary>
internal interface IMixerInput
{
    /// <summary>Adds the next stretch of sound to interleaved stereo samples.</summary>
    void MixInto(Span<float> output);
}
