/*
 * Computes a page fold from one finger position and writes it straight into a set of rectangles.
 * Reset must come first, because it gives root the page size that Update reads back. Update finds
 * the crease midway between corner and finger, then sizes and turns the masks and shadows along
 * it. No fold state is stored here: it lives in the rectangles, and each Update works the crease
 * out afresh.
 */
using System.Runtime.CompilerServices;
using Lumwick.Platform.UI;

namespace Tarnel.Paper;

/// <summary>
/// Folds the right-hand page of a spread of flat interface rectangles along the line that bisects its lower right corner and
/// the finger, placing the page's back, the page below and three shadows to match.
/// </summary>
public sealed class VirtualPaper2DUI
{
    /// <summary>
    /// About 89.91 degrees, just short of upright, so that the tangent and the divisions by the
    /// cosine in Update stay finite.
    /// </summary>
    private const double MaxFoldAngle = 1.569219946861267;
    /// <summary>
    /// Keeps the finger's distances from the corner above zero, since Update divides by both.
    /// </summary>
    private const double NearCorner = 0.001;
    private const double Degrees = 57.29578;
    private const float DiagonalShare = 0.707f;

    public RectTransform? otherMask;
    public RectTransform? other;
    public RectTransform? otherShadow;
    public RectTransform? root;
    public RectTransform? topMask;
    public RectTransform? top;
    public RectTransform? topShadow;
    public RectTransform? backMask;
    public RectTransform? back;
    public RectTransform? backShadow;
    /// <summary>
    /// How far topShadow is shifted sideways; Update also draws the back's shadow away from the
    /// crease by it.
    /// </summary>
    public float topShadowOffset = 100;
    public RectTransform? bottomMask;
    public RectTransform? bottom;
    public RectTransform? bottomShadow;
    /// <summary>
    /// How far Update shifts the bottom shadow at right angles to the crease, away from the folded
    /// corner.
    /// </summary>
    public float bottomShadowOffset = 75;

    /// <summary>Lays the sheet out flat for a two-page spread of that size.</summary>
    public void Reset(Vector2 sizeDelta)
    {
        var (w, h) = (sizeDelta.x, sizeDelta.y);
        var s = Sign(Required(root).WorldScale.x);
        // The cosine of 45 degrees makes the square's side the longer edge times about 1.414: a
        // 200 by 100 spread gives 283.
        var side = MathF.Max(w, h) / DiagonalShare;
        var page = new Vector2(w / 2, h);
        Place(otherMask, new(-w / 4, 0), page);
        Place(other, Vector2.Zero, page, scale: new(s, 1, 1));
        Place(otherShadow, new(topShadowOffset, 0), page);
        Place(root, new(w / 4, 0), page);
        Place(bottomMask, Vector2.Zero, page);
        Place(bottom, Vector2.Zero, page);
        Place(bottomShadow, new(-bottomShadowOffset, 0), page);
        Place(topMask, Vector2.Zero, new(side, side), rotation: 45);
        Place(top, Vector2.Zero, page, rotation: -45, scale: new(s, 1, 1));
        Place(topShadow, new(-s * topShadowOffset, 0), page, scale: new(-s, 1, 1));
        Place(backMask, new(0, -side), page, rotation: 45);
        Place(back, Vector2.Zero, page, scale: new(-s, -1, 1));
        Place(backShadow, Vector2.Zero, page);
    }

