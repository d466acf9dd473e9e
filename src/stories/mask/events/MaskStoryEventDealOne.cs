/*
 * Answers the mask story's events: a clip end enters the clip's interactive or plays the next
 * clip, and the back button leaves the story or ends the open interactive. Its handlers are
 * reached through the hub, where the base class's Init subscribes them; they work back on
 * MaskStoryManager through EnterLoadScene and PlayNext. Ininteraction is shared with that manager:
 * the two enter methods set it and refuse to start while it is set, and the exit methods read it
 * to choose what "back" means. A lesson gate can stand before any clip's follow-up, which then
 * runs from the gate's exit.
 */
using Lumwick.Orvu.Product;
using Lumwick.Orvu.Stories;
using Story;
namespace StoryPlus;

/// <summary>The handler every mask story gets unless its scene names another.</summary>
public class MaskStoryEventDealOne : MaskStoryEventBaseDeal
{
    public const string CompletionEvent = "0811169E-25DC-6237-0A49-C6F7BEB4DEBF";
    public const string CompletedSuffix = "故事完成";

    private const float ShowBackDelay = 0.3f;
    private const float LoadDelay = 0.3f;

    private static MaskStoryManager Manager => MaskStoryManager.Ins;

    private static MaskUIStoryManager Ui => MaskUIStoryManager.Ins;

    public override void LoopPointReachedEnterMaskInteractive(VideoData clip, Action? continuation)
    {
        // A clip end that comes while an interactive is open is dropped, or it would launch a
        // second one.
        if (Manager.Ininteraction)
            return;

        // Set before the launch, because EnterLoadScene can fail at once and then clears the flag
        // itself; set afterwards, it would stay true with no interactive open.
        Manager.Ininteraction = true;
        Ui.HideAllButton();
        MaskVideoManager.Ins.PauseControlState = false;
        Ui.EnterMaskInteractive(null);
        var record = clip.MaskInteractiveParameter;
        var showBack = () => this.InvokeWaitForSeconds(Ui.OnlyShowBackButtonAndLessons, ShowBackDelay);
        // LessonsJump is called only when the record asks for a gate. True means that the gate is
        // showing and EnterAfterGate will launch later; false, also given for a gate node without
        // a gate, falls through to the direct launch.
        if (!record.IsUseLessonsJump || !LessonsJump(clip, EnterAfterGate))
        {
            Ui.StopOnClikShow();
            Manager.EnterLoadScene(record.MaskSceneName, () =>
            {
                Manager.BgmStop(clip);
                continuation?.Invoke();
                showBack();
            });
        }

        ResumeLessonsJump(record);

        // Entry from the gate does not stop the music again, since LessonsJump did so before it
        // showed the gate.
        void EnterAfterGate() => Manager.EnterLoadScene(record.MaskSceneName, () =>
        {
            continuation?.Invoke();
            Ui.StopOnClikShow();
            showBack();
        });
    }

    public override void LoopPointReachedEnterBigInteractive(VideoData clip, Action? continuation)
    {
        if (Manager.Ininteraction)
            return;

        Manager.Ininteraction = true;
        MaskVideoManager.Ins.PauseControlState = false;
        var record = clip.MaskInteractiveParameter;
        if (!record.IsUseLessonsJump || !LessonsJump(clip, EnterByJump))
        {
            Ui.HideAllButton();
            // With a transition, loading starts 0.3 seconds after its copy is created, and the
            // copy is handed on so that it can be taken away once the scene is in place. Without
            // one, loading starts at once.
            if (TransitionOf(record) is { } transition)
                transition.CreatTransiction(copy => this.InvokeWaitForSeconds(() => Load(copy), LoadDelay), null);
            else
                Load(null);
        }

        ResumeLessonsJump(record);

        // On the way through the gate the buttons change and the continuation runs before the
        // launch, so EnterLoadScene gets none to run; the direct way does both after the scene is
        // in place.
        void EnterByJump()
        {
            Ui.OnlyShowBackButton();
            Ui.StopOnClikShow();
            continuation?.Invoke();
            Manager.EnterLoadScene(record.BigInteractiveName, null);
        }

        void Load(SceneNode? copy) => Manager.EnterLoadScene(record.BigInteractiveName, () =>
        {
            Manager.BgmStop(clip);
            Ui.OnlyShowBackButton();
            Ui.StopOnClikShow();
            continuation?.Invoke();
            // The transition's copy stays until the end of the frame in which the sub-scene is
            // reported in place, then goes.
            if (copy is not null)
                this.InvokeWaitForEndOfFrame(() => copy.GetComponent<TransictionBase>()?.DestoryTransiction(null));
        });
    }

    public override void LoopPointReachedVideo(VideoData clip)
    {
        var record = clip.MaskInteractiveParameter;
        // With a gate, the next clip plays when the gate exits, and LessonsJump has already
        // stopped the music; the block below does both when no gate shows.
        if (!record.IsUseLessonsJump || !LessonsJump(clip, () => Manager.PlayNext(null)))
        {
            Manager.PlayNext(null);
            Manager.BgmStop(clip);
        }

        ResumeLessonsJump(record);
    }

