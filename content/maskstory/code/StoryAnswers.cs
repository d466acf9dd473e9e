using System.Collections;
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
/// <item>The back button stays while the story hands over to a room, with the lesson buttons into the paint room and alone
/// while the bubbles carry the child into the garden; pressed before the room is in place, it leads home as soon as it is, or
/// as soon as the story plays on when it never comes, since a room's scene cannot be left while it is still being put in
/// place.</item>
/// <item>Practice opens once learning is done: as the practice gate starts, and from the start once it was done before, so
/// that the lesson buttons never show their locks after the gate.</item>
/// <item>What the child finished stays finished: a visit starts after the last room done, or after the practice gate once
/// learning is done, however the child left before; a story seen to its end starts again from its first clip, as playing it
/// again from the ending does.</item>
/// <item>The rooms hand back as a child would want: the paint room goes at once, as the clip after it shows its first picture,
/// once that clip stands ready and a press's pulse after the tick, with the controls that clip shows from the start, unless a
/// back or lesson press in that time has taken the child elsewhere; the back button stays while the bubbles carry
/// the child out of the garden, as it does on the way in. The stock returns would show every control over the star's clip
/// until its star came out, and none under the bubbles.</item>
/// <item>The end shows the ending over the medal, with no other control, and it stays until the child picks home or to play
/// again; the story counts as seen to its end as the ending shows, and home then leaves as the stock answer does.</item>
/// </list>
/// </summary>
public sealed class StoryAnswers : MaskStoryEventDealOne
{
    /// <summary>The story's press pulse, out and back: a back or lesson press this soon after the tick is the child's last word.</summary>
    private const float PressPulseSeconds = 0.24f;

    private bool _entering;
    private bool _leaveOnArrival;

    public override void Init()
    {
        base.Init();
        MaskStoryEvent.VideoStartPlayAction += ClipStarted;
        if (Learnt && Lessons is { } lessons)
            lessons.practicelockUI?.SetActive(false);

        StartRoutine(StartWhereTheChildLeft());
    }

    public override void StoryExitGameMaskGame() => Leave();

    public override void StoryExitGameSmalleInter() => StoryExitGameVideo();

    public override void StoryExitGameBigInter() => Leave();

    public override void LoopPointReachedEnterMaskInteractive(VideoData clip, Action? continuation) =>
        Enter(clip, continuation, base.LoopPointReachedEnterMaskInteractive, static ui => ui.OnlyShowBackButtonAndLessons());

    public override void LoopPointReachedEnterBigInteractive(VideoData clip, Action? continuation) =>
        Enter(clip, continuation, base.LoopPointReachedEnterBigInteractive, static ui => ui.OnlyShowBackButton());

    public override void LoopPointReachedVideo(VideoData clip)
    {
        if (Lessons is { PracticeSceneNode: { } practice } lessons && IsTheGateOf(clip.MaskInteractiveParameter, practice))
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
        var ui = MaskUIStoryManager.Ins;
        ui.HideAllButton();
        ui.Transform.Find("Ending")!.Node.GetComponent<StoryEnding>()!.Show(base.StoryCompleted);
    }

    /// <summary>
    /// Hands back from the paint room a press's pulse after the tick, and once the clip after it stands ready, so that the room
    /// goes as that clip's first picture shows, rather than over a black screen. A press of back or a lesson button meanwhile,
    /// in its pulse or after it, leaves the room its own way instead, as the only thing that happens: the room is not done and
    /// the clip after it does not start. The room's nodes are hidden as it hands back, since its scene takes a frame or more
    /// to unload.
    /// </summary>
    public static void ReturnFromTheRoom(SceneNode room)
    {
        if (!MaskStoryManager.HasIns || !MaskVideoManager.HasIns || !MaskUIStoryManager.HasIns)
        {
            MaskStoryEvent.MaskInteractiveBack(0);
            return;
        }

        MaskStoryManager.Ins.StartRoutine(ReturnOnceTheNextClipIsReady(room));
    }

    /// <summary>Hands back from the garden as the stock return does, and keeps the back button under the bubbles.</summary>
    public static void ReturnFromTheGarden()
    {
        StoryEvent.BigInteractiveBack();
        if (MaskUIStoryManager.HasIns && MaskStoryManager.HasIns && MaskStoryManager.Ins.Ininteraction)
            MaskUIStoryManager.Ins.OnlyShowBackButton();
    }

    private static StoryLessonsProgress? Lessons => MaskUIStoryManager.Ins.LessonsProgress?.GetComponent<StoryLessonsProgress>();

    private static bool Learnt => StoryModel.Data.BoolValue[MaskStoryManager.SubAppID + StoryLessonsProgress.LearnSuffix];

    private static bool IsTheGateOf(MaskInteractiveParameter record, SceneNode gate) =>
        record is { IsUseLessonsJump: true } && record.LessonsJumpSceneNode == gate;

