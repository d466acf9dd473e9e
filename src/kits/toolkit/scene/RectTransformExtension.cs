/*
 * Wraps reads and writes of a RectTransform in short calls, some of them chainable, and measures
 * rectangles. A single-axis setter reads a vector, swaps one component and writes the whole vector
 * back; the variants that return the rectangle call those setters first. Both measuring methods go
 * through Bounds, which turns world corners into the space it is given and boxes them.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>Copies and single components of a layout rectangle's placement, and its bounds.</summary>
public static class RectTransformExtension
{
    /// <summary>
    /// The parent and the rotation are not copied, so under another parent the same values can give
    /// another place on screen.
    /// </summary>
    public static void CopyFrom(this RectTransform rect, RectTransform other)
    {
        rect.AnchoredPosition = other.AnchoredPosition;
        rect.AnchoredPosition3D = other.AnchoredPosition3D;
        rect.AnchorMax = other.AnchorMax;
        rect.AnchorMin = other.AnchorMin;
        rect.OffsetMax = other.OffsetMax;
        rect.OffsetMin = other.OffsetMin;
        rect.Pivot = other.Pivot;
        rect.localScale = other.localScale;
        rect.SizeDelta = other.SizeDelta;
    }

    public static void SetAnchoredX(this RectTransform rect, float x) =>
        rect.AnchoredPosition = rect.AnchoredPosition with { x = x };

    public static void SetAnchoredY(this RectTransform rect, float y) =>
        rect.AnchoredPosition = rect.AnchoredPosition with { y = y };

    /// <summary>
    /// Only x of SizeDelta changes: (4, 5) with a width of 9 becomes (9, 5).
    /// </summary>
    public static void SetWidth(this RectTransform rect, float width) => rect.SizeDelta = rect.SizeDelta with { x = width };

    public static void SetHeight(this RectTransform rect, float height) => rect.SizeDelta = rect.SizeDelta with { y = height };

    public static RectTransform AnchorPosX(this RectTransform rect, float x)
    {
        rect.SetAnchoredX(x);
        return rect;
    }

    public static RectTransform AnchorPosY(this RectTransform rect, float y)
    {
        rect.SetAnchoredY(y);
        return rect;
    }

    public static RectTransform SetSizeWidth(this RectTransform rect, float width)
    {
        rect.SetWidth(width);
        return rect;
    }

    public static RectTransform SetSizeHeight(this RectTransform rect, float height)
    {
        rect.SetHeight(height);
        return rect;
    }

    /// <summary>The centre of the rectangle's bounds, in the space of <paramref name="root"/>.</summary>
    public static Vector2 GetPosInRootTrans(this RectTransform rect, Transform root) =>
        Bounds(rect, root, withChildren: false).center;

    /// <summary>The size of the bounds of the rectangle and the rectangles below it, in its own space.</summary>
    public static Vector2 GetWorldSize(this RectTransform rect) => Bounds(rect, rect, withChildren: true).size;

    /// <summary>
    /// The box is aligned to the axes of the given space, so a rectangle turned in that space can
    /// get a box larger than itself.
    /// </summary>
    private static Rect Bounds(RectTransform rect, Transform space, bool withChildren)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        // The limits start inside out, so the first corner replaces both.
        var (min, max) = (new Vector2(float.MaxValue, float.MaxValue), new Vector2(float.MinValue, float.MinValue));
        var rects = withChildren ? rect.Node.GetComponentsBelow<RectTransform>() : [rect];
        foreach (var each in rects)
        {
            each.GetWorldCorners(corners);
            foreach (var corner in corners)
            {
                // The cast drops z after the conversion. Corners (0, 0), (0, 2), (3, 2) and (3, 0)
                // end as min (0, 0) and max (3, 2), with the centre at (1.5, 1).
                var local = (Vector2)space.InverseTransformPoint(corner);
                (min, max) = (Vector2.Min(min, local), Vector2.Max(max, local));
            }
        }

        return Rect.FromMinMax(min.x, min.y, max.x, max.y);
    }
}
