/*
 * Runs the on-screen controls while a mask story plays. OnStart wires the buttons. After that
 * OnFrame turns touches into group fades, unless HoldGroups has suspended that, and reports the
 * playing position. A slide image or lessons jump stops the fades, raises OnclickImage and has
 * MaskVideoManager play the chosen clip; the callback lowers the flag half a second later. Two
 * flags keep presses apart: DisableAllButtonClick during a button's pulse, and OnclickImage during
 * a jump. InitSlideSet must have run before anything that depends on completed interactives, since
 * it fills the list they are looked up in.
 */
using System.Collections;
using Lumwick.Orvu.Stories;
using Lumwick.Platform.UI;

namespace StoryPlus;

// Story scenes and sub-app code bind these members by the names that they have always had.

/// <summary>
/// The on-screen layer of a mask story: back, pause and play buttons, the slide row of interactive images, the lessons bar,
/// the dimming mask behind mask interactives, the loading percentage, and three groups that a touch fades in and out.
/// </summary>
public sealed class MaskUIStoryManager : SceneSingleton<MaskUIStoryManager>
{
    private const float FadeTime = 0.3f;
    private const float HideAfter = 3;
    private const float MaskAlpha = 0.8f;
    private const float MaskFadeTime = 0.5f;
    private const float LessonBackFadeTime = 0.01f;
    private const float ClickSettle = 0.5f;
    /// <summary>
    /// Larger than ButtonsLead, so pausing is refused a little before the buttons go: in a 10 s
    /// clip after 9.7 s, while the buttons are hidden after 9.8 s.
    /// </summary>
    private const float PauseLead = 0.3f;
    private const float ButtonsLead = 0.2f;

    public SceneNode? MaskVideo;
    public SceneNode? BackButton;
    public SceneNode? PauseButton;
    public SceneNode? PlayButton;
    public Action? PlayAction;
    public Action? PauseAction;
    public SceneNode? PausePanel;
    /// <summary>
    /// The divisor of both shares, the completed one and the playing one, so it must hold the
    /// length of the whole story before either is asked for.
    /// </summary>
    public float VideoPlayAllTime;
    public Text? ShowAlltime;
    public Text? ShowPlaytime;
    public SceneNode? Slide;
    public SceneNode? LessonsProgress;
    public SceneNode? InteractImageParent;
    public SceneNode? SlideLeftPoint;
    public SceneNode? SlideRightPoint;
    public SceneNode? SlideBg;
    public Camera? UICamera;
    public SceneNode? SlideHandle;
    public CanvasGroup? CanvasGroupNormal;
    public CanvasGroup? CanvasGroupForward;
    public CanvasGroup? CanvasGroupForWardThree;
    /// <summary>
    /// Only read in this class: while it is true, ExitGame does nothing.
    /// </summary>
    public bool FirstExitGame;
    /// <summary>
    /// True from the start of a jump until SetOnClickImage; meanwhile further jumps and the pause
    /// action are ignored.
    /// </summary>
    public bool OnclickImage;
    /// <summary>
    /// Indexed by digit, so it needs at least ten sprites in the order 0 to 9; with fewer, the
    /// percentage is not drawn.
    /// </summary>
    public List<Sprite> NumberImage = [];
    public Image? NumberTen;
    public Image? NumberOne;
    public SceneNode? NumberPercent;
    [NotAuthored]
    public List<MaskInteractiveParameter> _MaskInteractiveParameter = [];
    /// <summary>
    /// The records that have a slide image, in story order. ExistenceCompleteInteract looks at
    /// these alone, so the list decides whether the normal group may show.
    /// </summary>
    [NotAuthored]
    public List<MaskInteractiveParameter> _maskBigAndMaskInteractive = [];
    /// <summary>
    /// The press lock shared by the three buttons and the slide images; whoever sets it must make
    /// sure that it is released again.
    /// </summary>
    public bool DisableAllButtonClick;
    public Action<float>? ListenVideoSlideValue;

    /// <summary>
    /// Positions in the record list, -1 when no record is flagged for the lessons bar;
    /// UpdateStoryLessonsPregress compares them with the index of the current clip.
    /// </summary>
    private int IndexLearn = -1;
    private int IndexPratice = -1;
    private Tween? _showTweener;
    private Tween? _hideTweener;
    private Tween? _hideTweenertwo;
    private Tween? _hideTweenerthree;
    /// <summary>
    /// True while the groups are held visible and touches do not fade them: OnFrame calls Show only
    /// when this is false.
    /// </summary>
    private bool _startShow;
    private readonly List<RaycastResult> _hits = [];
    private Action? _hide;

