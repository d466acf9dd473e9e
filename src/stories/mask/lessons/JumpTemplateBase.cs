/*
 * Plays a timed gate between story sections, then hands control to the story and the lessons bar.
 * EnterJumpTemplate resets the scene nodes and starts a chain in which each stage schedules the
 * next: RotatePointer, Hide, Title, TitleOut and Flight. Flight reveals the bar through
 * StoryLessonsProgress, runs ExitAc and, once the badge is down, calls Landed, hides the gate and
 * calls ExitJumpTemplate. The two subclasses supply the numbers, the order of exit and flight, and
 * what landing does to the bar. ExitAc has to be set before the flight begins, and again for
 * another showing, because running it clears it.
 */
using System.Collections;
using Lumwick.Orvu.Stories;
using Lumwick.Platform.UI;

namespace StoryPlus;

// Story scenes bind these members by the names that they have always had.

/// <summary>
/// A lesson gate: an alarm clock drops in and its pointer spins, the section's title pops in and out, and a badge flies into
/// the lessons bar, after which the story goes on.
/// </summary>
public abstract class JumpTemplateBase : SceneBehaviour
{
    /// <summary>
    /// Times are in seconds. The drop is over at 0.3, well before the pointer starts to turn at
    /// 0.8.
    /// </summary>
    private const float DropTime = 0.3f;
    private const float SpinAt = 0.8f;
    private const float SpinTime = 1.0f;
    private const float StillAt = 1.3f;
    private const float HideAt = 2.3f;
    private const float TitleAfterHide = 0.3f;
    private const float TitleStayChinese = 1.5f;
    private const float TitleStayInternational = 1.0f;
    private const float PopScale = 1.2f;
    private const float PopTime = 0.25f;
    /// <summary>
    /// Anchored X to which the glyphs slide as they go out. Reset hides them without moving them,
    /// so a later showing slides them in from here.
    /// </summary>
    private const float GlyphOutX = 40;
    private const float FadeTime = 0.3f;
    private const float FlightTime = 0.5f;
    private const float ShrinkTime = 0.3f;
    /// <summary>
    /// Counted from the start of the flight. The shrink (0.3) runs beside the path (0.5), not after
    /// it, so the badge has rested for about 0.3 when the gate closes.
    /// </summary>
    private const float FlightEnd = 0.8f;
    private const float EffectScale = 80;

    public Action? ExitAc;
    public StoryLessonsProgress? StoryLessonsProgress;
    public SceneNode? xue;
    public SceneNode? xi;
    public SceneNode? shi;
    public SceneNode? jian;
    public SceneNode? xueEndpos;
    public SceneNode? xiEndpos;
    public SceneNode? shiEndpos;
    public SceneNode? jianEndpos;
    public SceneNode? naozhongwai;
    public SceneNode? Pointer;
    public RectTransform? naozhongEndPOS;
    public RectTransform? naozhongInitPos;
    public RectTransform? naozhongDropPos;
    public SceneNode? yellow;
    public SceneNode? UIpos;
    public SceneNode? AllUI;
    public RectTransform? learnChooseInitPos;
    public SceneNode? LearnChoose;
    public CanvasGroup? GateGroup;
    public SceneNode? yuyin;
    /// <summary>
    /// World-space height added to the midpoint of the badge's path; 0 would make the flight a
    /// straight line.
    /// </summary>
    public float quxianPosY = 20;
    /// <summary>
    /// Overshoot in anchored units, shared by the clock as it swings to its end place and by the
    /// title glyphs as they slide in.
    /// </summary>
    public float huangchongjiange = 20;
    public SceneNode? DianliangEff;
    public RectTransform? Uiwai;
    public SceneNode? _internationalShowingLabel;
    /// <summary>
    /// Index 0 is the label shown in the Chinese flow and index 1 the one for the international
    /// flow. Read it through EffectLabel, which accepts an array that is too short.
    /// </summary>
    public SceneNode?[] _internationalEffectLabel1 = [];

    /// <summary>How far the pointer turns about its Z axis, in degrees.</summary>
    protected abstract float PointerTurn { get; }

    /// <summary>The badge's scale once it has landed on the bar.</summary>
    protected abstract float BadgeScale { get; }

    /// <summary>Whether the story goes on before the badge starts to fly, or right after.</summary>
    protected abstract bool ExitsBeforeFlight { get; }

