/*
 * Drives the lessons bar of a story and keeps its progress. OnStart binds the clicks, opens the
 * locks whose flags are saved, installs the play listener and sets the labels. The gates then call
 * JumpCome and the Enter methods to move the highlight, while ListenPractiveComplete saves
 * practice once enough has been played. A click runs through DownButton, ClickSection and
 * ClickButton; DownButton locks the story's buttons, and a click that leads to no jump must end in
 * NoJump, which unlocks them.
 */
using Lumwick.Platform.UI;
using Story;

namespace StoryPlus;

// Story scenes bind these members by the names that they have always had.

/// <summary>
/// The lessons bar: the learning and practice sections as buttons with locks, the section of the current clip highlighted, a
/// jump to either section, and the two saved flags, learning reached and practice completed.
/// </summary>
public sealed class StoryLessonsProgress : SceneBehaviour
{
    /// <summary>
    /// Part of the saved flag's key, so changing it would make progress that is already stored
    /// unreachable.
    /// </summary>
    public const string LearnSuffix = "学习时间";
    public const string PracticeSuffix = "练习时间";

    public SceneNode? practiceUI;
    public SceneNode? practicelockUI;
    public SceneNode? learnUI;
    public SceneNode? learnlockUI;
    public SceneNode? practiceChoose;
    public SceneNode? learnChoose;
    public SceneNode? LearnSceneNode;
    /// <summary>
    /// The gate node of the practice section; ClickSection finds the clip to jump to by comparing
    /// against it.
    /// </summary>
    public SceneNode? PracticeSceneNode;
    public SceneNode? LearnSmallerText;
    public SceneNode? PraticeSmallerText;
    public SceneNode? LearnSmallerText_en;
    public SceneNode? PraticeSmallerText_en;
    public SceneNode? RootGa;
    public bool DisableClick;
    public SceneNode?[] LearnLabels = [];
    public SceneNode?[] PraticeLabels = [];
    /// <summary>
    /// True from an accepted press until its pulse ends, so a second pulse cannot start meanwhile.
    /// </summary>
    public bool _buttonState;
    /// <summary>
    /// Play fraction at which practice completes, inclusive: with 0.9, a report of 0.89 is ignored
    /// and 0.9 completes. At 0 the first report completes it.
    /// </summary>
    public float CompleteValue;
    public string CompletePractiveEventID = "";
    public string CompletePractiveEvent = "";

    /// <summary>
    /// Created on first use and kept, so that ListenPractiveComplete can tell whether the installed
    /// listener is this bar's own.
    /// </summary>
    private Action<float>? _listener;

    /// <summary>The Chinese flow is shown for the app language "zh", the international one for every other.</summary>
    public static bool IsChinese => Sys.InfoIfAvailable?.Language == "zh";

    /// <summary>
    /// The sub-app's ID comes first, so every story has its own flag: an ID of "abc" gives
    /// "abc学习时间".
    /// </summary>
    private static string LearnKey => MaskStoryManager.SubAppID + LearnSuffix;

    private static string PracticeKey => MaskStoryManager.SubAppID + PracticeSuffix;

    public void JumpCome()
    {
        RootGa?.SetActive(true);
        learnChoose?.SetActive(false);
        practiceChoose?.SetActive(false);
        ResetImage();
    }

    public void EnterLearnSlide()
    {
        RootGa?.SetActive(true);
        practiceChoose?.SetActive(false);
        learnChoose?.SetActive(true);
        // Hides the plain learning button under the highlight and, through ResetImage, brings back
        // the practice one.
        HideLearnTime();
        SetPractiveComplete();
    }

    public void EnterPactiveSlide()
    {
        RootGa?.SetActive(true);
        learnChoose?.SetActive(false);
        practiceChoose?.SetActive(true);
        HidePraticeTime();
        SetPractiveComplete();
    }

    public void EnterOtherSlide()
    {
        learnChoose?.SetActive(false);
        practiceChoose?.SetActive(false);
        RootGa?.SetActive(false);
    }

    public void EnterLearnTime()
    {
        RootGa?.SetActive(true);
        learnChoose?.SetActive(true);
    }

    public void EnterPracticeTime()
    {
        practiceChoose?.SetActive(true);
        // Reaching practice is what completes learning; no play fraction is checked for it.
        CompleteLearnTime();
    }

