/*
 * Conducts a mask story from its authored records. At start it chooses the event handler, listens
 * for returning interactives and, at the end of that frame, expands the records into clips for the
 * video manager. A clip end then enters LoopPointReached and goes through the hub to the handler,
 * which calls back into PlayNext or EnterLoadScene. A sub-scene comes back through
 * ReceiveMaskInteractiveBack or ReceiveBigInteractiveBack, which record the completion, play on
 * and unload it. The scene name, the handed-back flag and the state and handle in the preload list
 * tie each return to its launch. An interactive that cannot be entered ends in CannotEnter, which
 * also plays on.
 */
using System.Collections;
using System.Globalization;
using Lumwick.Orvu.Stories;
using Story;

namespace StoryPlus;

// Story scenes and sub-app code bind these members by the names that they have always had.

/// <summary>
/// The conductor of a mask story: it turns the authored clips into players, decides through the event hub and its handler what
/// each clip end does, enters and leaves the interactives' sub-scenes, counts entries and completions, and drives the UI and
/// the music.
/// </summary>
public sealed class MaskStoryManager : SceneSingleton<MaskStoryManager>
{
    public const string EnterSuffix = "进入数";
    public const string CompleteSuffix = "完成数";

    private const int CountShownUpTo = 15;
    private const string CountAbove = "15+";
    private const int LoadShownUpTo = 98;
    private const float TransitionUnloadDelay = 0.5f;

    public List<MaskInteractiveParameter> InteractiveParameters = [];
    public bool Show = true;
    public int _prepareCompleteNum;
    /// <summary>
    /// Filled by ExpandParameters with an entry for each mask or big interactive. Entries are
    /// looked up by scene name and the first match is taken, so clips that share a scene share its
    /// load state and handle.
    /// </summary>
    public List<PreloadSceneData> PreloadSceneDatasList = [];
    public bool returnButtonSend;
    public bool PlayButtonSend;
    public bool PauseButtonSend;
    public string returnButtonKey = "";
    public string returnButtonValue = "";
    public string returnButtonValueInter = "";
    public string PlayButtonKey = "";
    public string PlayButtonValue = "";
    public string PauseButtonKey = "";
    public string PauseButtonValue = "";
    public bool EnterStorySend;
    public string EnterStorySendKey = "";
    public bool CompleteSend;
    public string CompleteSendKey = "";
    public string StorySendTitle = "";
    /// <summary>
    /// True while an interactive has the story; the handler uses it to refuse a second entry and to
    /// decide what the back button does.
    /// </summary>
    public bool Ininteraction;
    /// <summary>
    /// When the scene names no handler, OnStart adds a MaskStoryEventDealOne.
    /// </summary>
    public MaskStoryEventBaseDeal? MaskStoryEventBaseDeal;

    /// <summary>The running story's sub-app id, the prefix of every key it stores.</summary>
    public static string SubAppID = "";

    [NotAuthored]
    public ScriptRuntime.ITypeShell? _typeShell;
    /// <summary>
    /// What the latest launch returned, the same object as that scene's PreloadHandle.
    /// </summary>
    [NotAuthored]
    public object? _funObject;
    /// <summary>
    /// The scene name last given to EnterLoadScene. A return carries no name, so it is matched to
    /// its clip by this.
    /// </summary>
    public string _interactiveSceneName = "";
    /// <summary>
    /// Keeps the loading percentage running; clearing it ends the LoadNumber routine.
    /// </summary>
    public bool StartLoad;

    /// <summary>
    /// Whether the sub-scene entered last has handed back. A room hands back once a visit, however often its return is sent:
    /// a second would store it again and play on past the clip after it, or bring a second transition that nothing takes away.
    /// </summary>
    private bool _handedBack;

    /// <summary>
    /// The id is static and outlives the component, so it is emptied when the engine stops.
    /// </summary>
    static MaskStoryManager() => Engine.Stopped += () => SubAppID = "";

    private static MaskUIStoryManager Ui => MaskUIStoryManager.Ins;

    private static MaskVideoManager Videos => MaskVideoManager.Ins;

    public void PlayNext(Action? continuation)
    {
        // The video manager gives the clip it moved to, or none when there is no next one; none
        // means that the story is complete.
        if (Videos.PlayNext(continuation) is { } next)
        {
            // A little interactive plays inside its own clip, so it gets just the back and lesson
            // buttons and leaves before the full set is shown.
            if (next.Kind == InteractiveType.小互动)
            {
                Ui.OnlyShowBackButtonAndLessons();
                return;
            }

            Ui.ShowAllButton();
            Ui.StartOnClikShow();
            Ui.HideSlideComplete();
            return;
        }

        // Counted before the completion action, whose default handler quits the story.
        if (CompleteSend)
            Count(CompleteSuffix, CompleteSendKey);

        MaskStoryEvent.StoryCompletedAction?.Invoke();
    }