    /// <summary>
    /// Folds the page for a finger at <paramref name="position"/>, given from the page's centre with x to the right and y
    /// upwards, so that the page's lower right corner lies at (width / 2, −height / 2).
    /// </summary>
    public void Update(Vector2 position)
    {
        var page = Required(root);
        var (sx, sy) = (Sign(page.WorldScale.x), Sign(page.WorldScale.y));
        Required(top).localScale = new(sx, sy, 1);
        Required(back).localScale = new(-sx, -sy, 1);
        Required(bottom).localScale = new(sx, sy, 1);
        var shadow = Required(topShadow);
        shadow.localScale = new(-sx, sy, 1);
        shadow.AnchoredPosition = new(-sx * topShadowOffset, 0);

        // Taken before any mask moves, and written back at the end, so that the printed page stays
        // put while its mask shifts around it.
        var held = top!.position;
        double pw = page.SizeDelta.x, ph = page.SizeDelta.y;
        var size = new Vector2((float)pw, (float)ph);
        Required(bottomMask).SizeDelta = size;
        top.SizeDelta = size;
        Required(backMask).SizeDelta = size;

        // From here x and y are the finger's distances leftwards and upwards from the lower right
        // corner.
        var y = Clamp(position.y + ph / 2, NearCorner, 2 * ph);
        var x = Clamp(pw / 2 - position.x, NearCorner, 2 * pw);
        var area = (x * x + y * y) / 2;
        // The crease cuts the bottom edge at a and the right edge at b, both measured from the
        // corner. On a 100 by 200 page, a finger at (0, −50) gives x = y = 50, area = 2500, a = b
        // = 50, d = 50 and a crease at 45 degrees.
        var a = area / x;
        var b = area / y;
        var d = pw - a;
        var theta = Clamp(System.Math.Atan2(b, a), 0, MaxFoldAngle);
        var (c, n, t) = (System.Math.Cos(theta), System.Math.Sin(theta), System.Math.Tan(theta));
        // The product is the crease's height at the page's left edge, so this tests whether the
        // crease runs wholly above the page.
        if (a > pw && t * (a - pw) > ph)
            return;

        // Along the crease, the mask spans from the foot of the lower left corner to that of the
        // upper right one; across it, hm reaches the upper left corner. The 45 degree example
        // gives about 212 by 177.
        var wm = System.Math.Max(System.Math.Min(pw, ph), a / c + d * c + (ph - b) * n);
        var hm = System.Math.Max(a * n, ph * c + d * n);
        var phi = theta * Degrees;
        Turn(topMask!, phi);
        Turn(backMask!, phi);
        Turn(top, -phi);

        topMask!.SizeDelta = Size(wm, hm);
        // Puts the mask's lower edge on the crease, starting at the foot of the perpendicular from
        // the page's lower left corner.
        topMask.AnchoredPosition = Point(
            c * wm / 2 + d * n * n - pw / 2 - n * hm / 2,
            n * wm / 2 - d * n * c - ph / 2 + c * hm / 2);
        // Mirrors the page's centre across the crease, counted from the top mask's centre, which
        // lies hm / 2 above it.
        backMask!.AnchoredPosition = Point(0, (a - pw / 2) * n - hm / 2 - c * ph / 2);

        // Equals a / c + (ph − b) · n, the crease from the bottom edge to the foot of the upper
        // right corner, but at least the page height.
        var hs = System.Math.Max(ph, (a + (ph - b) / t) / c - c * (ph - b) / t);
        var backShade = Required(backShadow);
        backShade.SizeDelta = Size(pw, hs);
        Turn(backShade, -90 - phi);
        var m = hs / 2;
        // Once the crease passes the left edge d is negative, and the shadow moves on by the lower
        // left corner's distance from the crease.
        var nn = System.Math.Max(-d * n, 0) + topShadowOffset;
        // The crease's x on the bottom edge, held at the left edge: for pw = 100, a = 50 gives 0
        // and a = 130 gives −50.
        var k = System.Math.Max(pw / 2 - a, -pw / 2);
        backShade.AnchoredPosition = Point(k - n * nn + n * pw / 2 + c * m, ph / 2 - c * nn + c * pw / 2 - n * m);

        var bx = Sign(bottomMask!.localScale.x);
        var by = Sign(bottomMask.localScale.y);
        var bottomShade = Required(bottomShadow);
        Turn(bottomShade, 90 * by + phi * bx * by);
        bottomShade.SizeDelta = Size(pw, hs);
        var v = -d * n * c * by;
        // With by = 1, a crease left of the page (d < 0) starts the shadow at the perpendicular's
        // foot, x = d · n²; otherwise it starts at the bottom crossing, x = d.
        var above = v >= 0 ? 1 : 0;
        bottomShade.AnchoredPosition = Point(
            d * bx * (1 - c * c * above) - (pw / 2 - n * pw / 2 - c * m + n * bottomShadowOffset) * bx,
            System.Math.Max(0, v) - (c * pw / 2 + ph / 2 - n * m - c * bottomShadowOffset) * by);

        top.position = held;
    }

    private static double Clamp(double value, double min, double max) => System.Math.Min(System.Math.Max(value, min), max);

    /// <summary>
    /// Zero counts as positive, so a scale built from the result does not collapse to 0.
    /// </summary>
    private static float Sign(float value) => value >= 0 ? 1 : -1;

    private static Vector2 Size(double x, double y) => new((float)x, (float)y);

    private static Vector2 Point(double x, double y) => new((float)x, (float)y);

    /// <summary>
    /// Sets the z angle outright rather than adding to it, so repeated updates do not accumulate.
    /// </summary>
    private static void Turn(Transform rectangle, double degrees)
    {
        var angles = rectangle.localEulerAngles;
        rectangle.localEulerAngles = new(angles.x, angles.y, (float)degrees);
    }

    private static void Place(
        RectTransform? rectangle, Vector2 position, Vector2 size, float? rotation = null, Vector3? scale = null,
        [CallerArgumentExpression(nameof(rectangle))] string name = "")
    {
        // Passing the name on makes the exception name the caller's field, such as 'topMask',
        // instead of this parameter.
        var placed = Required(rectangle, name);
        placed.AnchoredPosition = position;
        placed.SizeDelta = size;
        if (rotation is { } z)
            Turn(placed, z);
        if (scale is { } factor)
            placed.localScale = factor;
    }

    private static RectTransform Required(RectTransform? rectangle,
        [CallerArgumentExpression(nameof(rectangle))] string name = "") =>
        rectangle.IfAlive() ?? throw new InvalidOperationException($"The paper fold has no rectangle '{name}'.");
}