    public int LearnIndex => IndexLearn;

    public int PracticeIndex => IndexPratice;

    private static SceneNode? LessonRoot => Lessons?.RootGa;

    private static StoryLessonsProgress? Lessons => Ins.LessonsProgress?.GetComponent<StoryLessonsProgress>();

    /// <summary>
    /// A null lessonRoot leaves the root of the lessons bar in the state it has, where the other
    /// variants switch it on.
    /// </summary>
    public void HideAllButton() => SetButtons(back: false, pause: false, lessons: false, lessonRoot: null);

    public void OnlyShowBackButton() => SetButtons(back: true, pause: false, lessons: false, lessonRoot: null);

    public void OnlyShowBackButtonAndLessons() => SetButtons(back: true, pause: false, lessons: true, lessonRoot: true);

    public void OnlyShowLessons() => SetButtons(back: false, pause: false, lessons: true, lessonRoot: true);

    public void ShowAllButton()
    {
        // The one caller that passes slide as true; the other variants all take the slide row and
        // its images away.
        SetButtons(back: true, pause: true, lessons: true, lessonRoot: true, slide: true);
        foreach (var group in (ReadOnlySpan<CanvasGroup?>)[CanvasGroupNormal, CanvasGroupForward, CanvasGroupForWardThree])
            group?.Alpha = 1;
    }

    /// <summary>The back button: the hub slot of the current clip's kind; ignored once leaving has begun.</summary>
    public void ExitGame()
    {
        if (FirstExitGame)
            return;

        // With no current clip the switch falls to the last arm, so leaving then goes the same way
        // as from a plain video.
        var slot = MaskVideoManager.Ins.currentVideoData?.Kind switch
        {
            InteractiveType.遮罩互动 => MaskStoryEvent.StoryExitGameMaskGameAction,
            InteractiveType.小互动 => MaskStoryEvent.StoryExitGameSmalleInterAction,
            InteractiveType.大互动 => MaskStoryEvent.StoryExitGameBigInterAction,
            _ => MaskStoryEvent.StoryExitGameVideoAction,
        };
        slot?.Invoke();
    }

    /// <summary>Sets the slide row up once the first clip has started.</summary>
    public void AcountVideoLength(List<MaskInteractiveParameter> records)
    {
        _MaskInteractiveParameter = records;
        Slide?.SetActive(true);
        PauseButton?.SetActive(true);
        BackButton?.SetActive(true);
        // Kept transparent while InitSlideSet places the images, so they are not seen moving. The
        // final alpha has to be set after that call, because the call fills the list that
        // ExistenceCompleteInteract reads.
        CanvasGroupNormal?.Alpha = 0;
        InitSlideSet(records);
        CanvasGroupNormal?.Alpha = ExistenceCompleteInteract() ? 1 : 0;
    }

    public void InitSlideSet(List<MaskInteractiveParameter> records)
    {
        InitSlideShowImage(records);
        (IndexLearn, IndexPratice) = (-1, -1);
        for (var index = 0; index < records.Count; index++)
        {
            if (!records[index].IsUseLessonsJump)
                continue;

            // The first flagged record starts the learning part and the last later one the
            // practice part: flags at 2 and 5 give 2 and 5, and a further flag at 7 moves practice
            // to 7.
            if (IndexLearn < 0)
                IndexLearn = index;
            else
                IndexPratice = index;
        }
    }

    /// <summary>Spreads the slide images of the mask and big interactives evenly between the two end points.</summary>
    public void InitSlideShowImage(List<MaskInteractiveParameter> records)
    {
        _maskBigAndMaskInteractive = records.FindAll(HasSlideImage);
        var count = _maskBigAndMaskInteractive.Count;
        // Three images get the fractions 0, 0.5 and 1. A single one gets 1, the right end point,
        // which also avoids dividing by zero.
        for (var index = 0; index < count; index++)
            SetMaskInteractiveParmeterSlideUi(_maskBigAndMaskInteractive[index], SlideFraction(index, count), true);
    }

    /// <summary>
    /// Where the image of the <paramref name="index"/>th of <paramref name="count"/> interactives sits on the row.
    /// </summary>
    public static float SlideFraction(int index, int count) => index < count - 1 ? (float)index / (count - 1) : 1;

