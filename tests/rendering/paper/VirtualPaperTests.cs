/*
 * Checks the layout of a folding page without drawing anything. The constructor gives
 * VirtualPaper2DUI its thirteen rectangles under one parent, Reset lays out the flat spread for a
 * given size, and Update folds the page towards a finger position. The tests read back sizes,
 * anchored positions, rotations and scales, so Reset always comes before Update.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Tarnel.Paper;

namespace Tarnel.Rendering.Tests.Ropes;

public sealed class VirtualPaperTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the first
    /// rectangle is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly VirtualPaper2DUI _paper;

    public VirtualPaperTests()
    {
        var spread = RectTransform.Create("Spread");
        RectTransform Rect(string name) => RectTransform.Create(name, spread);
        _paper = new VirtualPaper2DUI
        {
            otherMask = Rect("Other Mask"), other = Rect("Other"), otherShadow = Rect("Other Shadow"), root = Rect("Root"),
            topMask = Rect("Top Mask"), top = Rect("Top"), topShadow = Rect("Top Shadow"),
            backMask = Rect("Back Mask"), back = Rect("Back"), backShadow = Rect("Back Shadow"),
            bottomMask = Rect("Bottom Mask"), bottom = Rect("Bottom"), bottomShadow = Rect("Bottom Shadow"),
        };
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A spread of 800 × 600: pages of 400 × 600. Then the fold angle, the masks and the two shadows.</summary>
    [Theory]
    [InlineData(100, -200, 45, 707.11, 636.4, -25, 25, -601.04, 600, 382.84, 158.58, 400.52, -176.26)]
    [InlineData(0, 0, 33.69, 665.64, 540.83, -50, 75, -450.69, 603.24, 181.43, 215.9, 195.3, -236.7)]
    [InlineData(300, -400, 45, 707.11, 707.11, 0, 0, -707.11, 600, 482.84, 158.58, 500.52, -176.26)]
    [InlineData(-150, 250, 32.47, 659.59, 394.99, -87.5, 137.5, -232.01, 834.35, 145.94, 66.57, 159.36, -87.66)]
    [InlineData(-1000, 2000, 33.69, 665.64, 721.11, -400, 600, 0, 1414.49, 167.01, -424.49, 180.88, 403.69)]
    public void A_finger_folds_the_page_along_the_bisector_of_the_corner_and_the_finger(
        float x, float y, float degrees, float maskWidth, float maskHeight, float maskX, float maskY, float backMaskY,
        float shadowHeight, float backShadowX, float backShadowY, float bottomShadowX, float bottomShadowY)
    {
        // The mask is as wide as the turned page: 400 × cos + 600 × sin, which is 707.11 at 45
        // degrees. Its height is 400 × sin + 600 × cos less half the distance from corner to
        // finger: 707.11 - 70.71 = 636.4 in the first row.
        _paper.Reset(new Vector2(800, 600));
        var held = _paper.top!.position;
        _paper.Update(new Vector2(x, y));

        Assert.Equal(new Vector2(400, 600), _paper.top.SizeDelta);
        // The page takes the opposite local turn to its mask, and its world position must equal
        // the one held since Reset: the mask moves over the page, not the page itself.
        AssertTurned(degrees, _paper.topMask!);
        AssertTurned(-degrees, _paper.top);
        AssertNear(new(maskWidth, maskHeight), _paper.topMask!.SizeDelta);
        AssertNear(new(maskX, maskY), _paper.topMask.AnchoredPosition);
        AssertNear(new(0, backMaskY), _paper.backMask!.AnchoredPosition);
        AssertNear(new(400, shadowHeight), _paper.backShadow!.SizeDelta);
        AssertNear(new(backShadowX, backShadowY), _paper.backShadow.AnchoredPosition);
        AssertTurned(-90 - degrees, _paper.backShadow);
        AssertNear(new(bottomShadowX, bottomShadowY), _paper.bottomShadow!.AnchoredPosition);
        AssertTurned(90 + degrees, _paper.bottomShadow);
        Assert.Equal(held, _paper.top.position);
    }

    [Fact]
    public void A_flat_sheet_lays_out_both_pages_and_turns_the_front_mask_half_a_right_angle()
    {
        _paper.Reset(new Vector2(800, 600));
        // Each page is half the spread, so their centres lie 200 to either side of the middle.
        AssertNear(new(-200, 0), _paper.otherMask!.AnchoredPosition);
        AssertNear(new(200, 0), _paper.root!.AnchoredPosition);
        AssertNear(new(400, 600), _paper.root.SizeDelta);
        // The divisor must be 0.707 and not the exact root of one half: 800 / 0.707 is 1131.54,
        // while 800 × √2 is 1131.37, and that difference exceeds the 0.05 that AssertNear allows.
        var side = 800 / 0.707f;
        AssertNear(new(side, side), _paper.topMask!.SizeDelta);
        AssertNear(new(0, -side), _paper.backMask!.AnchoredPosition);
        AssertNear(new(-100, 0), _paper.topShadow!.AnchoredPosition);
        AssertNear(new(-75, 0), _paper.bottomShadow!.AnchoredPosition);
        AssertTurned(45, _paper.topMask);
        Assert.Equal(new Vector3(-1, -1, 1), _paper.back!.localScale);
    }

    [Fact]
    public void A_mirrored_page_flips_its_faces_and_shadows_through_their_scales_and_folds_alike()
    {
        // The mirror is read from the sign of the root's x scale, which has to be set before
        // Reset. Faces and shadows answer with their own x scales, and the top shadow moves from
        // -100 to 100.
        _paper.root!.localScale = new Vector3(-1, 1, 1);
        _paper.Reset(new Vector2(800, 600));
        Assert.Equal(new Vector3(-1, 1, 1), _paper.other!.localScale);
        Assert.Equal(new Vector3(1, 1, 1), _paper.topShadow!.localScale);
        AssertNear(new(100, 0), _paper.topShadow.AnchoredPosition);

        _paper.Update(new Vector2(100, -200));
        Assert.Equal(new Vector3(-1, 1, 1), _paper.top!.localScale);
        Assert.Equal(new Vector3(1, -1, 1), _paper.back!.localScale);
        Assert.Equal(new Vector3(-1, 1, 1), _paper.bottom!.localScale);
        Assert.Equal(new Vector3(1, 1, 1), _paper.topShadow.localScale);
        AssertNear(new(100, 0), _paper.topShadow.AnchoredPosition);
        // The fold itself is not mirrored: the same finger gives the same mask offset as in the
        // first row of the table above.
        AssertNear(new(-25, 25), _paper.topMask!.AnchoredPosition);
    }

    [Fact]
    public void A_finger_beyond_the_corner_folds_from_a_thousandth_away_and_stays_finite()
    {
        _paper.Reset(new Vector2(800, 600));
        // This finger lies outside the page past the corner, where there is no fold left to
        // measure. The result is the smallest fold, at 45 degrees.
        _paper.Update(new Vector2(900, -900));
        // One check covers both numbers, because a NaN or an infinity in either makes the sum
        // non-finite.
        Assert.True(float.IsFinite(_paper.topMask!.AnchoredPosition.x + _paper.bottomShadow!.AnchoredPosition.y));
        AssertTurned(45, _paper.topMask);
    }

    [Fact]
    public void A_missing_rectangle_is_named_in_the_error()
    {
        _paper.back = null;
        var error = Assert.Throws<InvalidOperationException>(() => _paper.Reset(new Vector2(800, 600)));
        Assert.Contains("back", error.Message);
    }

    /// <summary>
    /// The tables hold two decimals, so the distance may be up to 0.05 instead of being exact.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True((expected - actual).Magnitude < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Comparing rotations rather than Euler angles makes -135 and 225 degrees count as equal.
    /// </summary>
    private static void AssertTurned(float degrees, Transform rectangle) =>
        Assert.True(Quaternion.Angle(rectangle.localRotation, Quaternion.Euler(0, 0, degrees)) < 0.05f,
            $"expected {degrees} degrees, got {rectangle.localEulerAngles}");
}