    /// <summary>Whether the international title goes out with a second pop, as the practice gate's does.</summary>
    protected abstract bool InternationalSecondPop { get; }

    /// <summary>
    /// A field here has the same name as its type; C# still finds the static member through the
    /// type, so this works while the field is null.
    /// </summary>
    private static bool Chinese => StoryLessonsProgress.IsChinese;

    /// <summary>
    /// Paired by index with GlyphRests, so both lists must keep the same order and length. Entries
    /// may be null.
    /// </summary>
    private SceneNode?[] Glyphs => [xue, xi, shi, jian];

    private SceneNode?[] GlyphRests => [xueEndpos, xiEndpos, shiEndpos, jianEndpos];

    /// <summary>
    /// Shows the gate; <paramref name="send"/> sends <paramref name="key"/> and <paramref name="value"/> first.
    /// </summary>
    public virtual void EnterJumpTemplate(string key, string value, bool send)
    {
        // An earlier showing can leave the effect on, since the practice gate's Landed does not
        // hide it.
        DianliangEff?.SetActive(false);
        MaskUIStoryManager.Ins.HideAllButton();
        // Runs while the gate is still to be activated, so the end state of an earlier showing,
        // such as the faded group, is not seen.
        Reset();
        if (send)
            StoryPlusEventCollect.Sends(key, MaskStoryManager.Ins.StorySendTitle, value);

        Node.SetActive(true);
        RotatePointer();
    }

    public virtual void ExitJumpTemplate()
    {
    }

    /// <summary>Called when the badge has landed and the gate is hidden.</summary>
    protected abstract void Landed();

    public void WaitForSeconds(Action action, float seconds) => StartRoutine(SceneBehaviourExtension.ActionRoutine(action,
        Wait.Seconds(seconds)));

    public void WaitForEndOfFrame(Action action) => StartRoutine(SceneBehaviourExtension.ActionRoutine(action, Wait.EndOfFrame));

    private void Reset()
    {
        // Clock, pointer and badge are moved by tweens during a showing, so their starting poses
        // are restored from the marker nodes; without a marker the pose stays as it is.
        if (Rect(naozhongwai) is { } clock && naozhongInitPos is not null)
            clock.AnchoredPosition = naozhongInitPos.AnchoredPosition;

        if (Pointer is not null)
            Pointer.Transform.localRotation = Quaternion.Identity;

        yellow?.SetActive(false);
        AllUI?.SetActive(true);
        if (Rect(LearnChoose) is { } badge && learnChooseInitPos is not null)
            (badge.AnchoredPosition, badge.localScale) = (learnChooseInitPos.AnchoredPosition, learnChooseInitPos.localScale);

        foreach (var glyph in Glyphs)
            glyph?.SetActive(false);

        yuyin?.SetActive(false);
        naozhongwai?.SetActive(true);
        // Flight fades this group to 0, so without this line a second showing would be invisible
        // wherever the group covers it.
        GateGroup?.Alpha = 1;
        if (!Chinese)
        {
            _internationalShowingLabel?.SetActive(false);
            EffectLabel(1)?.SetActive(false);
        }
    }

    private void RotatePointer() => WaitForEndOfFrame(() =>
    {
        // The clock's own animation is switched on when the drop completes, so the animator does
        // not start while the tween is still moving the clock.
        if (Rect(naozhongwai) is { } clock && naozhongDropPos is not null)
            clock.TweenAnchoredPosition(naozhongDropPos.AnchoredPosition, DropTime).OnComplete(() => SetClockAnimation(true));

        ((Tween?)null)
            .DelayInvoke(SpinAt, () => Pointer?.Transform.TweenTurn(new Vector3(0, 0, PointerTurn), SpinTime)
                .WithEase(TweenEase.Linear).OnComplete(() => yellow?.SetActive(true)))
            .DelayInvoke(StillAt, () => SetClockAnimation(false))
            .DelayInvoke(HideAt, Hide);
    });