    /// <summary>
    /// Called for the whole row at set-up, and again for one record by UpdateSlideShowImage, which
    /// keeps the position and so passes a fraction that is not used.
    /// </summary>
    public void SetMaskInteractiveParmeterSlideUi(MaskInteractiveParameter record, float fraction, bool updatePosition)
    {
        if (record.InteractSlideShowImage is not { } image)
            return;

        image.Transform.SetParent(InteractImageParent?.Transform, keepWorldPose: true);
        // World positions are used on both sides, so the end points need not share a parent with
        // the images.
        if (updatePosition && SlideLeftPoint is { } left && SlideRightPoint is { } right)
            image.Transform.position = Vector3.Lerp(left.Transform.position, right.Transform.position, Scalar.Clamp01(fraction));

        var show = image.GetComponent<MaskSlideUIShowImage>();
        show?.Init(record.InteractivePersistence);
        // An image gets its click handler only once its interactive is completed, so a record
        // completed during the story becomes clickable when UpdateSlideShowImage is called for it.
        if (record.InteractivePersistence && show?.ListenseOnClick is { } listener)
            listener.GetOrAddComponent<ClickEvent>().OnClick(() => ClickSlideImage(record, show));
    }

    public void UpdateSlideShowImage(MaskInteractiveParameter record)
    {
        if (HasSlideImage(record))
            SetMaskInteractiveParmeterSlideUi(record, 0, false);
    }

    /// <summary>Hides the normal group while no interactive is completed yet; once one is, it is left as it is.</summary>
    public void HideSlideComplete()
    {
        if (!ExistenceCompleteInteract())
            CanvasGroupNormal?.Alpha = 0;
    }

    public bool ExistenceCompleteInteract()
    {
        foreach (var record in _maskBigAndMaskInteractive)
        {
            if (record.InteractivePersistence)
                return true;
        }

        return false;
    }

    /// <summary>
    /// The share of the story played up to the first interactive not yet completed; -1 before any is completed.
    /// </summary>
    public float CalculateCompleteValue()
    {
        // Small interactives and plain clips add their length without being checked. For lengths
        // 10, 20 (mask, done), 30 and 40 (big, not done) in a story of 100, the sum stops at 60
        // and the result is 0.6.
        var (sum, seen) = (0f, false);
        foreach (var record in _MaskInteractiveParameter)
        {
            if (record.InteractiveType is InteractiveType.遮罩互动 or InteractiveType.大互动)
            {
                if (!record.InteractivePersistence)
                    break;

                seen = true;
            }

            sum += record.VideoLenth;
        }

        return seen ? sum / VideoPlayAllTime : -1;
    }

    /// <summary>Enters a completed interactive from its slide image.</summary>
    public void OnClickImageVideoData(MaskInteractiveParameter record)
    {
        // The flag is tested first, so a second press during a jump changes nothing; a record that
        // no clip refers to is ignored as well.
        if (OnclickImage || ClipOf(record) is not { } clip)
            return;

        MaskStoryBgmManager.Ins.Interrupt();
        OnclickImage = true;
        // Holds the groups fully visible and cancels the pending hide, so the controls do not fade
        // out during the jump.
        StopOnClikShow();
        MaskStoryManager.Ins.StartLoadNumber();
        record.StartPauseIsJump();
        if (record.IsUseSendOnclikEvent)
        {
            StoryPlusEventCollect.Sends(record.InteractSlideShowImageEventID, MaskStoryManager.Ins.StorySendTitle,
                record.InteractSliadShowImageEvent);
        }

        MaskVideoManager.Ins.PlayVideoData(clip, () =>
        {
            SetOnClickImageLater();
            UpdateStoryLessonsPregress();
        }, false);
    }

    /// <summary>Jumps to a clip from the lessons bar.</summary>
    public void switchVideoData(VideoData clip)
    {
        if (OnclickImage)
            return;

        MaskStoryBgmManager.Ins.Interrupt();
        OnclickImage = true;
        StopOnClikShow();
        // A lessons jump can leave an interactive midway; with the flag still set, pause and play
        // would be ignored in the new clip and its last moments would not hide the buttons.
        MaskStoryManager.Ins.Ininteraction = false;
        MaskVideoManager.Ins.PlayVideoData(clip, SetOnClickImageLater, false);
    }

