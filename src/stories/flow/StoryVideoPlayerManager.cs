/*
 * Runs a story as a chain of clips, from setup to the report that it is complete. Begin checks the
 * clip list, hands every clip to VideoPlayerManager and waits; PrepareCompleted starts playback
 * once enough players are ready. From then on the players' events drive it: LoopPointReached ends
 * a clip and either moves on through PlayNext or enters a big interactive, while an idle clip
 * loops until its little interactive reports completion. When PlayNext finds no further clip, End
 * reports completion and leaves. _isInteractiving, _hasExited and _hasEnded are shared by these
 * callbacks and decide which of them may still act.
 */
using System.Collections;
using Lumwick.Orvu.Product;
using Lumwick.Platform.UI;

namespace Story;

/// <summary>
/// Drives a story's chain of clips: it prepares the players, plays the clips in order, runs the little interactive of each
/// idle clip, enters big interactives as sub-scenes, and reports the story's completion at the end.
/// </summary>
public sealed partial class StoryVideoPlayerManager : SceneSingleton<StoryVideoPlayerManager>, IValidated
{
    public const string CompletionQuery = "zelk/subpackageComplete";
    public const string CompletionEvent = "0811169E-25DC-6237-0A49-C6F7BEB4DEBF";

    /// <summary>
    /// Window is the usual number of prepared players; OnAwake takes SmallWindow instead when free
    /// memory is at most SmallMemoryMb.
    /// </summary>
    private const int Window = 3;
    private const int SmallWindow = 2;
    private const int SmallMemoryMb = 1535;
    private const float StepPause = 0.1f;

    /// <summary>
    /// Zero-based index of the clip to start with: 2 starts at video_3. Begin refuses a value
    /// outside 0 to Count - 1, so an empty list is refused too.
    /// </summary>
    public int SkipIndex;
    /// <summary>
    /// The order is the playing order and also gives the file names, so moving an entry changes
    /// which video it plays.
    /// </summary>
    public List<InteractiveParameter> InteractiveParameters = [];

    private readonly List<RaycastResult> _pointerHits = [];
    private StoryVideoPlayerUI _ui = null!;
    private int _currentInteractiveIndex;
    private InteractiveParameter? _currentInteractiveParameter;
    /// <summary>
    /// True during a little interactive as well as a big one. It keeps taps from showing the
    /// controls and a second big interactive from being entered.
    /// </summary>
    private bool _isInteractiving;
    private int _prepareNum = Window;
    /// <summary>
    /// Counts completed preparations and is not reset here; playback starts when it equals
    /// _prepareTarget.
    /// </summary>
    private int _prepareCompleteNum;
    private int _prepareTarget;
    private SceneNode? _uiCanvas;
    private SceneNode? _videoPlayCamera;
    private SceneNode? _currentLittleInteractive;
    /// <summary>
    /// Set while the little interactive's copy exists but must stay hidden until the players stop
    /// bridging.
    /// </summary>
    private bool _littleInteractiveWaits;
    private Wait _stepWait = null!;
    /// <summary>
    /// UnloadBigInteractive clears this before PlayNext and waits until NextStarted sets it, so the
    /// mask does not open before the next clip runs.
    /// </summary>
    private bool _isVideoStartPlay;
    /// <summary>
    /// Once set, mask callbacks, clip ends, clip failures and new entries into a big interactive
    /// are ignored.
    /// </summary>
    private bool _hasExited;
    /// <summary>
    /// Set when no clip follows. It also releases UnloadBigInteractive, which would otherwise wait
    /// for a start that never comes.
    /// </summary>
    private bool _hasEnded;
    private ScriptRuntime.ITypeShell? _typeShell;
    private object? _funObject;
    private StoryTransAnimation? _animation;
    /// <summary>
    /// Tells LaunchFailed whether the mask has already closed and has to be opened again.
    /// </summary>
    private bool _maskClosed;
    /// <summary>
    /// The delegates given to the story caster are kept for OnDestroying to remove; null means that
    /// Subscribe did not get that far.
    /// </summary>
    private Action? _littleComplete;
    private Action? _bigBack;
    /// <summary>
    /// Null until a big interactive has registered the back key, so leaving and destroying
    /// unregister only after a registration.
    /// </summary>
    private Func<bool>? _escape;

