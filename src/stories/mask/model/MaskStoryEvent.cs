using Story;
namespace StoryPlus;

// Sub-app code binds these members by the names that they have always had.

/// <summary>
/// The hub of the mask-story actions: what the clip players, the UI and the flow raise, and the handler answers.
/// </summary>
public static class MaskStoryEvent
{
    public const string MASK_INTERACTIVE_BACK = "story_mask_interactive_back";

    static MaskStoryEvent() => Engine.Stopped += CleanAction;

    public static Action? VideoStartPlayAction;
    public static Action? VideoEndPlayAction;
    public static Action<VideoData, Action?>? LoopPointReachedEnterMaskInteractiveAction;
    public static Action<VideoData, Action?>? LoopPointReachedEnterBigInteractiveAction;
    public static Action<VideoData>? LoopPointReachedVideoAction;
    public static Action? StoryExitGameVideoAction;
    public static Action? StoryExitGameMaskGameAction;
    public static Action? StoryExitGameSmalleInterAction;
    public static Action? StoryExitGameBigInterAction;
    public static Action? StoryCompletedAction;

    public static void CleanAction()
    {
        (VideoStartPlayAction, VideoEndPlayAction) = (null, null);
        (LoopPointReachedEnterMaskInteractiveAction, LoopPointReachedEnterBigInteractiveAction) = (null, null);
        LoopPointReachedVideoAction = null;
        (StoryExitGameVideoAction, StoryExitGameMaskGameAction) = (null, null);
        (StoryExitGameSmalleInterAction, StoryExitGameBigInterAction) = (null, null);
        StoryCompletedAction = null;
    }

    /// <summary>
    /// Returns from a mask interactive; its sub-scene is unloaded <paramref name="delayUnloadScene"/> real seconds later.
    /// </summary>
    public static void MaskInteractiveBack(float delayUnloadScene) =>
        StoryEvent.StoryCaster.Send(MASK_INTERACTIVE_BACK, delayUnloadScene);
}