    /// <summary>Ends a click-started jump: the buttons react again.</summary>
    public void SetOnClickImage() => (OnclickImage, DisableAllButtonClick) = (false, false);

    public void UpdateStoryLessonsPregress()
    {
        if (Lessons is not { } lessons || MaskVideoManager.Ins.currentVideoData is not { } clip)
            return;

        var index = clip.Index;
        // With learning at 2 and practice at 5, clips 2 to 4 are learning, clips 0 and 1 are
        // other, and from clip 5 on it is practice.
        if (IndexLearn <= index && index < IndexPratice)
            lessons.EnterLearnSlide();
        else if (index < IndexPratice)
            lessons.EnterOtherSlide();
        else
            lessons.EnterPactiveSlide();
    }

    /// <summary>
    /// The share of the story played so far, each frame; the buttons go in the last moments of a clip, which a clip still being
    /// prepared, of no length yet, has not reached.
    /// </summary>
    public void UpdateVideoLenth()
    {
        var videos = MaskVideoManager.Ins;
        if (videos.currentVideoData is not { } current)
            return;

        var sum = 0f;
        // Adds the full length of each clip before the current one; the second bound keeps the
        // loop inside the list. With 10 s and 20 s behind it and the player at 5 s, the sum is 35.
        for (var index = 0; index < current.Index && index < videos.VideoDataList.Count; index++)
            sum += videos.VideoDataList[index].MaskVideoParameter.VideoLenth;

        if (current.VideoPlayer.IfAlive() is { } player)
        {
            sum += (float)player.Time;
            if (player.IsPrepared && player.Length - ButtonsLead < player.Time && !MaskStoryManager.Ins.Ininteraction)
                HideAllButton();
        }

        ListenVideoSlideValue?.Invoke(sum / VideoPlayAllTime);
    }

    /// <summary>Dims the video behind a mask interactive.</summary>
    public void EnterMaskInteractive(Action? continuation)
    {
        // Without a mask image there is nothing to wait for, so the continuation runs at once;
        // otherwise it runs when the fade has ended.
        if (MaskVideo?.GetComponent<Image>() is not { } image)
        {
            continuation?.Invoke();
            return;
        }

        MaskVideo.SetActive(true);
        var fade = image.TweenAlpha(MaskAlpha, MaskFadeTime).WithUnscaledTime();
        if (continuation is not null)
            fade.OnComplete(continuation);
    }

    /// <summary>
    /// The returned tween lets the caller wait for the fade; it is null when there is no mask
    /// image.
    /// </summary>
    public Tween? MaskInteractiveBack() => FadeMaskOut(MaskFadeTime);

    public Tween? StoryLerssonBack() => FadeMaskOut(LessonBackFadeTime);

    /// <summary>
    /// Suspends the fading on touch until StartOnClikShow is called.
    /// </summary>
    public void StopOnClikShow() => HoldGroups(start: false);

    public void StopOnClickShowSmaller() => HoldGroups(start: false);

    public void StartOnClikShow() => HoldGroups(start: true);

    public void StartLoadNumber()
    {
        NumberPercent?.SetActive(true);
        UpdateLoadNumber(0);
    }

    /// <summary>Shows the two lower digits of <paramref name="number"/>.</summary>
    public void UpdateLoadNumber(int number)
    {
        if (NumberImage.Count < 10)
            return;

        // Takes the hundreds off the tens: 57 gives 5 and 7, 123 gives 12 - 10 = 2 and 3, and 100
        // gives 0 and 0.
        NumberTen?.Sprite = NumberImage[number / 10 - number / 100 * 10];
        NumberOne?.Sprite = NumberImage[number % 10];
    }

    public void StopLoadNumber() => NumberPercent?.SetActive(false);

    /// <summary>Fades a group; a missing one is logged and gives no tween.</summary>
    public Tween? DoAlphaFada(CanvasGroup? group, float end)
    {
        if (group is null)
        {
            Log.Warning(Node.Name + ":CanvasGroup不存在");
            return null;
        }

        // Ends a fade already running on this group, or two tweens would write its alpha against
        // each other.
        Tweens.Kill(group);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{group.Node.Name}:渐变到{end}"));

        // Unscaled time keeps the fade going even when the game's time scale is zero.
        return Tweens.To(group, () => group.Alpha, value => group.Alpha = value, end, FadeTime)
            .WithEase(TweenEase.Linear).WithUnscaledTime();
    }