    public void CompleteLearnTime()
    {
        SaveFlag(LearnKey);
        // Only the learning images are restored: a full ResetImage would bring back the practice
        // button that EnterPactiveSlide has just hidden.
        ResetLearnImage();
        learnChoose?.SetActive(false);
        // The lock is opened by deactivating its node, whereas the image resets toggle just the
        // Image component, so a later reset does not close it again.
        learnlockUI?.SetActive(false);
    }

    public void CompletePracticeTime()
    {
        SaveFlag(PracticeKey);
        ResetImage();
        practiceChoose?.SetActive(false);
        practicelockUI?.SetActive(false);
    }

    /// <summary>The play-fraction listener: practice completes once the story has been played that far.</summary>
    public void ListenPractiveComplete(float fraction)
    {
        if (fraction < CompleteValue)
            return;

        CompletePracticeTime();
        if (!string.IsNullOrEmpty(CompletePractiveEvent))
            StoryPlusEventCollect.Sends(CompletePractiveEventID, CompletePractiveEvent);

        // Removing the listener keeps further reports from saving and sending the event again. The
        // comparison leaves a listener that something else has installed untouched. Entering a
        // section's slide arms it anew.
        if (MaskUIStoryManager.Ins.ListenVideoSlideValue == _listener)
            MaskUIStoryManager.Ins.ListenVideoSlideValue = null;
    }

    public void SetPractiveComplete() => MaskUIStoryManager.Ins.ListenVideoSlideValue = _listener ??= ListenPractiveComplete;

    public void ResetImage()
    {
        ResetLearnImage();
        SetImage(practiceUI, true);
        SetImage(practicelockUI, true);
        ResetCaption(PraticeSmallerText, PraticeSmallerText_en);
    }

    public void ResetLearnImage()
    {
        SetImage(learnUI, true);
        SetImage(learnlockUI, true);
        ResetCaption(LearnSmallerText, LearnSmallerText_en);
    }

    public void HideLearnTime()
    {
        // Resetting both sections first means that at most one of them is left hidden, whichever
        // was hidden before.
        ResetImage();
        SetImage(learnUI, false);
        SetImage(learnlockUI, false);
        HideCaption(LearnSmallerText, LearnSmallerText_en);
    }

    public void HidePraticeTime()
    {
        ResetImage();
        SetImage(practiceUI, false);
        SetImage(practicelockUI, false);
        HideCaption(PraticeSmallerText, PraticeSmallerText_en);
    }

    /// <summary>A press on a section button: the pulse, then the jump; ignored while the story's buttons are locked.</summary>
    public void DownButton(SceneNode node, Action action)
    {
        var ui = MaskUIStoryManager.Ins;
        if (ui.DisableAllButtonClick)
            return;

        // Locked before the pulse, so presses during the animation and the jump are ignored. In
        // this class NoJump is what unlocks it.
        ui.DisableAllButtonClick = true;
        ui.OnlyShowBackButtonAndLessons();
        if (_buttonState)
            return;

        _buttonState = true;
        node.PlayScale(() =>
        {
            _buttonState = false;
            // Must come before the action: a click that finds no clip or cannot leave ends in
            // NoJump, which shows the back button and the bar, and hiding afterwards would undo
            // that.
            ui.HideAllButton();
            action();
        }, () =>
        {
            _buttonState = false;
            NoJump();
        });
    }

    /// <summary>
    /// Passes the other section's highlight, which is switched off once the jump is made.
    /// </summary>
    public void OnClickLearn() => ClickSection(LearnSceneNode, practiceChoose);

    public void OnClickPractive() => ClickSection(PracticeSceneNode, learnChoose);

