using System.Runtime.Loader;

namespace Story;

// Sub-app code and the other story generation bind these names as they stand.

/// <summary>The story caster, its two story messages, and the exit that may take the place of the quit message.</summary>
public static class StoryEvent
{
    public const string LITTLE_INTERACTIVE_COMPLETE = "story_little_interactive_complete";
    public const string BIG_INTERACTIVE_BACK = "story_big_interactive_back";
    public const string VIDEO_START_PLAY = "video_start_play";

    private const string CasterName = "StoryCaster";

    static StoryEvent()
    {
        Engine.Stopped += () => CustomExitEvent = null;
        Engine.ReleasingCode += Forget;
    }

    public static Cast.ICaster StoryCaster => Cast.Get(CasterName, autoCreate: true)!;

    /// <summary>Takes the place of the quit message at the story's exit, once; it is dropped when its code unloads.</summary>
    public static Action? CustomExitEvent { get; set; }

    /// <summary>The completion call of a little interactive.</summary>
    public static void LittleInteractiveComplete() => StoryCaster.Send(LITTLE_INTERACTIVE_COMPLETE);

    /// <summary>
    /// Hands control back to the story from a big interactive; a big interactive that runs by itself, without the story,
    /// goes back through its sub-app instead.
    /// </summary>
    public static void BigInteractiveBack()
    {
        if (Scenes.All.Count > 1)
            StoryCaster.Send(BIG_INTERACTIVE_BACK);
        else
            SubAppSystem.CurrentSubApp?.Caster.Send(MessageNames.Back);
    }

    /// <summary>Drops each exit of the unloading code, also one of several combined, whatever its target.</summary>
    private static void Forget(AssemblyLoadContext code) => CustomExitEvent = CustomExitEvent.Without(code);
}