    public void Hide()
    {
        // Before an interactive is completed the normal group is not faded by touches, so only the
        // two forward groups go.
        if (ExistenceCompleteInteract())
            _hideTweener = DoAlphaFada(CanvasGroupNormal, 0);

        _hideTweenertwo = DoAlphaFada(CanvasGroupForward, 0);
        _hideTweenerthree = DoAlphaFada(CanvasGroupForWardThree, 0);
    }

    protected override void OnStart()
    {
        _hide = Hide;
        OnDown(PauseButton, DownPauseButton);
        OnDown(PlayButton, DownPlayButton);
        OnDown(BackButton, DownBackButton);
    }

    protected override void OnFrame()
    {
        // Only the touch handling is suspended by a hold; the playing position below is still
        // reported each frame.
        if (!_startShow)
            Show();

        UpdateVideoLenth();
    }

    private void DownPauseButton()
    {
        var manager = MaskStoryManager.Ins;
        // Sent before Press, which sets the lock: the same test here keeps a press that will be
        // ignored from being reported.
        if (!DisableAllButtonClick && manager.PauseButtonSend)
            StoryPlusEventCollect.Sends(manager.PauseButtonKey, manager.PauseButtonValue);

        Press(PauseButton, () =>
        {
            var player = MaskVideoManager.Ins.currentVideoData?.VideoPlayer.IfAlive();
            // Tested when the pulse ends, not at the press, because the clip may have reached its
            // end or an interactive may have begun meanwhile. The time test applies only when
            // there is a player; the other two stand alone.
            if (player is not null && player.Time > player.Length - PauseLead || OnclickImage || manager.Ininteraction)
                return;

            PauseButton?.SetActive(false);
            PausePanel?.SetActive(true);
            StopOnClikShow();
            PauseAction?.Invoke();
        });
    }

    private void DownPlayButton()
    {
        var manager = MaskStoryManager.Ins;
        if (!DisableAllButtonClick && manager.PlayButtonSend)
            StoryPlusEventCollect.Sends(manager.PlayButtonKey, manager.PlayButtonValue);

        Press(PlayButton, () =>
        {
            if (manager.Ininteraction)
                return;

            PausePanel?.SetActive(false);
            PauseButton?.SetActive(true);
            StartOnClikShow();
            PlayAction?.Invoke();
        });
    }

    private void DownBackButton() => Press(BackButton, ExitGame);

    /// <summary>The press of a button: ignored while every button is locked, else locked until its pulse has ended.</summary>
    private void Press(SceneNode? button, Action then)
    {
        if (DisableAllButtonClick || button is null)
            return;

        DisableAllButtonClick = true;
        button.PlayScale(() =>
        {
            // Unlocked before the action runs, so that the action finds the buttons free and a
            // lock it sets itself is kept.
            DisableAllButtonClick = false;
            then();
        }, Unlock);
    }

    private void ClickSlideImage(MaskInteractiveParameter record, MaskSlideUIShowImage image)
    {
        if (DisableAllButtonClick || image.ListenseOnClick is not { } listener)
            return;

        DisableAllButtonClick = true;
        image.OnclickSound();
        image.ShowOngoing();
        // Unlike in Press, the end of the pulse does not release the lock: once a jump starts, it
        // lasts until SetOnClickImage, so no button reacts while the clip changes.
        listener.PlayScale(() =>
        {
            OnClickImageVideoData(record);
            image.ShowActive();
        }, Unlock);
    }

    /// <summary>A press pulse that was stopped before its end, or could not start, gives the buttons back.</summary>
    private void Unlock() => DisableAllButtonClick = false;

    /// <summary>
    /// Half a second on, the click-started jump ends. The delay is a task of the story's scene, not a routine of this component,
    /// which a touch or a show switch stops.
    /// </summary>
    private static void SetOnClickImageLater() => DeLayWantToExtenSion.InvokeWaitForSeconds(ClickSettle, Ins.SetOnClickImage);