    private void Hide()
    {
        // The end of the spin shows this too, but a gate without a Pointer has no spin, so it is
        // shown here as well.
        yellow?.SetActive(true);
        if (Rect(naozhongwai) is { } clock && naozhongEndPOS is not null)
        {
            var end = naozhongEndPOS.AnchoredPosition.x;
            // The clock swings past its goal and back: with an end X of 300 and an overshoot of 20
            // it goes to 280, 320, then 300, in 1.1 seconds. The first two legs move X alone; the
            // last one also brings Y to the goal.
            Tweens.Sequence()
                .Append(clock.TweenAnchoredPosition(Axis.Horizontal, end - huangchongjiange, 0.3f).WithEase(TweenEase.OutQuart))
                .Append(clock.TweenAnchoredPosition(Axis.Horizontal, end + huangchongjiange, 0.3f).WithEase(TweenEase.Linear))
                .Append(clock.TweenAnchoredPosition(naozhongEndPOS.AnchoredPosition, 0.5f).WithEase(TweenEase.OutQuart));
        }

        // Starts beside the swing, not after it: the title appears 0.3 seconds in, while the clock
        // is still moving.
        StartRoutine(Title());
    }

    private IEnumerator Title()
    {
        yield return Wait.Seconds(TitleAfterHide);
        yuyin?.SetActive(true);
        if (!Chinese)
        {
            _internationalShowingLabel?.SetActive(true);
            EffectLabel(0)?.SetActive(false);
            EffectLabel(1)?.SetActive(true);
            yield return Wait.Seconds(TitleStayInternational);
        }
        else
        {
            EffectLabel(0)?.SetActive(true);
            var (glyphs, rests) = (Glyphs, GlyphRests);
            for (var i = 0; i < glyphs.Length; i++)
            {
                // A glyph lacking its node or its resting place is left out, while the others keep
                // the offsets and times of their own index.
                if (Rect(glyphs[i]) is not { } glyph || Rect(rests[i]) is not { } rest)
                    continue;

                glyphs[i]!.SetActive(true);
                glyph.localScale = rest.localScale;
                // Later glyphs overshoot further and arrive later. With the default 20, glyph 0
                // aims 20 past its rest in 0.2 seconds and glyph 3 aims 35 past in 0.35; the last
                // settles after 0.75, inside the 1.5 second stay.
                Tweens.Sequence()
                    .Append(glyph.TweenAnchoredPosition(rest.AnchoredPosition + new Vector2(huangchongjiange + 5 * i, 0), 0.2f
                        + 0.05f * i)
                        .WithEase(TweenEase.Linear))
                    .Append(glyph.TweenAnchoredPosition(rest.AnchoredPosition, 0.4f).WithEase(TweenEase.OutQuart));
            }

            yield return Wait.Seconds(TitleStayChinese);
        }

        TitleOut();
    }

    private void TitleOut()
    {
        // Each branch below brings the scale back to 1 after PopTime and leads to Flight exactly
        // once.
        ClockPop(PopScale);
        if (Chinese)
        {
            GlyphsOut();
            ((Tween?)null).DelayInvoke(PopTime, () => ClockPop(1)).DelayInvoke(2 * PopTime, Flight);
        }
        else if (!InternationalSecondPop)
        {
            WaitForSeconds(() => ClockPop(1), PopTime);
            WaitForSeconds(Flight, 2 * PopTime);
        }
        else
        {
            WaitForSeconds(() => ClockPop(1), PopTime);
            // The second round starts when the first is over, and Flight is scheduled from inside
            // it, so this gate takes off later than one without the second pop.
            WaitForSeconds(() =>
            {
                GlyphsOut();
                ((Tween?)null).DelayInvoke(PopTime, () => ClockPop(1)).DelayInvoke(2 * PopTime, Flight);
            }, 2 * PopTime);
        }
    }

    private void GlyphsOut()
    {
        foreach (var node in Glyphs)
        {
            // Only X is tweened, so each glyph keeps its own height. The node is hidden on
            // completion, when the slide has been seen.
            if (Rect(node) is { } glyph)
                glyph.TweenAnchoredPosition(Axis.Horizontal, GlyphOutX, PopTime).OnComplete(() => node!.SetActive(false));
        }
    }