    /// <summary>The end of a clip, or a jump's target: what follows goes by the clip's kind.</summary>
    public void LoopPointReached(VideoData clip, Action? continuation)
    {
        Videos.StopReportingEnd(clip);
        // The continuation's moment depends on the kind. A plain video runs it before the hub
        // action; mask and big interactives hand it to the handler, which runs it around the
        // sub-scene's entry; a little interactive runs just the continuation, as its end arrives
        // later as LITTLE_INTERACTIVE_COMPLETE.
        switch (clip.Kind)
        {
            case InteractiveType.播视频:
                continuation?.Invoke();
                MaskStoryEvent.LoopPointReachedVideoAction?.Invoke(clip);
                break;
            case InteractiveType.遮罩互动:
                MaskStoryEvent.LoopPointReachedEnterMaskInteractiveAction?.Invoke(clip, continuation);
                break;
            case InteractiveType.小互动:
                continuation?.Invoke();
                break;
            case InteractiveType.大互动:
                MaskStoryEvent.LoopPointReachedEnterBigInteractiveAction?.Invoke(clip, continuation);
                break;
        }
    }

    public void Started(VideoData clip)
    {
        Videos.FirstVideoPlayAction = null;
        Ui.StartOnClikShow();
        NextVideoPlay(clip);
    }

    public void NextVideoPlay(VideoData clip)
    {
        NextVideoPlayPrepare(clip);
        BgmPlay(clip);
    }

    public void NextVideoPlayPrepare(VideoData clip)
    {
        if (clip.Kind == InteractiveType.小互动)
            PlayVideoPrepareLittleInteractiveAction(clip);
    }

    /// <summary>
    /// A little interactive has no sub-scene to launch, so the interaction flag is set here, when
    /// its clip plays. A clip without the node or the component skips the enabling and goes on.
    /// </summary>
    public void PlayVideoPrepareLittleInteractiveAction(VideoData clip)
    {
        Ininteraction = true;
        Ui.OnlyShowBackButtonAndLessons();
        clip.MaskInteractiveParameter.LittleInteractive?.GetComponent<MaskStoryInteractiveBase>()?.OnEnableInteractive();
        Ui.StopOnClickShowSmaller();
        Videos.PlaySmallerInteractPreloadNextVideo();
    }

    public void BgmPlay(VideoData clip) => MaskStoryBgmManager.Ins.VideoStart(clip.Index);

    public void BgmStop(VideoData clip) => MaskStoryBgmManager.Ins.VideoStop(clip.Index);

    /// <summary>
    /// Launches an interactive's sub-scene; the continuation runs once it is in place. One already in place is left.
    /// </summary>
    public void EnterLoadScene(string key, Action? continuation)
    {
        _interactiveSceneName = key;
        if (PreloadSceneDatasList.Find(data => data.SceneName == key) is not { } scene)
        {
            CannotEnter(key, "it is not the sub-scene of any clip");
            return;
        }

        // A scene that is already in place is not launched again, and the continuation is not run.
        if (scene.InteractiveLoadState != InteractiveLoadState.Notloaded)
            return;

        // A new visit begins, so its first return will be accepted.
        _handedBack = false;
        if (!StoryModel.TypeMapping.TryGetValue(key, out var typeName))
        {
            CannotEnter(key, "it has no type mapping; register it with StoryModel.AddTypeMapping");
            return;
        }

        // Checked before launching, because the built-in launcher would only log a missing type
        // and run the scene without its script; here the story plays on instead.
        if (StorySubSceneLauncher.IsMissingFromCode(typeName))
        {
            CannotEnter(key, $"its type mapping names \"{typeName}\", which the sub-app's code does not contain");
            return;
        }

        // PreloadComplete is what UnloadScene requires, so it is set before the continuation,
        // which may already lead to a return.
        var animation = new StoryTransAnimation(() =>
        {
            scene.InteractiveLoadState = InteractiveLoadState.PreloadComplete;
            StartLoad = false;
            continuation?.Invoke();
        });
        try
        {
            _typeShell = StorySubSceneLauncher.FindScriptLauncher();
            // The handle is the launch, not the scene: for the built-in launcher its Result stays
            // empty until the sub-scene is in place. With no launcher type in the sub-app's code,
            // Launch uses the built-in one.
            _funObject = scene.PreloadHandle = StorySubSceneLauncher.Launch(_typeShell, typeName, key, animation);
        }
        catch (Exception failure)
        {
            CannotEnter(key, failure.Message);
            return;
        }

        // Launch returns before loading has finished, so a later failure has to be awaited
        // separately.
        WatchLaunch(key, scene.PreloadHandle).Forget();
    }

