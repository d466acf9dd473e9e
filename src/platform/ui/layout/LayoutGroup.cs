namespace Lumwick.Platform.UI;

/// <summary>Places its active children, from the upper left, and asks its own parent for the room that they need.</summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement
{
    private readonly List<LayoutItem> _items = [];

    [Authored]
    public Insets Padding { get; set => Change(ref field, value); }

    [Authored]
    public Alignment Alignment { get; set => Change(ref field, value); }

    /// <summary>Whether children get the width they ask for. When off, they keep the width they have.</summary>
    [Authored]
    public bool ControlWidth { get; set => Change(ref field, value); }

    /// <summary>Whether children get the height they ask for. When off, they keep the height they have.</summary>
    [Authored]
    public bool ControlHeight { get; set => Change(ref field, value); }

    public LayoutSize Measure(Axis axis)
    {
        var (min, preferred, flexible) = MeasureContent(MeasureChildren(axis), axis);
        return new LayoutSize(min + Padding.Total(axis), preferred + Padding.Total(axis), flexible);
    }

    protected internal sealed override void Arrange(Axis axis) => Arrange(MeasureChildren(axis), axis);

    /// <summary>What the children need together, without the padding.</summary>
    protected abstract LayoutSize MeasureContent(List<LayoutItem> items, Axis axis);

    protected abstract void Arrange(List<LayoutItem> items, Axis axis);

    /// <summary>The extent inside the padding.</summary>
    protected float Room(Axis axis) => RectTransform.Rect.size.Along(axis) - Padding.Total(axis);

    /// <summary>Puts a child into a cell that begins <paramref name="offset"/> right of, or below, the padding.</summary>
    protected void Place(RectTransform child, Axis axis, float offset, float cellSize)
    {
        var size = Controls(axis) ? cellSize : child.Rect.size.Along(axis);
        var start = Padding.Before(axis) + offset + (cellSize - size) * Alignment.Share(axis);
        var anchor = Vector2.Up.Along(axis);
        child.AnchorMin = child.AnchorMin.With(axis, anchor);
        child.AnchorMax = child.AnchorMax.With(axis, anchor);
        child.SizeDelta = child.SizeDelta.With(axis, size);

        var lowerEdge = axis == Axis.Horizontal ? start : -start - size;
        child.AnchoredPosition = child.AnchoredPosition.With(axis, lowerEdge + size * child.Pivot.Along(axis));
    }

    private bool Controls(Axis axis) => axis == Axis.Horizontal ? ControlWidth : ControlHeight;

    private List<LayoutItem> MeasureChildren(Axis axis)
    {
        _items.Clear();
        foreach (var child in Transform.Children)
        {
            if (child is not RectTransform { Node.ActiveSelf: true } rect
                || child.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true })
            {
                continue;
            }

            _items.Add(new LayoutItem(rect, Controls(axis) ? Layouts.Measure(rect, axis) : OwnSize(rect, axis)));
        }

        return _items;
    }

    private static LayoutSize OwnSize(RectTransform child, Axis axis)
    {
        // A child that sizes itself does so after this group has run; its size is needed now.
        if (child.GetComponent<SizeFitter>() is { Enabled: true } fitter)
            fitter.Arrange(axis);

        var size = child.Rect.size.Along(axis);
        return new LayoutSize(size, size);
    }

    /// <summary>A child and what it asks for along the axis at hand.</summary>
    protected readonly record struct LayoutItem(RectTransform Rect, LayoutSize Size);
}