    private void Flight()
    {
        LearnChoose?.SetActive(true);
        naozhongwai?.SetActive(false);
        var ui = MaskUIStoryManager.Ins;
        ui.StopOnClikShow();
        ui.OnlyShowLessons();
        StoryLessonsProgress?.JumpCome();
        if (GateGroup is { } group)
            Tweens.To(group, () => group.Alpha, value => group.Alpha = value, 0, FadeTime).WithEase(TweenEase.Linear);

        if (DianliangEff is { } effect && Rect(effect) is { } effectRect && LearnChoose is { } badgeNode)
        {
            // The effect is hidden and hung on the badge so that it travels along unseen until the
            // shrink completes.
            effect.SetActive(false);
            effect.Transform.SetParent(badgeNode.Transform, keepWorldPose: true);
            effectRect.AnchoredPosition = new Vector2(-2, 0);
        }

        // Neither order waits for the landing: the tweens are merely started below, so ExitAc runs
        // within this same call either way.
        if (ExitsBeforeFlight)
            Exit();

        if (LearnChoose is { } badge && UIpos is { } target)
        {
            var from = badge.Transform.position;
            var to = target.Transform.position;
            // The path bends through a raised midpoint: from (0, 0) to (100, 40) with the default
            // 20, it passes through (50, 40).
            var middle = (from + to) / 2 + new Vector3(0, quxianPosY, 0);
            badge.Transform.TweenPath([middle, to], FlightTime, PathType.CatmullRom, PathOrientation.SideScroller2D, 10)
                .WithEase(TweenEase.OutQuart);
            badge.Transform.TweenScale(Vector3.One * BadgeScale, ShrinkTime).OnComplete(() =>
            {
                if (DianliangEff is not { } landed)
                    return;

                // The effect leaves the badge at its current place, so that hiding the badge later
                // does not hide it. The scale is set after the change of parent because keeping
                // the world pose can rewrite the local scale.
                landed.Transform.SetParent(Uiwai, keepWorldPose: true);
                landed.Transform.localScale = Vector3.One * EffectScale;
                landed.SetActive(true);
            });
        }

        if (!ExitsBeforeFlight)
            Exit();

        ((Tween?)null).DelayInvoke(FlightEnd, () =>
        {
            yuyin?.SetActive(false);
            LearnChoose?.SetActive(false);
            // Landed comes before the gate is deactivated and ExitJumpTemplate after it, so an
            // override of the latter finds the gate already hidden.
            Landed();
            Node.SetActive(false);
            ExitJumpTemplate();
        });
    }

    private void Exit()
    {
        // The field is cleared before the call, so a callback that sets a new ExitAc keeps it, and
        // a second Exit does not run the old one again.
        var exit = ExitAc;
        ExitAc = null;
        exit?.Invoke();
    }

    private void SetClockAnimation(bool enabled)
    {
        if (naozhongwai?.GetComponent<Animator>() is { } animator)
            animator.Enabled = enabled;
    }

    private void ClockPop(float scale) => naozhongwai?.Transform.TweenScale(Vector3.One * scale,
        PopTime).WithEase(TweenEase.Linear);

    private SceneNode? EffectLabel(int index) => index < _internationalEffectLabel1.Length ? _internationalEffectLabel1[index]
        : null;

    /// <summary>
    /// Gives null for a missing node and also for one whose transform is not a RectTransform;
    /// callers treat both as a step to skip.
    /// </summary>
    private static RectTransform? Rect(SceneNode? node) => node?.Transform as RectTransform;
}

/// <summary>The gate that opens the learning section.</summary>
public sealed class LearnJumpTemplate : JumpTemplateBase
{
    /// <summary>
    /// Two full turns and 40 degrees more, made in one second.
    /// </summary>
    protected override float PointerTurn => -760;

    protected override float BadgeScale => 0.25f;

    protected override bool ExitsBeforeFlight => true;

    protected override bool InternationalSecondPop => false;

    protected override void Landed()
    {
        // The first call highlights the learning section and rearms the practice listener; no flag
        // is saved here.
        StoryLessonsProgress?.EnterLearnSlide();
        StoryLessonsProgress?.EnterLearnTime();
        DianliangEff?.SetActive(false);
    }
}

/// <summary>The gate that opens the practice section; reaching it counts the learning section as done.</summary>
public sealed class PrecticeJumpTemplate : JumpTemplateBase
{
    /// <summary>
    /// Two full turns and 222 degrees more, in the same second as the learning gate's turn.
    /// </summary>
    protected override float PointerTurn => -942;

    protected override float BadgeScale => 0.625f;

    protected override bool ExitsBeforeFlight => false;

    protected override bool InternationalSecondPop => true;

    protected override void Landed()
    {
        // The slide call moves the highlight to practice; the time call then saves the learning
        // flag and opens its lock.
        StoryLessonsProgress?.EnterPactiveSlide();
        StoryLessonsProgress?.EnterPracticeTime();
    }
}