    /// <summary>Shows the clip's lesson gate, whose exit runs <paramref name="exitAction"/>.</summary>
    public void LoopPointReachedVideoEnterLessonsJump(VideoData clip, Action? exitAction) => LessonsJump(clip, exitAction);

    public override void StoryExitGameVideo() => LeaveStory();

    public override void StoryExitGameMaskGame()
    {
        Tweens.KillAll();
        // Outside an interactive, back means leaving the whole story.
        if (!Manager.Ininteraction)
        {
            LeaveStory();
            return;
        }

        SendBack(Manager.returnButtonValueInter);
        MaskStoryEvent.MaskInteractiveBack(0);
    }

    public override void StoryExitGameSmalleInter()
    {
        Tweens.KillAll();
        if (!Manager.Ininteraction)
        {
            LeaveStory();
            return;
        }

        StoryEvent.LittleInteractiveComplete();
        SendBack(Manager.returnButtonValueInter);
    }

    public override void StoryExitGameBigInter()
    {
        Tweens.KillAll();
        if (!Manager.Ininteraction)
        {
            LeaveStory();
            return;
        }

        StoryEvent.BigInteractiveBack();
        SendBack(Manager.returnButtonValueInter);
    }

    public override void StoryCompleted()
    {
        Tweens.KillAll();
        // The key is the sub-app id followed by the suffix, so id "7" gives "7故事完成". It is flushed
        // before Quit sends the story away.
        StoryModel.Data.BoolValue[MaskStoryManager.SubAppID + CompletedSuffix] = true;
        MaskStorySave.Flush();
        StoryAudio.DestroyAllAudio(AudioType.Null);
        Analytics.Nerith.Event(CompletionEvent, TempData.GetString("CurrentSubpackageType"),
            TempData.GetString("CurrentSubpackageID"));
        Quit(true);
    }

    /// <summary>Leaves the story's sub-app; a complete story first asks the completion query.</summary>
    public void Quit(bool complete)
    {
        // When the first picture defers the leave, this call ends here and the callback later
        // calls Quit again with the same value.
        if (MaskVideoManager.HasIns && MaskVideoManager.Ins.FirstPicture.DefersLeave(this, () => Quit(complete)))
            return;

        var subApp = SubAppSystem.CurrentSubApp;
        if (complete)
            Cast.Default.Query(Story.StoryVideoPlayerManager.CompletionQuery, subApp?.Id);

        // Stored before the quit message goes out, so that its receivers can already read it.
        TempData.SetBool(StoryModel.COMPLETE_STATE, complete, oneTimeUse: true);
        subApp?.Caster.Send(MessageNames.Quit);
    }

    private void LeaveStory()
    {
        StoryAudio.DestroyAllAudio(AudioType.Null);
        Ui.FirstExitGame = true;
        SendBack(Manager.returnButtonValue);
        Quit(false);
    }

    private static void SendBack(string value)
    {
        if (Manager.returnButtonSend)
            StoryPlusEventCollect.Sends(Manager.returnButtonKey, Manager.StorySendTitle, value);
    }

    /// <summary>
    /// Shows the gate; false, logged, when the clip's gate node has no gate, so the caller goes on as without one.
    /// </summary>
    private static bool LessonsJump(VideoData clip, Action? exitAction)
    {
        var record = clip.MaskInteractiveParameter;
        if (record.LessonsJumpSceneNode?.GetComponent<JumpTemplateBase>() is not { } gate)
        {
            Log.Error($"The story clip \"{record.VideoName}\" asks for a lesson jump, but its gate node has no "
                + $"{nameof(JumpTemplateBase)}.");
            return false;
        }

        Manager.BgmStop(clip);
        // The gate's event is chosen by how the clip was reached: the click set when OnclickImage
        // is on, the enter set otherwise.
        var (key, value, send) = Ui.OnclickImage
            ? (record.ClickLessonsJumpKey, record.ClickLessonsJumpValue, record.ClickLessonsJumpMaidian)
            : (record.EnterLessonsJumpKey, record.EnterLessonsJumpValue, record.EnterLessonsJumpMaidian);
        gate.EnterJumpTemplate(key, value, send);
        // Assigned, not added, so a gate shown again runs the latest exit action and not the
        // earlier ones too.
        gate.ExitAc = () => exitAction?.Invoke();
        return true;
    }

    /// <summary>
    /// None means either that the record wants no transition or that its node lacks the component;
    /// callers then load without one.
    /// </summary>
    private static TransictionBase? TransitionOf(MaskInteractiveParameter record)
    {
        if (!record.IsUseTransiction)
            return null;

        if (record.TransictionObject?.GetComponent<TransictionBase>() is { } transition)
            return transition;

        Log.Error($"The story clip \"{record.VideoName}\" asks for a transition, but its transition node has no "
            + $"{nameof(TransictionBase)}.");
        return null;
    }

    /// <summary>
    /// The clip-end handlers call this last, whether or not a gate was shown.
    /// </summary>
    private static void ResumeLessonsJump(MaskInteractiveParameter record)
    {
        if (record.StartPauseIsJumpBool)
            record.ResetIsJump();
    }
}
