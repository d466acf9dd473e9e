/*
 * Runs the on-screen controls of a playing story and passes presses on to the callbacks that its
 * owner sets. OnAwake finds the progress strip; OnStart wires the buttons and schedules the first
 * hide. Show and PlayShow kill what is pending, switch the nodes on and start the Hide routine,
 * which fades ControlsGroup and then switches the nodes off. Presses of the pause, play, back and
 * strip nodes share the gate StoryModel.ButtonState, which closes for the length of the press
 * pulse. Pausing moves BackButton2 and the strip into the overlay, and resuming moves them back.
 */
using System.Collections;
using Lumwick.Platform.UI;

namespace Story;

/// <summary>
/// The controls of a story: pause and back buttons that fade in on a tap and out again after 5 s, the pause overlay, the
/// back button of idle clips, the reenter button and the progress strip.
/// </summary>
public sealed class StoryVideoPlayerUI : SceneSingleton<StoryVideoPlayerUI>
{
    public const string ClickSoundResource = "Story/Sound/clicksound";

    private const float FadeTime = 0.3f;
    private const float ShowTime = 5;
    private const float PulseScale = 1.25f;
    private const float PulseTime = 0.12f;
    /// <summary>
    /// Tolerance for the alpha: Show takes 0.99 and above as visible, so a fade that ends just
    /// short of 1 still counts.
    /// </summary>
    private const float FullyShown = 0.01f;

    public SceneNode? BackButton1;
    public SceneNode? PauseButton;
    public SceneNode? ReenterButton;
    public SceneNode? BackAndPlayContainer;
    public SceneNode? PlayButton;
    public SceneNode? BackButton2;
    public CanvasGroup? ControlsGroup;

    private Tween? _showTweener;
    private Tween? _hideTweener;
    private Routine? _waitRoutine;
    private AudioClip? _clickSound;
    private StoryProgressBar? _storyProgressBar;
    /// <summary>
    /// Set by the first finished fade-out or by EnterBigInteractive, and not cleared again. Until
    /// then ShowButtons leaves the strip as it is.
    /// </summary>
    private bool _isHided;

    public Action? BackAction { get; set; }

    public Action? PlayAction { get; set; }

    public Action? PauseAction { get; set; }

    public Action? ReenterAction { get; set; }

    /// <summary>
    /// Receives the clip index of the strip node, not its position: the second node may stand for
    /// clip 7.
    /// </summary>
    public Action<int>? EnterBigInteractiveAction { get; set; }

    /// <summary>Set while the transition into a big interactive runs; back presses are swallowed then.</summary>
    public bool IsSwitching { get; set; }

    public StoryProgressBar? StoryProgressBar => _storyProgressBar;

    /// <summary>Whether the controls have been hidden at least once.</summary>
    public bool IsHided => _isHided;

    private float Alpha
    {
        get => ControlsGroup?.Alpha ?? 0;
        set
        {
            if (ControlsGroup is not null)
                ControlsGroup.Alpha = value;
        }
    }

    /// <summary>Fades the controls in and schedules their hiding; a tap on visible controls hides them.</summary>
    public void Show()
    {
        if (!StoryModel.ButtonState || BackAndPlayContainer is { ActiveSelf: true })
            return;

        Kill();
        ShowButtons();
        if (Math.Abs(Alpha - 1) <= FullyShown)
        {
            // Even with no delay the controls fade over 0.3 s before their nodes are switched off.
            _waitRoutine = StartRoutine(Hide(0));
            return;
        }

        _showTweener = FadeTo(1);
        // The 5 s run from the start of the fade-in, so full opacity lasts about 4.7 s.
        _waitRoutine = StartRoutine(Hide(ShowTime));
    }

    public IEnumerator Hide(float time)
    {
        yield return Wait.Seconds(time);
        // The nodes go inactive only when the fade completes; a Kill halfway leaves them active at
        // a partial alpha. Without a ControlsGroup there is no tween, so nothing is switched off.
        _hideTweener = FadeTo(0)?.OnComplete(() =>
        {
            PauseButton?.SetActive(false);
            BackButton2?.SetActive(false);
            _storyProgressBar?.Node.SetActive(false);
            _isHided = true;
        });
    }