    /// <summary>Unloads the sub-scene of that launch; false, with nothing run, when it is not in place.</summary>
    public bool UnloadScene(string key, Action? continuation)
    {
        // Matches only a scene that is in place; an unknown name, or one still loading, gives
        // false.
        if (PreloadSceneDatasList.Find(data =>
            data.SceneName == key) is not { InteractiveLoadState: InteractiveLoadState.PreloadComplete } scene)
        {
            return false;
        }

        StorySubSceneLauncher.Unload(scene.PreloadHandle);
        // The shared field is cleared only if it still holds this launch, so unloading one scene
        // does not drop the handle of a later one.
        if (_funObject == scene.PreloadHandle)
            _funObject = null;

        scene.PreloadHandle = null;
        // Back to Notloaded, which lets EnterLoadScene launch the scene again on another visit.
        scene.InteractiveLoadState = InteractiveLoadState.Notloaded;
        continuation?.Invoke();
        return true;
    }

    /// <summary>A mask interactive has returned; its sub-scene goes <paramref name="delay"/> real seconds later.</summary>
    public void ReceiveMaskInteractiveBack(object? delay)
    {
        // Copied, because playing on can enter another interactive and change the field before a
        // delayed unload runs.
        var key = _interactiveSceneName;
        // Null or a value that is not convertible counts as no delay; the integer 2 gives 2 and
        // the text "1.5" gives 1.5, whatever the machine's culture.
        var seconds = delay is IConvertible value ? value.ToSingle(CultureInfo.InvariantCulture) : 0;
        if (InteractiveParameters.Find(record => record.InteractiveType == InteractiveType.遮罩互动
            && record.MaskSceneName == key) is not { } record)
        {
            Log.Error(
                $"A mask interactive returned to \"{SubAppID}\", but no mask-interactive clip has the sub-scene \"{key}\".");
            return;
        }

        // Asked after the record is found, so a return that matches no clip does not use up the
        // visit's one return.
        if (!TakeTheReturn(key))
            return;

        Ui.MaskInteractiveBack();
        Complete(record, key);
        // Without a delay the next clip is asked for first and the sub-scene is unloaded directly
        // after it.
        if (seconds == 0)
        {
            PlayNext(null);
            UnloadScene(key, () =>
            {
                Ininteraction = false;
                Videos.PauseControlState = true;
                Ui.ShowAllButton();
                Ui.HideSlideComplete();
            });
            return;
        }

        // The sub-scene is still there during the delay while the story already plays on, so
        // button clicks are switched off until it has gone.
        Ui.DisableAllButtonClick = true;
        PlayNext(null);
        Ui.ShowAllButton();
        Ui.HideSlideComplete();
        Ininteraction = false;
        DeLayWantToExtenSion.DelayToDo(seconds, () =>
        {
            // A sub-scene already gone (a second return) leaves nothing to wait for: the buttons react again.
            if (!UnloadScene(key, () => Ui.DisableAllButtonClick = false))
                Ui.DisableAllButtonClick = false;
        }, ignoreTimeScale: false);
        Videos.PauseControlState = true;
    }

    public void ReceiveBigInteractiveBack()
    {
        var key = _interactiveSceneName;
        if (InteractiveParameters.Find(record => record.InteractiveType == InteractiveType.大互动
            && record.BigInteractiveName == key) is not { } record)
        {
            Log.Error($"A big interactive returned to \"{SubAppID}\", but no big-interactive clip has the sub-scene \"{key}\".");
            return;
        }

        if (!TakeTheReturn(key))
            return;

        Complete(record, key);
        Videos.PauseControlState = true;
        Ui.HideAllButton();
        // The transition's copy is created first, the sub-scene goes 0.5 seconds later behind it,
        // and the copy is removed after the next clip has been asked for.
        if (record.IsUseTransiction && record.TransictionObject?.GetComponent<TransictionBase>() is { } transition)
        {
            transition.CreatTransiction(copy => this.InvokeWaitForSeconds(() => UnloadScene(key, () =>
            {
                Back();
                Ui.ShowAllButton();
                Ui.HideSlideComplete();
                copy.GetComponent<TransictionBase>()?.DestoryTransiction(null);
            }), TransitionUnloadDelay), null);
            return;
        }

        // Reached with a transition wanted but no component to play it: this is logged, and the
        // sub-scene is unloaded without one.
        if (record.IsUseTransiction)
        {
            Log.Error($"The story clip \"{record.VideoName}\" asks for a transition, but its transition node has no "
                + $"{nameof(TransictionBase)}.");
        }

        UnloadScene(key, Back);

        void Back()
        {
            Ininteraction = false;
            // Tweens are killed before PlayNext, so that those which the next clip starts are not
            // killed with them.
            Tweens.KillAll();
            PlayNext(null);
        }
    }

