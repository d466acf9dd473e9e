namespace StoryPlus;

/// <summary>
/// Keeps one audio listener: on the node of a story scene's listener, it switches that node off when the scene comes in
/// over scenes that already hear.
/// </summary>
public sealed class MaskAudioListence : SceneBehaviour
{
    protected override void OnStart()
    {
        var active = 0;
        foreach (var listener in Scenes.FindComponents<AudioListener>())
        {
            if (listener.IsActiveAndEnabled)
                active++;
        }

        if (active > 1)
            Node.SetActive(false);
    }
}
