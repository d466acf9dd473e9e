/*
 * Animates UI components: a rectangle's position, an image's fill, a canvas group's alpha or a
 * layout element's size. FindTarget settles the component, and without one the tween reads and
 * writes nothing. The position tween handles vectors itself; the others inherit their flow from
 * QTMXTweenSingleValue, whose PreStart calls TryRead and whose UpdateTweener calls Write once the
 * delay is reached.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Animation;

/// <summary>Tweens the anchored position of <see cref="QTMXTweenBase.targetTransform"/> as a UI rectangle.</summary>
public sealed class QTMXTweenUIAnchoredPosition : QTMXTweenBase
{
    private RectTransform? _rect;

    protected override bool AdmitsBursts => false;

    /// <summary>
    /// The cast gives null for a transform that is not a RectTransform, and PreStart and
    /// UpdateTweener then do nothing.
    /// </summary>
    protected override void FindTarget() => _rect = targetTransform as RectTransform;

    protected override void PreStart()
    {
        if (_rect is null)
            return;

        startingValue = _rect.AnchoredPosition;
        if (useCurrentValueAsStartingValue)
            fromValue = startingValue;
    }

    protected override void UpdateTweener()
    {
        // Only x and y of currentValue are used; z is dropped.
        if (_rect is not null && accumulatedTime >= startDelay)
            _rect.AnchoredPosition = new(currentValue.x, currentValue.y);
    }

    protected override void OnFrame() => base.OnFrame();
}

/// <summary>Tweens the fill amount of the UI image of <see cref="QTMXTweenBase.targetTransform"/>.</summary>
public sealed class QTMXTweenUIImageFilledRate : QTMXTweenSingleValue
{
    private Image? _image;

    protected override bool AdmitsBursts => false;

    protected override void FindTarget() => _image = targetTransform?.Node.GetComponent<Image>();

    protected override bool TryRead(out float value)
    {
        // The 0 is only a filler for a missing image: the false returned below makes PreStart
        // leave fromValue and startingValue alone.
        value = _image?.FillAmount ?? 0;
        return _image is not null;
    }

    protected override void Write(float value)
    {
        if (_image is not null)
            _image.FillAmount = value;
    }

    protected override void OnFrame() => base.OnFrame();
}

/// <summary>Tweens the alpha of a canvas group, the assigned one or the node's.</summary>
public sealed class QTMXTweenUICanvasGroup : QTMXTweenSingleValue
{
    public CanvasGroup? canvasGroup;

    protected override bool AdmitsBursts => false;

    /// <summary>
    /// With false, PreStart does not store the group's alpha in startingValue.x; it still goes to
    /// fromValue.x when useCurrentValueAsStartingValue is set.
    /// </summary>
    protected override bool KeepsStartingValue => false;

    /// <summary>
    /// An assigned group wins over the node's. A group found here stays in the field, so a later
    /// call does not search again.
    /// </summary>
    protected override void FindTarget() => canvasGroup ??= GetComponent<CanvasGroup>();

    protected override bool TryRead(out float value)
    {
        value = canvasGroup?.Alpha ?? 0;
        return canvasGroup is not null;
    }

    protected override void Write(float value)
    {
        if (canvasGroup is not null)
            canvasGroup.Alpha = value;
    }

    protected override void OnFrame() => base.OnFrame();
}

/// <summary>Tweens one size of a layout element, the assigned one or the node's.</summary>
public sealed class QTMXTweenLayoutElement : QTMXTweenSingleValue
{
    public LayoutElement? layoutElement;
    /// <summary>
    /// Unset, this is MinWidth, the enum's zero value. It is consulted at each read and write, so
    /// changing it during a pass sends the following writes to another size, while the start still
    /// comes from the former one.
    /// </summary>
    public LayoutElementTweenTarget layoutTweenTarget;

    /// <summary>Which size of the element is tweened.</summary>
    public enum LayoutElementTweenTarget
    {
        MinWidth,
        MinHeight,
        PreferredWidth,
        PreferredHeight,
        FlexibleWidth,
        FlexibleHeight,
    }

    protected override void FindTarget() => layoutElement ??= GetComponent<LayoutElement>();

    protected override bool TryRead(out float value)
    {
        // A number outside the enum reads as 0 but still returns true when the element exists, so
        // PreStart would take 0 as the present size.
        value = layoutElement is null ? 0 : layoutTweenTarget switch
        {
            LayoutElementTweenTarget.MinWidth => layoutElement.MinWidth,
            LayoutElementTweenTarget.MinHeight => layoutElement.MinHeight,
            LayoutElementTweenTarget.PreferredWidth => layoutElement.PreferredWidth,
            LayoutElementTweenTarget.PreferredHeight => layoutElement.PreferredHeight,
            LayoutElementTweenTarget.FlexibleWidth => layoutElement.FlexibleWidth,
            LayoutElementTweenTarget.FlexibleHeight => layoutElement.FlexibleHeight,
            _ => 0,
        };
        return layoutElement is not null;
    }

    protected override void Write(float value)
    {
        if (layoutElement is null)
            return;

        // Must name the same sizes as the switch in TryRead; a new enum member needs a case in
        // both. There is no default, so an unknown number writes nothing.
        switch (layoutTweenTarget)
        {
            case LayoutElementTweenTarget.MinWidth:
                layoutElement.MinWidth = value;
                break;
            case LayoutElementTweenTarget.MinHeight:
                layoutElement.MinHeight = value;
                break;
            case LayoutElementTweenTarget.PreferredWidth:
                layoutElement.PreferredWidth = value;
                break;
            case LayoutElementTweenTarget.PreferredHeight:
                layoutElement.PreferredHeight = value;
                break;
            case LayoutElementTweenTarget.FlexibleWidth:
                layoutElement.FlexibleWidth = value;
                break;
            case LayoutElementTweenTarget.FlexibleHeight:
                layoutElement.FlexibleHeight = value;
                break;
        }
    }

    protected override void OnFrame() => base.OnFrame();
}