    /// <summary>The clip playing now.</summary>
    public int CurrentIndex => _currentInteractiveIndex;

    /// <summary>The size of the window of prepared players.</summary>
    public int WindowSize => _prepareNum;

    public bool IsInteractiving => _isInteractiving;

    public bool HasExited => _hasExited;

    /// <summary>The first clip's picture, for which a story's scene may keep the loading view up.</summary>
    public FirstPicture FirstPicture { get; } = new();

    /// <summary>Whether the debug panel's fast forward may act: the clips ahead are prepared.</summary>
    public bool IsFastForward =>
        _prepareCompleteNum - _currentInteractiveIndex >= _prepareNum || _prepareCompleteNum == InteractiveParameters.Count;

    /// <summary>Shows or hides the story's canvas and video camera, and enables or disables the debug panel.</summary>
    public void ShowHide(bool show)
    {
        _uiCanvas?.SetActive(show);
        _videoPlayCamera?.SetActive(show);
        // Begin adds the component in debug mode only, so outside it there is usually nothing to
        // switch.
        if (GetComponent<StoryCheat>() is { } cheat)
            cheat.Enabled = show;
    }

    /// <summary>Jumps from a progress node into the big interactive of that clip.</summary>
    public void EnterBigInteractive(int index)
    {
        if (_isInteractiving || _hasExited)
            return;

        // For another clip the players, the index and the parameter must move together before
        // anything reads CurrentName, or the event and the launch would name the old clip. For the
        // current clip the players stay as they are.
        if (index != _currentInteractiveIndex)
        {
            StoryBgmManager.Ins.ClearBgm();
            VideoPlayerManager.Ins.Reroad(index);
            _currentInteractiveIndex = index;
            _currentInteractiveParameter = InteractiveParameters[index];
        }

        StoryEventCollectManager.Ins.ClickEnterBigInteractive(CurrentName);
        EnterBigInteractive();
    }

    /// <summary>Enters the current clip's big interactive again.</summary>
    public void Reenter()
    {
        if (_hasExited)
            return;

        StoryEventCollectManager.Ins.VideoEnterBigInteractive(CurrentName);
        EnterBigInteractive();
    }

    public void Back()
    {
        Exit(false);
        _hasExited = true;
    }

    /// <summary>Leaves the story: with the completion query when it is complete, then through the custom exit or Quit.</summary>
    public void Exit(bool complete)
    {
        // When the first picture defers the leave, nothing is reported yet; the callback repeats
        // Exit with the same value of complete.
        if (FirstPicture.DefersLeave(this, () => Exit(complete)))
            return;

        var subApp = SubAppSystem.CurrentSubApp;
        if (complete)
            Cast.Default.Query(CompletionQuery, subApp?.Id);

        TempData.SetBool(StoryModel.COMPLETE_STATE, complete, oneTimeUse: true);
        if (StoryEvent.CustomExitEvent is { } custom)
        {
            // Cleared before it is called, so a custom exit serves one leave and a nested Exit
            // cannot run it again.
            StoryEvent.CustomExitEvent = null;
            custom();
        }
        else
        {
            subApp?.Caster.Send(MessageNames.Quit);
        }
    }

    /// <summary>The back key while a big interactive is shown.</summary>
    public bool Escape()
    {
        BackFromBigInteractive();
        return true;
    }

    protected override void OnAwake()
    {
        // Created here because Progress, started from Begin, yields it; UnloadBigInteractive
        // shares it.
        _stepWait = Wait.Seconds(StepPause);
        if (Sys.InfoIfAvailable is { } info && info.FreeMemoryMB <= SmallMemoryMb)
            _prepareNum = SmallWindow;
    }