    /// <summary>Whether this return is the first of the visit; a later one is logged and does nothing.</summary>
    private bool TakeTheReturn(string key)
    {
        if (_handedBack)
        {
            Log.Info($"The sub-scene \"{key}\" of \"{SubAppID}\" has handed back already this visit; its return, sent again, "
                + "is ignored.");
            return false;
        }

        _handedBack = true;
        return true;
    }

    /// <summary>Counts up the loading percentage each frame while a sub-scene loads; it stops at 99.</summary>
    public void StartLoadNumber()
    {
        // Must be true before the routine starts, or its loop would end at once.
        StartLoad = true;
        StartRoutine(LoadNumber());
    }

    public void StopLoadNumber() => StartLoad = false;

    protected override void OnStart()
    {
        // Set first, because the counters and the interactives' stored progress use it as their
        // key prefix.
        SubAppID = SubAppSystem.CurrentSubApp?.Id ?? "";
        if (MaskStoryEventBaseDeal is null)
            MaskStoryEventBaseDeal = Node.AddComponent<MaskStoryEventDealOne>();

        MaskStoryEventBaseDeal.Init();
        var caster = StoryEvent.StoryCaster;
        caster.Add(StoryEvent.LITTLE_INTERACTIVE_COMPLETE, ReceiveLittleInteractiveComplete);
        caster.Add(StoryEvent.BIG_INTERACTIVE_BACK, ReceiveBigInteractiveBack);
        caster.Add(MaskStoryEvent.MASK_INTERACTIVE_BACK, ReceiveMaskInteractiveBack);
        // Counting and expanding wait for the end of the frame, which leaves the frame's other
        // work to run first.
        this.InvokeWaitForEndOfFrame(() =>
        {
            if (EnterStorySend)
                Count(EnterSuffix, EnterStorySendKey);

            ExpandParameters();
        });
    }

    /// <summary>
    /// The type mapping, the hub and the caster are static and outlive this component; what it
    /// registered there would otherwise still lead to it when another story runs.
    /// </summary>
    protected override void OnDestroying()
    {
        _funObject = null;
        StoryModel.ClearTypeMapping();
        MaskStoryEvent.CleanAction();
        var caster = StoryEvent.StoryCaster;
        caster.Remove(StoryEvent.LITTLE_INTERACTIVE_COMPLETE);
        caster.Remove(StoryEvent.BIG_INTERACTIVE_BACK);
        caster.Remove(MaskStoryEvent.MASK_INTERACTIVE_BACK);
    }

    /// <summary>
    /// Adds one to a stored counter and sends it, or "15+" from 16 on; a counter that is not a number starts again.
    /// </summary>
    private void Count(string suffix, string eventId)
    {
        var data = StoryModel.Data;
        var key = SubAppID + suffix;
        var stored = data.StringValue[key];
        var count = 1;
        if (!string.IsNullOrEmpty(stored))
        {
            // NumberStyles.None accepts digits alone, so "-3" or " 4" is logged and starts again
            // at 1. The upper bound keeps the addition below from overflowing.
            if (int.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out var before) && before < int.MaxValue)
            {
                count = before + 1;
            }
            else
            {
                Log.Error($"The story counter \"{key}\" of \"{SubAppID}\" holds \"{stored}\", which is not a count; it starts "
                    + "again at 1.");
            }
        }

