using Story;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// The story's own answers where the stock ones would not do for a child:
/// <list type="bullet">
/// <item>The back button leads home from every clip and every room, as the gates' and the ending's do and as the Colour
/// Story's does; the stock answer would hand back to the story from a room, on past it and its lesson.</item>
/// <item>The clip after the one that starts is prepared while it plays, so that the next picture stands ready when the clip
/// hands over, rather than the screen going black while it is prepared.</item>
/// <item>The back button stays while the bubbles carry the child into the garden; pressed before the garden is in place, it
/// leads home as soon as it is, or as soon as the story plays on when it never comes, since the garden's scene cannot be left
/// while it is still being put in place.</item>
/// <item>Practice opens once learning is done: as the practice gate starts, and from the start once it was done before, so
/// that the lesson buttons never show their locks after the gate.</item>
/// <item>The end shows the ending over the medal, which stays until the child picks home or to play again; the story counts
/// as seen to its end as the ending shows, and home then leaves as the stock answer does.</item>
/// </list>
/// </summary>
public sealed class StoryAnswers : MaskStoryEventDealOne
{
    private bool _entering;
    private bool _leaveOnArrival;

    public override void Init()
    {
        base.Init();
        MaskStoryEvent.VideoStartPlayAction += ClipStarted;
        if (StoryModel.Data.BoolValue[MaskStoryManager.SubAppID + StoryLessonsProgress.LearnSuffix] && Lessons is { } lessons)
            lessons.practicelockUI?.SetActive(false);
    }

    public override void StoryExitGameMaskGame() => StoryExitGameVideo();

    public override void StoryExitGameSmalleInter() => StoryExitGameVideo();

    public override void StoryExitGameBigInter()
    {
        if (_entering)
            _leaveOnArrival = true;
        else
            StoryExitGameVideo();
    }

    public override void LoopPointReachedEnterBigInteractive(VideoData clip, Action? continuation)
    {
        if (MaskStoryManager.Ins.Ininteraction || clip.MaskInteractiveParameter.IsUseLessonsJump)
        {
            base.LoopPointReachedEnterBigInteractive(clip, continuation);
            return;
        }

        _entering = true;
        base.LoopPointReachedEnterBigInteractive(clip, () =>
        {
            continuation?.Invoke();
            Arrive();
        });
        var ui = MaskUIStoryManager.Ins;
        ui.OnlyShowBackButton();
        ui.StopOnClikShow();
    }

    public override void LoopPointReachedVideo(VideoData clip)
    {
        if (Lessons is { PracticeSceneNode: { } practice } lessons
            && clip.MaskInteractiveParameter is { IsUseLessonsJump: true } record && record.LessonsJumpSceneNode == practice)
        {
            lessons.CompleteLearnTime();
            lessons.practicelockUI?.SetActive(false);
        }

        base.LoopPointReachedVideo(clip);
    }

    public override void StoryCompleted()
    {
        StoryModel.Data.BoolValue[MaskStoryManager.SubAppID + CompletedSuffix] = true;
        Save.Provider.Save();
        MaskUIStoryManager.Ins.Transform.Find("Ending")!.Node.GetComponent<StoryEnding>()!.Show(base.StoryCompleted);
    }

    private static StoryLessonsProgress? Lessons => MaskUIStoryManager.Ins.LessonsProgress?.GetComponent<StoryLessonsProgress>();

    /// <summary>The interactive being entered is in place, or the story played on without it: a back press meanwhile leaves.</summary>
    private void Arrive()
    {
        if (!_entering)
            return;

        _entering = false;
        if (_leaveOnArrival)
            StoryExitGameVideo();
    }

    private void ClipStarted()
    {
        PrepareTheNextClip();
        Arrive();
    }

    private static void PrepareTheNextClip()
    {
        var videos = MaskVideoManager.Ins;
        if (videos.currentVideoData is not { } current || current.Index + 1 >= videos.VideoDataList.Count)
            return;

        var next = videos.VideoDataList[current.Index + 1];
        if (!next.PreloadIsComplete && !next.PreloadNow)
            videos.PreloadVideo(next);
    }
}