    protected override void OnStart() => Begin();

    protected override void OnFrame()
    {
        // Goes before the check below, because an idle clip sets _isInteractiving and that check
        // would return before the waiting copy is shown.
        ShowWaitingLittleInteractive();
        if (!Input.WasPointerPressed || _isInteractiving || IsOverInterface())
            return;

        _ui.Show();
    }

    protected override void OnDestroying()
    {
        FirstPicture.Abandon();
        // With the field cleared, a launch failure that arrives later no longer matches in
        // WatchLaunch and is dropped.
        _funObject = null;
        StoryModel.ClearTypeMapping();
        // The caster is reached through a static member and can outlive this scene, so handlers
        // left on it could call into a destroyed story.
        var caster = StoryEvent.StoryCaster;
        if (_bigBack is not null)
            caster.Remove(StoryEvent.BIG_INTERACTIVE_BACK, _bigBack);

        if (_littleComplete is not null)
            caster.Remove(StoryEvent.LITTLE_INTERACTIVE_COMPLETE, _littleComplete);

        // A story destroyed while a big interactive shows must leave no back-key handler behind.
        if (_escape is not null)
            EscapeHandler.UnRegisterHandler(_escape);

        Aud.RemoveChannel(StoryAudio.BgmChannel);
        Aud.RemoveChannel(StoryAudio.VoiceChannel);
        Aud.RemoveChannel(StoryAudio.SoundChannel);
        Aud.RemoveChannel(StoryBgmManager.ChannelName);
    }

    /// <summary>
    /// Empty while no clip is current and for a clip without a big interactive; LoopPointReached
    /// takes an empty name as "go on to the next clip".
    /// </summary>
    private string CurrentName => _currentInteractiveParameter?.BigInteractiveName ?? "";

    private void Begin()
    {
        try
        {
            StoryModel.ButtonState = true;
            _uiCanvas = Transform.Find("Canvas")?.Node;
            _videoPlayCamera = Transform.Find("VideoPlayer/VideoPlayerCamera")?.Node;
            // Must be set before Subscribe, which attaches handlers to it.
            _ui = StoryVideoPlayerUI.Ins;
            if (StoryModel.IsDebug)
                Node.AddComponent<StoryCheat>();

            StartRoutine(Progress());
            // Handlers are attached before Init, so preparations completed during that call are
            // counted.
            Subscribe();

            var story = SubAppSystem.CurrentSubApp?.Id;
            // Checked before the loop below, which reads IsIdle of each entry and would throw on a
            // null one.
            if (Refusal() is { } refusal)
            {
                Refuse($"The story \"{story}\" cannot start: {refusal}.");
                return;
            }

            if (SkipIndex < 0 || SkipIndex >= InteractiveParameters.Count)
            {
                Refuse($"The story \"{story}\" starts at clip {SkipIndex} of {InteractiveParameters.Count}.");
                return;
            }

            var players = VideoPlayerManager.Ins;
            var clips = new List<VideoPlayerParameter>(InteractiveParameters.Count);
            for (var i = 0; i < InteractiveParameters.Count; i++)
            {
                var idle = InteractiveParameters[i].IsIdle;
                var file = ClipFile(i, idle);
                // Every clip is looked up before the players get any, including clips before
                // SkipIndex, so one missing file stops the story at its start and not halfway.
                if (StoryModel.GetVideoPath(file, null) is not { } url)
                {
                    Refuse($"The story \"{story}\" has no clip \"{file}\".");
                    return;
                }

                // The list keeps the order of InteractiveParameters, so one index serves both.
                // Only idle clips loop, since they last until the child completes the interactive.
                clips.Add(new() { Url = url, IsLoop = idle });
            }

            _currentInteractiveIndex = SkipIndex;
            // Near the end fewer clips remain than the window holds: with 10 clips, SkipIndex 8
            // and a window of 3, the target is min(3, 2) = 2. It is set before Init because a
            // target still at 0 would never equal a count that starts at 1.
            _prepareTarget = Math.Min(_prepareNum, InteractiveParameters.Count - SkipIndex);
            players.Init(clips, _prepareNum - 1, SkipIndex);
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
            Leave();
        }
    }

