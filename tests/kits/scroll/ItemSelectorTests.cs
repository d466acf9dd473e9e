/*
 * Checks how pointer strokes on a scroll panel become item selections, by click and by drag, and
 * how a change of mode swaps the selector component on the panel's node. The selection tests pass
 * their panel through Selecting, which notes the data index of each selected item in _selected,
 * then feed a stroke and read that list. The raycaster test uses no selections: it asks directly
 * what lies under the mouse.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class ItemSelectorTests : ScrollTest
{
    private readonly List<int> _selected = [];

    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 0)]
    public void A_click_selects_once_when_it_moves_at_most_5_pixels(float moved, int selections)
    {
        var panel = Selecting(Panel(10));
        // The stroke runs across the scroll axis, so the distance alone decides; x = 150 lies over
        // the item with index 1.
        Stroke(0, new Vector2(150, 50), new Vector2(150, 50 + moved));

        Assert.Equal(selections, _selected.Count);
        if (selections > 0)
            Assert.Equal(1, _selected[0]);
        Assert.Single(panel.Node.GetComponents<ScrollPanelItemSelectorBase>());
    }

    [Fact]
    public void Asking_for_the_current_mode_again_keeps_one_selector_and_removes_custom_ones()
    {
        var panel = Selecting(Panel(10));
        panel.ChangeItemSelectionMode<Custom>();
        Assert.Equal(ScrollPanel.ItemSelectionMode.Custom, panel.ItemSelectionModeValue);
        panel.ChangeItemSelectionMode(ScrollPanel.ItemSelectionMode.Click);
        panel.ChangeItemSelectionMode(ScrollPanel.ItemSelectionMode.Click);
        Stroke(0, new Vector2(150, 50));

        Assert.IsType<ScrollPanelItemSelectorClick>(Assert.Single(panel.Node.GetComponents<ScrollPanelItemSelectorBase>()));
        // A second selector left on the node would report the same stroke again.
        Assert.Single(_selected);
        // The enum value names no type to create, so custom mode is reachable only through the
        // generic overload.
        Assert.Throws<InvalidOperationException>(() => panel.ChangeItemSelectionMode(ScrollPanel.ItemSelectionMode.Custom));
    }

    [Theory]
    [InlineData(0, 20, 1)] // across the axis
    [InlineData(20, 20, 1)] // a tie selects
    [InlineData(20, 0, 0)] // along the axis: left to scrolling
    public void A_drag_across_the_axis_picks_the_item_up(float dx, float dy, int selections)
    {
        var panel = Selecting(Panel(10, p => p.ItemSelectionModeValue = ScrollPanel.ItemSelectionMode.Drag));
        Stroke(0, new Vector2(250, 50), new Vector2(250 + dx / 2, 50 + dy / 2), new Vector2(250 + dx, 50 + dy));

        Assert.Equal(selections, _selected.Count);
        Assert.IsType<ScrollPanelItemSelectorDrag>(panel.GetComponent<ScrollPanelItemSelectorBase>());
    }

    [Fact]
    public void The_raycaster_filters_by_layer_and_finds_nothing_without_an_event_system()
    {
        var panel = Panel(10);
        InputFeed.MouseMove(new Vector2(150, 50));
        Host.Step();
        var item = panel.Items[1].Node;
        Assert.True(UniversalRaycaster.IsOnTop(item, -1));
        // The mask -1 has all bits set and admits every layer, while 1 << 5 admits layer 5 alone,
        // where the item is not.
        Assert.Empty(UniversalRaycaster.Cast(1 << 5));

        // This comes last because the checks above need the event system.
        Events.Node.DestroyNow();
        Assert.False(UniversalRaycaster.IsOnTop(item, -1));
    }

    private ScrollPanel Selecting(ScrollPanel panel)
    {
        panel.OnItemSelect += item => _selected.Add(item.DataIndex);
        return panel;
    }

    private sealed class Custom : ScrollPanelItemSelectorCustom;
}