    /// <summary>
    /// Does not touch the alpha, so a caller that needs the controls visible at once sets it to 1
    /// first, as DownPlayButton does.
    /// </summary>
    public void PlayShow()
    {
        Kill();
        ShowButtons();
        _waitRoutine = StartRoutine(Hide(ShowTime));
    }

    /// <summary>Kills the fades, without completing them, and the pending hide.</summary>
    public void Kill()
    {
        _showTweener?.Kill();
        _hideTweener?.Kill();
        _waitRoutine?.Stop();
        (_showTweener, _hideTweener, _waitRoutine) = (null, null, null);
    }

    public void DownPauseButton()
    {
        if (!StoryModel.ButtonState || PauseButton is null)
            return;

        StoryModel.ButtonState = false;
        // A hide that is already due would otherwise switch the pause button off during its pulse,
        // and the check below would then drop the pause.
        Kill();
        Alpha = 1;
        PlayClickSound();
        PauseButton.PlayScale(() =>
        {
            StoryModel.ButtonState = true;
            // EnterLittleInteractive or EnterBigInteractive may have switched the button off
            // during the pulse; the pause is then dropped.
            if (!PauseButton.ActiveSelf)
                return;

            // The whole group turns invisible, so the back button and an active strip must move to
            // the overlay to stay in view.
            Alpha = 0;
            BackAndPlayContainer?.SetActive(true);
            BackButton2?.Transform.SetParent(BackAndPlayContainer?.Transform, keepWorldPose: false);
            if (_storyProgressBar is { Node.ActiveSelf: true } strip && BackAndPlayContainer is not null)
            {
                strip.Transform.SetParent(BackAndPlayContainer.Transform, keepWorldPose: false);
                strip.Transform.SiblingIndex = 0;
            }

            PauseAction?.Invoke();
        }, Unlock, PulseScale, PulseTime);
    }

    public void DownPlayButton() => DownButton(PlayButton, () =>
    {
        // Reverses the moves of DownPauseButton before PlayAction runs, so that the strip and the
        // back button fade with the group again.
        BackAndPlayContainer?.SetActive(false);
        BackButton2?.Transform.SetParent(ControlsGroup?.Transform, keepWorldPose: false);
        _storyProgressBar?.Transform.SetParent(ControlsGroup?.Transform, keepWorldPose: false);
        PlayAction?.Invoke();
        Alpha = 1;
        PlayShow();
    });

    /// <summary>Click sound and press pulse, then the action, unless a transition into a big interactive runs.</summary>
    public void DownButton(SceneNode? button, Action? action)
    {
        if (!StoryModel.ButtonState || button is null)
            return;

        StoryModel.ButtonState = false;
        PlayClickSound();
        button.PlayScale(() =>
        {
            // The gate opens before the action, so the action may close it again. IsSwitching is
            // read only now, so a transition that began during the pulse also swallows the press.
            StoryModel.ButtonState = true;
            if (!IsSwitching)
                action?.Invoke();
        }, Unlock, PulseScale, PulseTime);
    }

    /// <summary>A press pulse that was stopped before its end, or could not start, gives the buttons back.</summary>
    private static void Unlock() => StoryModel.ButtonState = true;

    public void DownBackButton(SceneNode? button) => DownButton(button, () => BackAction?.Invoke());

    public void PlayClickSound()
    {
        if (_clickSound is not null)
            StoryAudio.PlaySound(_clickSound, Aud.PlayPolicy.MultipleIgnoreSameKey);
    }

    /// <summary>A strip node was pressed: a reached one enters its big interactive after its pulse.</summary>
    public void ClickNode(SceneNode node)
    {
        if (!StoryModel.ButtonState)
            return;

        var index = node.GetComponent<StoryInteractiveNode>()?.Clip ?? -1;
        // Progress is an exclusive bound, as in StoryProgressBar: with progress 3, clips 0 to 2
        // can be entered and clip 3 is refused. A node without a clip has -1 and is refused too.
        if (index < 0 || index >= StoryModel.Data.IntValue[StoryModel.PROGRESS_KEY])
        {
            Log.Info("还未解锁！");
            return;
        }

        Kill();
        Alpha = 1;
        // Unlike in DownButton, a pulse that runs to its end does not reopen the gate here; only
        // the Unlock path does. Presses therefore stay blocked while the callback starts the
        // transition.
        StoryModel.ButtonState = false;
        StoryVideoPlayerEvent.Ins.RaisePause();
        // Comes before the pulse because the child that pulses sits under the chosen look, which
        // must be active to be seen.
        node.GetComponent<StoryInteractiveNode>()?.SetState(StoryInteractiveNode.Chosen);
        PlayClickSound();
        var pulse = node.Transform.Find("Chosed/Scale")?.Node ?? node;
        pulse.PlayScale(() => EnterBigInteractiveAction?.Invoke(index), Unlock, PulseScale, PulseTime);
    }

