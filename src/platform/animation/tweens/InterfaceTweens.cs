/*
 * Builds each tween from a getter and a setter on the element, so the start value is read once the
 * delay is over, not when the method is called.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Platform;

/// <summary>Tweens of interface elements: where they are anchored and how opaque they are.</summary>
public static class InterfaceTweens
{
    public static Tweener TweenAnchoredPosition(this RectTransform target, Vector2 end, float seconds) =>
        Tweens.To(target, () => target.AnchoredPosition, value => target.AnchoredPosition = value, end, seconds);

    /// <summary>Moves along one axis and leaves the other as it is at each step.</summary>
    public static Tweener TweenAnchoredPosition(this RectTransform target, Axis axis, float end, float seconds) =>
        Tweens.To(
            target,
            () => Along(target.AnchoredPosition, axis),
            value => target.AnchoredPosition = With(target.AnchoredPosition, axis, value),
            end,
            seconds);

    public static Tweener TweenAlpha(this CanvasGroup target, float end, float seconds) =>
        Tweens.To(target, () => target.Alpha, value => target.Alpha = value, end, seconds);

    /// <summary>
    /// Takes the colour afresh at each step, so a change to red, green or blue during the tween is
    /// kept.
    /// </summary>
    public static Tweener TweenAlpha(this Graphic target, float end, float seconds) =>
        Tweens.To(target, () => target.Color.a, value => target.Color = target.Color.WithAlpha(value), end, seconds);

    private static float Along(Vector2 vector, Axis axis) => axis == Axis.Horizontal ? vector.x : vector.y;

    /// <summary>
    /// Replaces one component in a copy: (3, 5) with 8 on the horizontal axis gives (8, 5). Must
    /// choose the component as Along does, or a tween would read one and write the other.
    /// </summary>
    private static Vector2 With(Vector2 vector, Axis axis, float value) =>
        axis == Axis.Horizontal ? vector with { x = value } : vector with { y = value };
}
