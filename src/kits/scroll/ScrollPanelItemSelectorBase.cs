using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>Decides when the child has chosen an item of a scroll panel, and reports it to the panel.</summary>
public abstract class ScrollPanelItemSelectorBase : SceneBehaviour
{
    /// <summary>Every layer but the one of nodes that ignore ray casts.</summary>
    private const int PressableLayers = -5;

    protected ScrollPanel? ScrollPanel { get; private set; }

    /// <summary>Given by the panel; cleared before the selector goes.</summary>
    public void SetScroll(ScrollPanel? scroll) => ScrollPanel = scroll;

    /// <summary>The item under the pointer, skipping hits that belong to no item; none when nothing leads to one.</summary>
    protected static ScrollPanelItem? FindPressedItem()
    {
        foreach (var hit in UniversalRaycaster.Cast(PressableLayers))
        {
            if (hit.Node?.GetComponentAbove<ScrollPanelItem>() is { } item)
                return item;
        }

        return null;
    }
}

/// <summary>
/// Selects the item under a press that is released within a few pixels (5 on a 1366-pixel-wide screen) of where it began.
/// </summary>
public sealed class ScrollPanelItemSelectorClick : ScrollPanelItemSelectorBase, IPointerDownHandler, IPointerUpHandler
{
    private const float ReferenceWidth = 1366;
    private const float ReferenceTolerance = 5;

    private ScrollPanelItem? _item;
    private Vector2 _lastPos;
    private float _tolerance;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (FindPressedItem() is { } item)
            (_item, _lastPos) = (item, eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_item is not null && Vector2.Distance(eventData.Position, _lastPos) <= _tolerance)
            ScrollPanel?.FireSelectEvent(_item);

        _item = null;
    }

    protected override void OnCreated() => _tolerance = Screen.Width * ReferenceTolerance / ReferenceWidth;

    protected override void OnPause(bool paused) => _item = null;
}

/// <summary>Selects the item under a press when the drag begins across the scroll axis (or exactly diagonally).</summary>
public sealed class ScrollPanelItemSelectorDrag : ScrollPanelItemSelectorBase,
    IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private ScrollPanelItem? _item;
    private Vector2 _mouseDownPos;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (FindPressedItem() is { } item)
            (_item, _mouseDownPos) = (item, eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_item is null || ScrollPanel is not { } panel)
            return;

        var moved = eventData.Position - _mouseDownPos;
        var (dx, dy) = (MathF.Abs(moved.x), MathF.Abs(moved.y));
        var across = panel.ScrollModeValue == ScrollPanel.ScrollMode.Vertical ? dx >= dy : dx <= dy;
        if (across)
            panel.FireSelectEvent(_item);
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData) => _item = null;

    protected override void OnPause(bool paused) => _item = null;
}

/// <summary>The base of selectors written by sub-apps, which decide for themselves when to report an item.</summary>
public abstract class ScrollPanelItemSelectorCustom : ScrollPanelItemSelectorBase
{
    public void FireSelectEvent(ScrollPanelItem item) => ScrollPanel?.FireSelectEvent(item);
}
