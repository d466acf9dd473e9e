using Lumwick.Platform.UI;

namespace StoryPlus;

/// <summary>The nodes and positions of a microphone prompt, as authored.</summary>
public sealed class ShowMicophoneData
{
    /// <summary>The prompt, a layout element moved between its two vertical positions.</summary>
    public RectTransform? Mic;

    /// <summary>The volume indicator, hidden whenever the prompt moves.</summary>
    public SceneNode? MicVolume;

    public Animator? MicAnimator;

    /// <summary>Anchored vertical position while listening.</summary>
    public float MicEndUiPosY;

    /// <summary>Anchored vertical position at rest.</summary>
    public float MicStartUiPosY;
}