    /// <summary>
    /// The clip that a visit starts at: the one after the last room done, or after the practice gate once learning is done;
    /// the first once the story has been seen to its end.
    /// </summary>
    private static int FirstClip(List<MaskInteractiveParameter> records)
    {
        if (StoryModel.Data.BoolValue[MaskStoryManager.SubAppID + CompletedSuffix])
            return 0;

        var (practice, learnt, first) = (Lessons?.PracticeSceneNode, Learnt, 0);
        for (var index = 0; index < records.Count; index++)
        {
            var record = records[index];
            var done = record.InteractiveType is InteractiveType.遮罩互动 or InteractiveType.大互动
                ? record.InteractivePersistence
                : learnt && practice is not null && IsTheGateOf(record, practice);
            if (done)
                first = index + 1;
        }

        return Math.Min(first, records.Count - 1);
    }

    /// <summary>
    /// Once the story has made its clips, which it does at the end of its first frame while it prepares the first of them,
    /// starts at the clip that the child's last visit leaves it at, in its lesson's section.
    /// </summary>
    private IEnumerator StartWhereTheChildLeft()
    {
        var videos = MaskVideoManager.Ins;
        while (videos.VideoDataList.Count == 0)
            yield return null;

        var clips = videos.VideoDataList;
        if (videos.currentVideoData is not null || FirstClip(MaskStoryManager.Ins.InteractiveParameters) is not (> 0 and var first))
            yield break;

        videos.PrepareCompletedAction -= videos.PlayFirstOne;
        videos.ReleseVideoPlayer(clips[0]);
        var clip = clips[first];
        videos.PlayCurrentVideoData(clip, () =>
        {
            var ui = MaskUIStoryManager.Ins;
            ui.UpdateStoryLessonsPregress();

            // The slide row's set-up, which the first clip to play runs, shows the pause button and the row under a star too.
            if (clip.Kind == InteractiveType.小互动)
                ui.OnlyShowBackButtonAndLessons();
        }, activateCamera: true);
    }

    /// <summary>
    /// Enters a room as the stock answer does, but keeps the controls that the room shows from the start, and lets a back
    /// press meanwhile wait for the room.
    /// </summary>
    private void Enter(VideoData clip, Action? continuation, Action<VideoData, Action?> enter, Action<MaskUIStoryManager> keep)
    {
        if (MaskStoryManager.Ins.Ininteraction || clip.MaskInteractiveParameter.IsUseLessonsJump)
        {
            enter(clip, continuation);
            return;
        }

        _entering = true;
        enter(clip, () =>
        {
            continuation?.Invoke();
            Arrive();
        });
        var ui = MaskUIStoryManager.Ins;
        keep(ui);
        ui.StopOnClikShow();
    }

    private void Leave()
    {
        if (_entering)
            _leaveOnArrival = true;
        else
            StoryExitGameVideo();
    }

    /// <summary>The room being entered is in place, or the story played on without it: a back press meanwhile leaves.</summary>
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

    private static IEnumerator ReturnOnceTheNextClipIsReady(SceneNode room)
    {
        var (flow, videos, ui) = (MaskStoryManager.Ins, MaskVideoManager.Ins, MaskUIStoryManager.Ins);
        var (tapped, clip) = (Time.UnscaledNow, videos.currentVideoData);
        PrepareTheNextClip();
        while (Time.UnscaledNow - tapped < PressPulseSeconds || ui.DisableAllButtonClick || NextClip() is { PreloadIsComplete: false })
        {
            yield return null;

            // Gone its own way meanwhile, or handed back by a tap before this one.
            if (!flow.Ininteraction || ui.FirstExitGame || videos.currentVideoData != clip)
                yield break;

            PrepareTheNextClip();
        }

        // Without a delay, which would leave the room over the next clip with every button dead until it went.
        MaskStoryEvent.MaskInteractiveBack(0);
        room.IfAlive()?.SetActive(false);

        // The stock return shows every control for whatever clip comes next; a star's clip shows only the way back and the
        // lessons, as it does once its star is out.
        if (videos.currentVideoData is { Kind: InteractiveType.小互动 })
            ui.OnlyShowBackButtonAndLessons();
    }

    /// <summary>The clip after the one that plays, or none after the last.</summary>
    private static VideoData? NextClip()
    {
        var videos = MaskVideoManager.Ins;
        return videos.currentVideoData is { } current && current.Index + 1 < videos.VideoDataList.Count
            ? videos.VideoDataList[current.Index + 1]
            : null;
    }

    private static void PrepareTheNextClip()
    {
        if (NextClip() is { PreloadIsComplete: false, PreloadNow: false } next)
            MaskVideoManager.Ins.PreloadVideo(next);
    }
}
