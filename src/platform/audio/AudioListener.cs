namespace Lumwick.Platform;

/// <summary>The ears of the scene: spatial sounds are heard from the listener that was enabled last.</summary>
public sealed class AudioListener : SceneBehaviour
{
    private static readonly List<AudioListener> Listeners = [];

    /// <summary>The listeners that are enabled on active nodes.</summary>
    public static IReadOnlyList<AudioListener> Active => Listeners;

    internal static AudioListener? Current => Listeners.Count > 0 ? Listeners[^1] : null;

    protected override void OnEnabled() => Listeners.Add(this);

    protected override void OnDisabled() => Listeners.Remove(this);
}
