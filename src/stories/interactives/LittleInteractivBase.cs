namespace Story;

/// <summary>The base of the little interactives of idle clips; completing one tells the story to go on.</summary>
public abstract class LittleInteractivBase : SceneBehaviour
{
    /// <summary>Reports the completion on the story caster.</summary>
    public virtual void Complete() => StoryEvent.LittleInteractiveComplete();

    /// <summary>Ends the hint loop and its voice, then reports the completion.</summary>
    protected void CompleteWithHint(string? tipVoiceKey)
    {
        StopAllRoutines();
        if (!string.IsNullOrEmpty(tipVoiceKey))
            StoryAudio.DestroyAudio(tipVoiceKey);

        StoryEvent.LittleInteractiveComplete();
    }

    /// <summary>Speaks the hint, or pauses as long, again and again after a first pause.</summary>
    protected System.Collections.IEnumerator Tiping(string? tipVoiceKey, float firstPause, float silentPass, float pause,
        Action? everyPass = null)
    {
        yield return Wait.Seconds(firstPause);
        while (true)
        {
            everyPass?.Invoke();
            if (string.IsNullOrEmpty(tipVoiceKey))
            {
                yield return Wait.Seconds(silentPass + pause);
                continue;
            }

            var voice = StoryAudio.PlayVoice(tipVoiceKey, Aud.PlayPolicy.IgnoreFromSameKey);
            yield return Wait.Seconds(voice.Length + pause);
        }
    }
}
