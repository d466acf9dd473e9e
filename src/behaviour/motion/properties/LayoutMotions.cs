using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace CobaltMarten;

/// <summary>The base of motions of a rectangle's pivot or anchors.</summary>
public abstract class IN_RectTransformMotion(Func<RectTransform, Vector2> get, Action<RectTransform, Vector2> set)
    : IN_ConvMotionVector<Vector2Ref, Vector2>
{
    public ComponentRef? rectTransform;

    protected override Vector2Ref GetResultRef() => PropertyOf<RectTransform>.Vector2(rectTransform, get, set);
}

/// <summary>Eases the upper anchor.</summary>
public sealed class IN_MotionRectTransformAnchorMax()
    : IN_RectTransformMotion(rect => rect.AnchorMax, (rect, value) => rect.AnchorMax = value);

/// <summary>Eases the lower anchor.</summary>
public sealed class IN_MotionRectTransformAnchorMin()
    : IN_RectTransformMotion(rect => rect.AnchorMin, (rect, value) => rect.AnchorMin = value);

/// <summary>Eases the pivot.</summary>
public sealed class IN_MotionRectTransformPivot()
    : IN_RectTransformMotion(rect => rect.Pivot, (rect, value) => rect.Pivot = value);

/// <summary>Moves a rectangle between anchored positions, given directly or by other rectangles.</summary>
public sealed class IN_MotionRectTransformAnchorPos : IN_ConvMotionVector3
{
    public ComponentRef? rectTransform;
    public bool useTransform;
    public ComponentRef? fromTransform;
    public ComponentRef? toTransform;

    protected override Vector3Ref? GetFromRef() => useTransform ? PositionOf(fromTransform) : from;

    protected override Vector3Ref? GetToRef() => useTransform ? PositionOf(toTransform) : to;

    protected override Vector3Ref GetResultRef() => PositionOf(rectTransform);

    private static Vector3Ref PositionOf(ComponentRef? holder) => PropertyOf<RectTransform>.Vector3(
        holder, rect => rect.AnchoredPosition3D, (rect, value) => rect.AnchoredPosition3D = value);
}

/// <summary>The base of motions along one axis of a rectangle.</summary>
public abstract class IN_RectTransformAxisMotion : IN_AxisPropertyMotion<RectTransform>
{
    public ComponentRef? rectTransform;

    protected override object? Target => rectTransform.Read();

    protected override MissingTarget WhenMissing => MissingTarget.Ignore;
}

/// <summary>Eases one axis of an anchored position.</summary>
public sealed class IN_MotionRectTransformAnchorPosXYZ : IN_RectTransformAxisMotion
{
    public Axis axis;

    protected override int? AxisIndex => IndexOf(axis);

    protected override Vector3 LoadVector(RectTransform target) => target.AnchoredPosition3D;

    protected override void StoreVector(RectTransform target, Vector3 value) => target.AnchoredPosition3D = value;
}

/// <summary>Eases one axis of a pivot.</summary>
public sealed class IN_MotionRectTransformPivotXY : IN_RectTransformAxisMotion
{
    public Axis2D axis;

    protected override int? AxisIndex => IndexOf(axis);

    protected override Vector3 LoadVector(RectTransform target) => target.Pivot;

    protected override void StoreVector(RectTransform target, Vector3 value) => target.Pivot = value;
}

/// <summary>Scrolls a view on both axes. An ease that overshoots scrolls past the ends.</summary>
public sealed class IN_MotionScrollRectNormalizedPos : IN_ConvMotionVector<Vector2Ref, Vector2>
{
    public ComponentRef? scrollRect;

    protected override Vector2Ref GetResultRef() => PropertyOf<ScrollView>.Vector2(
        scrollRect, view => view.NormalizedPosition, (view, value) => view.NormalizedPosition = value);
}

/// <summary>Scrolls a view on one axis, never past its ends.</summary>
public sealed class IN_MotionScrollRectNormalizedPosHV : IN_AxisPropertyMotion<ScrollView>
{
    public ComponentRef? scrollRect;
    public Axis2D axis2D;

    protected override object? Target => scrollRect.Read();

    protected override MissingTarget WhenMissing => MissingTarget.Ignore;

    protected override int? AxisIndex => IndexOf(axis2D);

    protected override Vector3 LoadVector(ScrollView target) => target.NormalizedPosition;

    protected override void StoreVector(ScrollView target, Vector3 value)
    {
        if (axis2D == Axis2D.X)
            target.HorizontalPosition = Scalar.Clamp01(value.x);
        else
            target.VerticalPosition = Scalar.Clamp01(value.y);
    }
}