    public void EnterLittleInteractive()
    {
        PauseButton?.SetActive(false);
        _storyProgressBar?.Node.SetActive(false);
        BackButton2?.SetActive(false);
        BackButton1?.SetActive(true);
        Alpha = 0;
    }

    public void VideoPlay() => BackButton1?.SetActive(false);

    public void EnterBigInteractive()
    {
        // Lets the next ShowButtons bring the strip back even if no fade-out has finished yet.
        _isHided = true;
        PauseButton?.SetActive(false);
        if (_storyProgressBar is { } strip)
        {
            strip.Node.SetActive(false);
            // The strip may have been pressed in the pause overlay and still be its child.
            // BackButton2 needs no such move here, as ShowButtons does it.
            strip.Transform.SetParent(ControlsGroup?.Transform, keepWorldPose: false);
        }

        BackButton1?.SetActive(false);
        BackButton2?.SetActive(false);
        Alpha = 0;
    }

    /// <summary>The reenter layout, offered to callers.</summary>
    public void BigInteractiveBack()
    {
        PauseButton?.SetActive(false);
        _storyProgressBar?.Node.SetActive(false);
        BackButton2?.SetActive(false);
        BackButton1?.SetActive(true);
        ReenterButton?.SetActive(true);
    }

    protected override void OnAwake()
    {
        _storyProgressBar = Node.GetComponentsBelow<StoryProgressBar>(includeInactive: true).FirstOrDefault();
        if (_storyProgressBar is not null)
            _storyProgressBar.DownInteractiveNodeEvent += ClickNode;

        // Clearing depth alone keeps what was drawn earlier visible behind the controls.
        if (GetComponent<Canvas>() is { WorldCamera: { } camera })
            camera.Clear = CameraClear.Depth;
    }

    protected override void OnStart()
    {
        PauseButton?.OnDown(DownPauseButton);
        PlayButton?.OnDown(DownPlayButton);
        if (ReenterButton is { } reenter)
        {
            reenter.SetActive(false);
            // Bypasses DownButton: this press has no pulse and works whatever ButtonState and
            // IsSwitching say.
            reenter.OnDown(() =>
            {
                PlayClickSound();
                reenter.SetActive(false);
                ReenterAction?.Invoke();
            });
        }

        BackButton1?.OnDown(() => DownBackButton(BackButton1));
        BackButton2?.OnDown(() => DownBackButton(BackButton2));
        _waitRoutine = StartRoutine(Hide(ShowTime));
        _clickSound = BuiltInResources.Load<AudioClip>(ClickSoundResource);
    }

    /// <summary>
    /// Stops a pending Hide as well; the next Show or PlayShow schedules a new one.
    /// </summary>
    protected override void OnDisabled() => StopAllRoutines();

    protected override void OnDestroying()
    {
        // Keeps a fade's callback from reaching nodes that are being destroyed.
        Kill();
        if (_storyProgressBar is not null)
            _storyProgressBar.DownInteractiveNodeEvent -= ClickNode;
    }

    private void ShowButtons()
    {
        PauseButton?.SetActive(true);
        BackButton2?.Transform.SetParent(ControlsGroup?.Transform, keepWorldPose: false);
        BackButton2?.SetActive(true);
        if (_isHided && _storyProgressBar is { } strip)
            strip.Node.SetActive(StoryModel.HasUnlock);
    }

    private Tweener? FadeTo(float alpha) =>
        ControlsGroup is null ? null : ControlsGroup.TweenAlpha(alpha, FadeTime).WithEase(TweenEase.Linear);
}