    /// <summary>
    /// Jumps to the section's clip. Inside an interactive its scene is unloaded first; when no jump happens (the scene is still
    /// loading, the section has no clip, or the interactive cannot be left), the buttons react again.
    /// </summary>
    public void ClickButton(VideoData clip, SceneNode? otherHighlight)
    {
        var manager = MaskStoryManager.Ins;
        var ui = MaskUIStoryManager.Ins;
        var current = MaskVideoManager.Ins.currentVideoData;
        bool jumped;
        // With no interactive running, or with one of the video kind, there is no scene to unload
        // and the clip is switched at once.
        if (!manager.Ininteraction || current is null || current.Kind == InteractiveType.播视频)
        {
            Jump();
            jumped = true;
        }
        else if (current.Kind == InteractiveType.小互动)
        {
            // The small interactive is reported complete before the clip changes, and no scene is
            // unloaded for it.
            StoryEvent.LittleInteractiveComplete();
            Jump();
            jumped = true;
        }
        else
        {
            // True means that the unloading was accepted; the jump itself is left to the callback,
            // so the old scene is gone before the clip is switched.
            jumped = manager.UnloadScene(current.MaskInteractiveParameter.InteractiveSceneName, () =>
            {
                Jump();
                ui.StoryLerssonBack();
            });
        }

        if (!jumped)
            NoJump();

        void Jump()
        {
            ui.switchVideoData(clip);
            otherHighlight?.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        if (!DisableClick)
        {
            OnClick(learnUI, OnClickLearn);
            OnClick(learnChoose, OnClickLearn);
            OnClick(practiceUI, OnClickPractive);
            OnClick(practiceChoose, OnClickPractive);
        }

        Init();
        SetPractiveComplete();
        InitLabel();
    }

    private void Init()
    {
        var data = StoryModel.Data;
        // Locks are only ever opened here; one whose flag is not set stays as the scene has it.
        if (data.BoolValue[LearnKey])
            learnlockUI?.SetActive(false);

        if (data.BoolValue[PracticeKey])
            practicelockUI?.SetActive(false);
    }

    private void InitLabel()
    {
        ResetCaption(LearnSmallerText, LearnSmallerText_en);
        ResetCaption(PraticeSmallerText, PraticeSmallerText_en);
        var chinese = IsChinese;
        foreach (var labels in (ReadOnlySpan<SceneNode?[]>)[LearnLabels, PraticeLabels])
        {
            // The first label is on for Chinese and off otherwise, and the second is switched on
            // for the international flow alone. An array with one label therefore shows none
            // there.
            if (labels.Length > 0)
                labels[0]?.SetActive(chinese);

            if (!chinese && labels.Length > 1)
                labels[1]?.SetActive(true);
        }
    }

    private void ClickSection(SceneNode? gate, SceneNode? otherHighlight)
    {
        // A null gate is ruled out first, since it would otherwise match a clip that has no gate
        // of its own. If several clips share the gate, the first in the list is taken.
        var clip = gate is null ? null : MaskVideoManager.Ins.VideoDataList.Find(each =>
            each.MaskInteractiveParameter.LessonsJumpSceneNode == gate);
        if (clip is null)
        {
            Log.Error($"The lessons bar of \"{MaskStoryManager.SubAppID}\" has no clip whose gate is \"{gate?.Name}\".");
            NoJump();
            return;
        }

        ClickButton(clip, otherHighlight);
    }

    /// <summary>A press that does not jump gives the child the back button and the lessons bar back.</summary>
    private static void NoJump()
    {
        var ui = MaskUIStoryManager.Ins;
        ui.DisableAllButtonClick = false;
        ui.OnlyShowBackButtonAndLessons();
    }

    private void OnClick(SceneNode? node, Action click)
    {
        if (node is not null)
            node.GetOrAddComponent<ClickEvent>().OnClick(() => DownButton(node, click));
    }

    private static void SaveFlag(string key)
    {
        // Flushed at once, so the flag does not wait for some later save.
        StoryModel.Data.BoolValue[key] = true;
        MaskStorySave.Flush();
    }

    private static void SetImage(SceneNode? node, bool enabled)
    {
        if (node?.GetComponent<Image>() is { } image)
            image.Enabled = enabled;
    }

    private static void ResetCaption(SceneNode? chinese, SceneNode? international)
    {
        if (IsChinese)
        {
            SetCaption(chinese, true);
            return;
        }

        // The international caption is toggled as a whole node, the Chinese one through its
        // graphics, which stay disabled here so that the two do not overlap.
        international?.SetActive(true);
        SetCaption(chinese, false);
    }

    private static void HideCaption(SceneNode? chinese, SceneNode? international)
    {
        if (IsChinese)
            SetCaption(chinese, false);
        else
            international?.SetActive(false);
    }

    /// <summary>Shows or hides the Chinese caption: its picture and the words on it.</summary>
    private static void SetCaption(SceneNode? node, bool enabled)
    {
        if (node is null)
            return;

        // The list is borrowed from a pool and goes back when the method ends, so it must not be
        // kept. Graphics are disabled one by one, which leaves the node itself active.
        using var _ = ListPool<Graphic>.Rent(out var graphics);
        foreach (var graphic in node.GetComponentsBelow(graphics))
            graphic.Enabled = enabled;
    }
}
