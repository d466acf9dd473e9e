namespace Lumwick.Platform;

/// <summary>A volume shared by all the sources that send their sound through it.</summary>
public sealed class AudioMixerGroup : ConfigAsset
{
    [Authored]
    public float Volume { get; set; } = 1;
}