    private void Refuse(string why)
    {
        Log.Error(why);
        Leave();
    }

    /// <summary>A story that cannot set up its clips leaves, rather than wait for a clip that never comes.</summary>
    private void Leave()
    {
        _hasExited = true;
        Exit(false);
    }

    /// <summary>Refuses a clip list with a hole, which the scene's reader reports with the file and the place.</summary>
    void IValidated.OnValidate()
    {
        if (Refusal() is { } refusal)
            throw new InvalidDataException(refusal);
    }

    /// <summary>What the clip list holds that no story can play, or null.</summary>
    private string? Refusal() =>
        InteractiveParameters.FindIndex(clip => clip is null) is var missing and >= 0
            ? $"interactiveParameters[{missing}] is null" : null;

    /// <summary>Clip i is "video_" + (i + 1) + ".mp4", or + "_idle.mp4" for an idle clip.</summary>
    public static string ClipFile(int index, bool idle) => $"video_{index + 1}{(idle ? "_idle" : "")}.mp4";

    private void Subscribe()
    {
        var players = VideoPlayerManager.Ins;
        players.PrepareCompletedAction += PrepareCompleted;
        players.StartedAction += FirstStarted;
        players.LoopPointReachedAction += LoopPointReached;
        players.FailedAction += ClipFailed;
        _ui.ReenterAction += Reenter;
        _ui.BackAction += Back;
        _ui.PlayAction += StoryVideoPlayerEvent.Ins.RaisePlay;
        _ui.PauseAction += StoryVideoPlayerEvent.Ins.RaisePause;
        _ui.EnterBigInteractiveAction += EnterBigInteractive;
        (_bigBack, _littleComplete) = (BackFromBigInteractive, LittleInteractiveComplete);
        StoryEvent.StoryCaster.Add(StoryEvent.BIG_INTERACTIVE_BACK, _bigBack);
        StoryEvent.StoryCaster.Add(StoryEvent.LITTLE_INTERACTIVE_COMPLETE, _littleComplete);
    }

    private IEnumerator Progress()
    {
        while (true)
        {
            VideoPlayerManager.Ins.ProgressRefresh();
            yield return _stepWait;
        }
    }

    private void PrepareCompleted()
    {
        _prepareCompleteNum++;
        if (StoryModel.IsDebug)
            Log.Info("预加载完成数..." + _prepareCompleteNum);

        // Equality lets playback start once: with a target of 3, completions 1 and 2 wait, 3
        // plays, and 4 onwards are only counted.
        if (_prepareCompleteNum != _prepareTarget)
            return;

        _currentInteractiveParameter = InteractiveParameters[_currentInteractiveIndex];
        VideoPlayerManager.Ins.PlayByIndex(0);
    }

    private void FirstStarted()
    {
        // Handles the first start alone; later starts are taken by NextStarted, which PlayNext
        // attaches each time.
        VideoPlayerManager.Ins.StartedAction -= FirstStarted;
        FirstPicture.Show();
        StoryVideoPlayerEvent.Ins.RaiseVideoStartPlay(_currentInteractiveIndex);
        CheckIsIdle();
        StoryCommon.InvokeWaitForSeconds(this, () => Cast.Default.Send(StoryEvent.VIDEO_START_PLAY), StepPause);
    }