    private void Show()
    {
        if (Input.WasPointerPressed)
        {
            // Read before the fades are killed and restarted, so the decisions below rest on what
            // was visible at the press. A group at 0.4 counts as not shown and is faded in, not
            // out.
            var (normalShown, forwardShown) = (Alpha(CanvasGroupNormal) >= 1, Alpha(CanvasGroupForward) >= 1);
            KillGroupFades();
            // Cancels the hide pending from an earlier release; the three seconds start anew when
            // this press is released.
            StopAllRoutines();
            if (ExistenceCompleteInteract())
            {
                if (!normalShown)
                    _showTweener = DoAlphaFada(CanvasGroupNormal, 1);

                if (!forwardShown)
                    FadeForward(1);

                // A press on empty screen hides groups that are fully shown, while one on a button
                // or image leaves them up so that the control can be used.
                if (normalShown && forwardShown && !OverInterface())
                    Hide();
            }
            else
            {
                if (!forwardShown)
                    FadeForward(1);

                if (normalShown && !OverInterface())
                    Hide();
            }
        }

        if (Input.WasPointerReleased)
            StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(HideAfter);
        _hide?.Invoke();
    }

    private void FadeForward(float end)
    {
        // Kept in the hide fields although the fade may also go to 1, so a later kill reaches the
        // forward fade in either direction.
        _hideTweenertwo = DoAlphaFada(CanvasGroupForward, end);
        _hideTweenerthree = DoAlphaFada(CanvasGroupForWardThree, end);
    }

    private void HoldGroups(bool start)
    {
        // Set to hold for the stop variants and to release for the start one; both first bring the
        // groups to full alpha.
        _startShow = !start;
        KillGroupFades();
        StopAllRoutines();
        if (ExistenceCompleteInteract())
            CanvasGroupNormal?.Alpha = 1;

        CanvasGroupForward?.Alpha = 1;
        if (CanvasGroupForWardThree is { } third)
        {
            // KillGroupFades leaves this tween out, so it is ended here; otherwise it would go on
            // to overwrite the alpha set next.
            _hideTweenerthree?.Kill();
            third.Alpha = 1;
        }

        // On release the groups go after the usual delay even if the screen is not touched again.
        if (start)
            StartRoutine(HideLater());
    }

    private void KillGroupFades()
    {
        _showTweener?.Kill();
        _hideTweener?.Kill();
        _hideTweenertwo?.Kill();
    }

    private bool OverInterface()
    {
        // Without an event system no interface can be hit, so the press counts as one on empty
        // screen.
        if (EventSystem.Current is not { } events)
            return false;

        _hits.Clear();
        // The first touch wins over the pointer position, which serves when there are no touches.
        var position = Input.Touches.Count > 0 ? Input.Touches[0].Position : Input.PointerPosition;
        events.RaycastAll(position, _hits);
        return _hits.Count > 0;
    }

    private Tween? FadeMaskOut(float time)
    {
        if (MaskVideo?.GetComponent<Image>() is not { } image)
            return null;

        // The callback keeps this node, so it switches off the one that was faded even if the
        // field has changed by then. The node stays active until the fade completes, or the
        // dimming would vanish at once.
        var mask = MaskVideo;
        return image.TweenAlpha(0, time).WithUnscaledTime().OnComplete(() => mask.SetActive(false));
    }

    private void SetButtons(bool back, bool pause, bool lessons, bool? lessonRoot, bool slide = false)
    {
        BackButton?.SetActive(back);
        PauseButton?.SetActive(pause);
        Slide?.SetActive(slide);
        InteractImageParent?.SetActive(slide);
        LessonsProgress?.SetActive(lessons);
        // Closed by every variant, so a change of buttons also takes down a pause panel left open.
        PausePanel?.SetActive(false);
        if (lessonRoot is { } root)
            LessonRoot?.SetActive(root);
    }

    /// <summary>
    /// A missing group counts as fully transparent, so it is never taken for shown.
    /// </summary>
    private static float Alpha(CanvasGroup? group) => group?.Alpha ?? 0;

    /// <summary>
    /// The "or" joins the two types inside the pattern, so the image is required for both; small
    /// interactives and plain clips have no place on the row.
    /// </summary>
    private static bool HasSlideImage(MaskInteractiveParameter record) =>
        record.InteractSlideShowImage is not null && record.InteractiveType is InteractiveType.遮罩互动 or InteractiveType.大互动;

    /// <summary>
    /// Gives null when no clip carries the record, which the caller takes as nothing to play.
    /// </summary>
    private static VideoData? ClipOf(MaskInteractiveParameter record) =>
        MaskVideoManager.Ins.VideoDataList.Find(clip => clip.MaskInteractiveParameter == record);

    private static void OnDown(SceneNode? button, Action action) => button?.GetOrAddComponent<DownEvent>().OnDown(action);
}
