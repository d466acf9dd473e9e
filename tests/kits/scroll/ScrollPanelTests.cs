/*
 * Checks how a scroll panel lays out and recycles its slots, and how it turns the content's
 * position into data indexes and snapped values. A test gets a started panel from Panel, moves its
 * container or changes Source, and calls Host.Step where the panel has to catch up before Shown or
 * Bound is read. The view is 300 wide and an item 100, so the expected numbers follow from those
 * two sizes.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class ScrollPanelTests : ScrollTest
{
    [Fact]
    public void A_300_wide_list_of_100_wide_items_has_four_slots_bound_from_the_left()
    {
        // Three items fill the view and a fourth covers the gap that opens while scrolling. The
        // first centre lies at 100 / 2 = 50, and the lowest scroll value is 300 - 10 * 100 = -700.
        var panel = Panel(10);

        Assert.Equal(["ScrollItem0", "ScrollItem1", "ScrollItem2", "ScrollItem3"], panel.Container!.Children.ToArray().Select(c => c.Node.Name));
        Assert.Equal("0 1 2 3", Shown(panel));
        Assert.Equal(new Vector2(50, 0), ((RectTransform)panel.Items[0].Transform).AnchoredPosition);
        Assert.Equal((-700f, 0f), (panel.MinScrollVal, panel.MaxScrollVal));
    }

    [Fact]
    public void Moving_content_rebinds_the_same_nodes_and_a_finite_list_hides_slots_past_its_ends()
    {
        var panel = Panel(5);
        Bound.Clear();
        // 250 / 100 rounds down to 2, so the four slots fall to entries 2 to 5. Entry 5 is past a
        // list of five, so its slot is hidden but stays a child.
        panel.Container!.AnchoredPosition = new Vector2(-250, 0);
        Host.Step();

        Assert.Equal("2 3 4", Shown(panel));
        Assert.Equal(4, panel.Container.ChildCount);
        Assert.Contains(("ScrollItem0", 2), Bound);
    }

    [Fact]
    public void Data_length_0_hides_every_slot_of_a_finite_list()
    {
        var length = 3;
        var panel = Panel(0);
        Source.SetScrollData(() => length, null);
        Host.Step();
        Assert.Equal("0 1 2", Shown(panel));

        // Only the captured variable changes, so the panel has to ask the length callback again in
        // its step.
        length = 0;
        Host.Step();

        Assert.Equal("", Shown(panel));
    }

    /// <summary>
    /// The first entry is the scrolled distance in items, rounded down and wrapped by 7: 250 gives
    /// -3, hence 4, and -650 gives 6. Descend counts from the other end: 6 - 4 = 2.
    /// </summary>
    [Theory]
    [InlineData(ScrollPanel.DataArrangeMode.Ascend, 0, "0 1 2 3")]
    [InlineData(ScrollPanel.DataArrangeMode.Ascend, 250, "4 5 6 0")]
    [InlineData(ScrollPanel.DataArrangeMode.Ascend, -650, "6 0 1 2")]
    [InlineData(ScrollPanel.DataArrangeMode.Descend, 0, "6 5 4 3")]
    [InlineData(ScrollPanel.DataArrangeMode.Descend, 250, "2 1 0 6")]
    [InlineData(ScrollPanel.DataArrangeMode.Descend, -650, "0 6 5 4")]
    public void An_infinite_list_of_7_wraps_both_ways(ScrollPanel.DataArrangeMode order, float value, string shown)
    {
        var panel = Panel(7, p => (p.IsInfiniteScroll, p.DataArrangeModeValue) = (true, order));
        panel.Container!.AnchoredPosition = new Vector2(value, 0);
        Host.Step();

        Assert.Equal(shown, Shown(panel));
    }

    [Fact]
    public void A_new_scroll_mode_lays_the_items_along_the_new_axis_and_keeps_the_scroll_value()
    {
        var panel = Panel(10);
        panel.Container!.AnchoredPosition = new Vector2(-150, 0);
        Host.Step();

        panel.ScrollModeValue = ScrollPanel.ScrollMode.Vertical;

        // No step comes before these checks, so the setter itself has to lay the items out anew.
        Assert.Equal(new Vector2(0, -150), panel.Container.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 1), panel.Container.AnchorMin);
        Assert.All(panel.Items.ToArray(), item => Assert.Equal(0, ((RectTransform)item.Transform).AnchoredPosition.x));
        Assert.Equal(-150, panel.CurrentScrollVal);
    }

    [Theory]
    [InlineData(-160, -200)]
    [InlineData(-150, -200)] // half way: the even-rounded quotient, then the nearest candidate
    [InlineData(-250, -200)]
    [InlineData(-40, 0)]
    [InlineData(50, 50)] // outside the range of a finite list
    public void Snapping_takes_the_nearest_grid_point(float value, float snapped)
    {
        var panel = Panel(10);
        Assert.Equal(snapped, panel.GetSnappedUIValue(value));
    }

    [Fact]
    public void Elastic_range_is_clamped_and_the_default_source_has_one_entry()
    {
        var panel = Panel(10);
        panel.ElasticRange = 1.5f;
        Assert.Equal(1, panel.ElasticRange);
        panel.ElasticRange = -1;
        Assert.Equal(0, panel.ElasticRange);
        Assert.Equal(1, new ScrollDataSource().DataLength);
    }

    [Fact]
    public void A_panel_without_a_positive_item_size_reports_itself_once_and_waits()
    {
        Source.itemSize = 0;
        var panel = Panel(10);
        // Panel has already run one step, so four steps in all must log a single message.
        Host.Step(3);

        Assert.Single(Logged, message => message.Contains("Canvas/Viewport", StringComparison.Ordinal));
        Assert.Empty(panel.Items.ToArray());

        Source.itemSize = Size;
        Host.Step();
        Assert.Equal(4, panel.Items.Length);
    }

    [Fact]
    public void An_item_size_that_drops_to_zero_leaves_scroll_values_unsnapped()
    {
        var panel = Panel(10);
        Host.Step();
        Source.itemSize = 0;
        // Dividing by a size of 0 would give an infinity or NaN, which would then stay in the
        // scroll value.
        panel.RecalculateScrollOffset(-500);

        Assert.Equal(-160, panel.GetSnappedUIValue(-160));
        Host.Step();
        Assert.True(float.IsFinite(panel.CurrentScrollVal));
    }

    [Fact]
    public void Item_index_tells_the_entry_under_the_pivot()
    {
        var panel = Panel(10);
        Assert.Equal(0, panel.ItemIndex);
        panel.Container!.AnchoredPosition = new Vector2(-320, 0);
        Assert.Equal(3, panel.ItemIndex);
    }
}