        // The exact count is stored and only the sent text is capped: a stored "14" becomes "15"
        // and sends "15", while a stored "15" becomes "16" and sends "15+".
        data.StringValue[key] = count.ToString(CultureInfo.InvariantCulture);
        MaskStorySave.Flush();
        StoryPlusEventCollect.Sends(eventId, StorySendTitle, count <= CountShownUpTo
            ? count.ToString(CultureInfo.InvariantCulture) : CountAbove);
    }

    /// <summary>
    /// Makes a clip from each record, in the same order, and hands the list to the video manager
    /// once the loop has also filled the preload list and the total time.
    /// </summary>
    private void ExpandParameters()
    {
        var list = new List<MaskVideoParameter>(InteractiveParameters.Count);
        foreach (var record in InteractiveParameters)
        {
            var clip = new MaskVideoParameter(record)
            {
                Url = StoryModel.GetVideoPath(record.VideoName, SubAppManUtil.PART_DEFAULT) ?? "",
                VideoLenth = record.VideoLenth,
                IsLoop = record.InteractiveType == InteractiveType.小互动,
            };
            // Plain videos and little interactives have no sub-scene, so they get no preload
            // entry.
            switch (record.InteractiveType)
            {
                case InteractiveType.遮罩互动:
                    clip.IsTrigger = true;
                    if (record.IsUseUrl)
                        clip.LoadLeveSceneUrl = record.LoadLeveSceneUrl;
                    else
                        clip.LoadLeveSceneName = record.MaskSceneName;

                    PreloadSceneDatasList.Add(new PreloadSceneData(record.MaskSceneName, record.InteractiveType,
                        InteractiveLoadState.Notloaded));
                    // Read under the same key that Complete later updates when the interactive
                    // returns.
                    record.ReadDataInitInteractivePersistence(SubAppID, record.MaskSceneName);
                    break;
                case InteractiveType.大互动:
                    PreloadSceneDatasList.Add(new PreloadSceneData(record.BigInteractiveName, record.InteractiveType,
                        InteractiveLoadState.Notloaded));
                    record.ReadDataInitInteractivePersistence(SubAppID, record.BigInteractiveName);
                    break;
            }

            // A little interactive's clip loops, so its length says nothing about playing time and
            // is left out: videos of 10 and 20 with a little one of 5 add 30.
            if (record.InteractiveType != InteractiveType.小互动)
                Ui.VideoPlayAllTime += record.VideoLenth;

            list.Add(clip);
        }

        Videos.Init(list);
    }

    private void ReceiveLittleInteractiveComplete()
    {
        // Uses the current clip, so it has to run before PlayNext moves on to another.
        Videos.currentVideoData?.MaskInteractiveParameter.LittleInteractive?.GetComponent<MaskStoryInteractiveBase>()
            ?.OnDisableInteractive();
        MaskStoryBgmManager.Ins.SmallerInteractComplete();
        PlayNext(null);
        Ininteraction = false;
    }

    private static void Complete(MaskInteractiveParameter record, string key)
    {
        record.UpdateInteractivePersistence(SubAppID, key);
        Ui.UpdateSlideShowImage(record);
    }

    private IEnumerator LoadNumber()
    {
        Ui.StartLoadNumber();
        var count = 0;
        while (StartLoad)
        {
            // The first frame shows 1; at 98 the test still passes and 99 is shown, after which
            // the number holds until StartLoad is cleared.
            if (count <= LoadShownUpTo)
                Ui.UpdateLoadNumber(++count);

            yield return null;
        }

        // Loading that ends early, say at 40, jumps to 99 for one frame before the display is
        // stopped.
        Ui.UpdateLoadNumber(LoadShownUpTo + 1);
        yield return null;
        Ui.StopLoadNumber();
    }

    /// <summary>A launch that fails later, as one whose scene does not load, is handled as one that fails at once.</summary>
    private async Task WatchLaunch(string key, object? launched)
    {
        if (await StorySubSceneLauncher.FailureOf(launched) is not { } failure)
            return;

        // The handle is compared so that the late failure of a launch since unloaded or replaced
        // does not move the story on.
        if (PreloadSceneDatasList.Find(data => data.SceneName == key) is { } scene && scene.PreloadHandle == launched)
        {
            scene.PreloadHandle = null;
            CannotEnter(key, failure.Message);
        }
    }

    /// <summary>The story plays on as though the interactive had not been there.</summary>
    private void CannotEnter(string key, string reason)
    {
        Log.Error($"The interactive \"{key}\" of \"{SubAppID}\" cannot be entered: {reason}");
        // The handler set this before launching; left true, it would block the next interactive.
        // The caller's continuation is not run on this way out.
        Ininteraction = false;
        StartLoad = false;
        Ui.MaskInteractiveBack();
        Ui.SetOnClickImage();
        Ui.ShowAllButton();
        PlayNext(null);
    }
}
