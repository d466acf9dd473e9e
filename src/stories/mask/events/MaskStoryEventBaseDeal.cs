namespace StoryPlus;

/// <summary>
/// The exchangeable answer to the mask story's actions: how an interactive is entered, what a clip end does, how the back button
/// leaves and what completion does.
/// </summary>
public abstract class MaskStoryEventBaseDeal : SceneBehaviour
{
    /// <summary>Subscribes the handler to the hub; the mask-interactive back slot is set, replacing what was there.</summary>
    public virtual void Init()
    {
        MaskStoryEvent.LoopPointReachedVideoAction += LoopPointReachedVideo;
        MaskStoryEvent.LoopPointReachedEnterBigInteractiveAction += LoopPointReachedEnterBigInteractive;
        MaskStoryEvent.LoopPointReachedEnterMaskInteractiveAction += LoopPointReachedEnterMaskInteractive;
        MaskStoryEvent.StoryExitGameVideoAction += StoryExitGameVideo;
        MaskStoryEvent.StoryExitGameMaskGameAction = StoryExitGameMaskGame;
        MaskStoryEvent.StoryExitGameSmalleInterAction += StoryExitGameSmalleInter;
        MaskStoryEvent.StoryExitGameBigInterAction += StoryExitGameBigInter;
        MaskStoryEvent.StoryCompletedAction += StoryCompleted;
    }

    public abstract void LoopPointReachedEnterMaskInteractive(VideoData clip, Action? continuation);

    public abstract void LoopPointReachedEnterBigInteractive(VideoData clip, Action? continuation);

    public abstract void LoopPointReachedVideo(VideoData clip);

    public abstract void StoryExitGameVideo();

    public abstract void StoryExitGameMaskGame();

    public abstract void StoryExitGameSmalleInter();

    public abstract void StoryExitGameBigInter();

    public abstract void StoryCompleted();
}