    private void CheckIsIdle()
    {
        // Called for the first clip and after each step, so controls and flag fit the new clip. An
        // idle clip sets _isInteractiving even without a template, and only
        // LITTLE_INTERACTIVE_COMPLETE then moves the story on.
        if (_currentInteractiveParameter is not { IsIdle: true } clip)
        {
            _ui.VideoPlay();
            return;
        }

        _ui.EnterLittleInteractive();
        _isInteractiving = true;
        if (clip.LittleInteractive is { } template)
        {
            // A copy is shown beside the template, so completing the interactive destroys the copy
            // and leaves the template.
            _currentLittleInteractive = Instantiation.Instantiate(template, template.Transform.Parent);
            _currentLittleInteractive.Name = template.Name;

            // Over the last picture of the clip before, it would belong to that clip: it waits for its own clip's picture.
            _littleInteractiveWaits = VideoPlayerManager.Ins.IsBridging;
            if (!_littleInteractiveWaits)
                _currentLittleInteractive.SetActive(true);
        }

        StoryVideoPlayerEvent.Ins.RaiseEnterSmallInteractive(_currentInteractiveIndex);
    }

    private void ShowWaitingLittleInteractive()
    {
        if (!_littleInteractiveWaits || VideoPlayerManager.Ins.IsBridging)
            return;

        _littleInteractiveWaits = false;
        // The copy may have been destroyed while it waited.
        if (_currentLittleInteractive.IsAlive())
            _currentLittleInteractive.SetActive(true);
    }

    private void LoopPointReached()
    {
        StoryVideoPlayerEvent.Ins.RaiseLoopPointReached(_currentInteractiveIndex);
        // An idle clip reaches this point on every loop, so the event above is raised each time
        // but the story stays where it is.
        if (_currentInteractiveParameter is null or { IsIdle: true } || _hasExited || _hasEnded)
            return;

        if (string.IsNullOrEmpty(CurrentName))
        {
            PlayNext();
            return;
        }

        StoryEventCollectManager.Ins.VideoEnterBigInteractive(CurrentName);
        EnterBigInteractive();
    }

    private void PlayNext()
    {
        var players = VideoPlayerManager.Ins;
        // Attached before the players move on so that the start is not missed, and taken off again
        // when there is no next clip.
        players.StartedAction += NextStarted;
        if (!players.PlayNext())
        {
            players.StartedAction -= NextStarted;
            End();
            return;
        }

        // The index moves only after the players have accepted the step, so it never runs past the
        // last entry here.
        _currentInteractiveIndex++;
        _currentInteractiveParameter = InteractiveParameters[_currentInteractiveIndex];
        CheckIsIdle();
    }

    private void End()
    {
        // Set before Exit, so a clip end or failure reported while the story leaves does nothing.
        _hasEnded = true;
        Analytics.Nerith.Event(CompletionEvent, TempData.GetString("CurrentSubpackageType"),
            TempData.GetString("CurrentSubpackageID"));
        StoryModel.ButtonState = false;
        Exit(true);
    }

    private void NextStarted()
    {
        VideoPlayerManager.Ins.StartedAction -= NextStarted;
        _isVideoStartPlay = true;
        StoryVideoPlayerEvent.Ins.RaiseVideoStartPlay(_currentInteractiveIndex);
    }

    private void LittleInteractiveComplete()
    {
        StoryAudio.DestroyAllAudio(AudioType.Voice);
        if (_currentLittleInteractive.IsAlive())
            _currentLittleInteractive.Destroy();

        _currentLittleInteractive = null;
        _littleInteractiveWaits = false;
        // Cleared before PlayNext, whose CheckIsIdle sets it again when the next clip is idle too;
        // the other order would wipe that out.
        _isInteractiving = false;
        PlayNext();
    }

    private void ClipFailed(string url)
    {
        // A failure after the story has ended or left must not start a second leave.
        if (_hasExited || _hasEnded)
            return;

        Log.Error($"The story leaves: its clip \"{url}\" cannot be played.");
        _hasExited = true;
        Exit(false);
    }

    private bool IsOverInterface()
    {
        // Without an event system no interface can be hit, so the tap counts as one on the story.
        if (EventSystem.Current is not { } events)
            return false;

        _pointerHits.Clear();
        events.RaycastAll(Input.PointerPosition, _pointerHits);
        return _pointerHits.Count > 0;
    }
}
