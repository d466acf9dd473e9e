/*
 * Checks the rectangles that anchors, canvas scaling and layout groups produce. Each test builds a
 * small tree on the canvas, steps the host so that the layout runs, and compares rectangles or
 * measured sizes. `OnScreen` turns world corners into pixels, with y counted upwards from the
 * bottom of the screen.
 */
namespace Lumwick.Platform.UI.Tests;

public sealed class LayoutTests : UITest
{
    /// <summary>
    /// Corners 0 and 2 are the lower left and upper right. Position and size are snapped to pixels,
    /// so the tests can compare them exactly.
    /// </summary>
    private static Rect OnScreen(Component component)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)component.Transform).GetWorldCorners(corners);
        return new Rect(Canvas.SnapToPixel(corners[0]), Canvas.SnapToPixel(corners[2] - corners[0]));
    }

    /// <summary>
    /// Going from 1280 by 720 to 2560 by 360 doubles the width and halves the height. Matching half
    /// way gives 1, the geometric mean of 2 and 0.5, where a plain average would give 1.25. Expand
    /// takes the smaller factor and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0, 2)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5, 1)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1, 0.5)]
    [InlineData(ScreenMatchMode.Expand, 0, 0.5)]
    [InlineData(ScreenMatchMode.Shrink, 1, 2)]
    public void Anchored_rectangles_follow_the_scaled_canvas_through_a_resize(ScreenMatchMode mode, float match, float scale)
    {
        var scaler = Canvas.Node.AddComponent<CanvasScaler>();
        (scaler.MatchMode, scaler.MatchWidthOrHeight) = (mode, match);
        var panel = RectTransform.Create("panel", Canvas.Transform).Stretch(margin: 10);
        var corner = RectTransform.Create("corner", panel);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        Host.Step();
        Assert.Equal(new Rect(1170, 610, 100, 100), OnScreen(corner));

        Screen.Resize(2560, 360);
        Host.Step();

        // The 110 is the margin of 10 plus the corner's own size of 100, both scaled. At scale 2
        // the rectangle starts at (2340, 140).
        Assert.Equal(new Rect(2560 - 110 * scale, 360 - 110 * scale, 100 * scale, 100 * scale), OnScreen(corner));
    }

    [Fact]
    public void Offsets_world_position_and_reparenting_agree()
    {
        var rect = Add<Image>("a", new Rect(100, 100, 200, 100)).RectTransform;
        // Moving the lower left offset leaves the upper right corner at (300, 200), so the size
        // grows to 250 by 120.
        rect.OffsetMin = new Vector2(50, 80);
        Assert.Equal(new Rect(50, 80, 250, 120), OnScreen(rect));

        rect.SetParent(Add<Image>("b", new Rect(500, 300, 40, 40)).Transform);
        Assert.Equal(new Rect(50, 80, 250, 120), OnScreen(rect));

        // The new parent's lower left corner is at (500, 300), and the anchored position counts
        // from there: (0, 100, 7).
        rect.position = new Vector3(500, 400, 7);
        Assert.Equal(new Vector3(0, 100, 7), rect.AnchoredPosition3D);
        Assert.Equal(OnScreen(rect), OnScreen(rect.Node.Instantiate(rect.Parent).Transform));

        rect.localEulerAngles = new Vector3(0, 0, 90);
        // The point lies 30 above the pivot. After a quarter turn counterclockwise the rectangle's
        // own x axis points up, so that is (30, 0) in its space.
        Assert.True(rect.TryScreenToLocal(new Vector2(500, 430), null, out var local));
        AssertNear(new Vector2(30, 0), local);
    }

    /// <summary>
    /// Padding and spacing take 30 of the width. At 500 the children get their preferred 100 each
    /// and the flexible one the other 270. At 180 there are 150 to share, half way between the
    /// minimum total of 100 and the preferred 200, so each child stands half way too: 70 and 80. At
    /// 50 the minimums hold and the row overflows.
    /// </summary>
    [Theory]
    [InlineData(500, 100, 370)]
    [InlineData(230, 100, 100)]
    [InlineData(180, 70, 80)]
    [InlineData(50, 40, 60)]
    public void A_row_shares_out_its_width(float width, float first, float second)
    {
        var row = Add<Image>("row", new Rect(0, 0, width, 50)).Node.AddComponent<RowLayout>();
        (row.Padding, row.Spacing, row.ControlWidth) = (new Insets(10, 10, 0, 0), 10, true);
        LayoutElement Child(float min, float flexible)
        {
            var child = Add<Image>("child", new Rect(0, 0, 1, 20), row).Node.AddComponent<LayoutElement>();
            (child.MinWidth, child.PreferredWidth, child.FlexibleWidth) = (min, 100, flexible);
            return child;
        }

        var (a, b) = (Child(40, 0), Child(60, 1));
        // With its huge minimum and flexible share this child would upset the sums if the row
        // counted it.
        Child(999, 9).IgnoreLayout = true;
        Host.Step();

        Assert.Equal([new Rect(10, 30, first, 20), new Rect(20 + first, 30, second, 20)], [OnScreen(a), OnScreen(b)]);
    }

    [Fact]
    public void A_fitted_column_follows_wrapped_text_and_hidden_children_within_the_frame()
    {
        var column = Add<Image>("column", new Rect(0, 0, 100, 10)).Node.AddComponent<ColumnLayout>();
        (column.ControlWidth, column.ControlHeight) = (true, true);
        column.Node.AddComponent<SizeFitter>().FitHeight = true;
        var (first, second) = (Add<Text>("first", default, column), Add<Text>("second", default, column));
        // Gives the column's height in lines of text after a single step, so wrapping, layout and
        // fitting must all settle within that one frame.
        float Lines()
        {
            Host.Step();
            return MathF.Round(column.RectTransform.Rect.height / (Font.Default.LineHeight * first.FontSize), 2);
        }

        (first.Content, second.Content) = ("一", "二");
        Assert.Equal(2, Lines());

        first.Content = "一二三四五六七八九";
        Assert.Equal(4, Lines());

        second.Node.SetActive(false);
        Assert.Equal(3, Lines());

        column.RectTransform.SetSize(Axis.Horizontal, 400);
        Assert.Equal(1, Lines());
    }

    [Fact]
    public void A_flow_wraps_and_aligns_each_row()
    {
        var flow = Add<Image>("flow", new Rect(0, 0, 100, 100)).Node.AddComponent<FlowLayout>();
        (flow.Spacing, flow.Alignment) = (new Vector2(10, 5), Alignment.UpperCenter);
        var tiles = Enumerable.Range(0, 3).Select(_ => Add<Image>("tile", new Rect(0, 0, 40, 20), flow)).ToList();

        Host.Step();

        // Two tiles and a gap take 90 of 100, so the row starts at 5. A third would need 140 and
        // wraps, centred at 30 and lowered by 20 plus the gap of 5.
        Assert.Equal([new(5, 80), new(55, 80), new(30, 55)], tiles.Select(tile => OnScreen(tile).position));
        Assert.Equal(45, flow.Measure(Axis.Vertical).Preferred);
    }
}
