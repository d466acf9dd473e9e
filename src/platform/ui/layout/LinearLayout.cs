/*
 * Shares out room along one direction and fits each child separately across it. MeasureContent
 * serves both the parent's question and ArrangeAlong, so both work from the same totals. Those
 * totals and Room leave out the padding, which the base class adds.
 */
namespace Lumwick.Platform.UI;

/// <summary>
/// Lines its children up. Short of room they shrink towards their minimum; spare room goes to the flexible ones.
/// </summary>
public abstract class LinearLayout(Axis direction) : LayoutGroup
{
    [Authored]
    public float Spacing { get; set => Change(ref field, value); }

    /// <summary>Treats every child as flexible in width.</summary>
    [Authored]
    public bool ExpandWidth { get; set => Change(ref field, value); }

    /// <summary>Treats every child as flexible in height.</summary>
    [Authored]
    public bool ExpandHeight { get; set => Change(ref field, value); }

    protected override LayoutSize MeasureContent(List<LayoutItem> items, Axis axis)
    {
        // Gaps count in both minimum and preferred size, because spacing does not shrink.
        var gaps = axis == direction ? Spacing * Math.Max(items.Count - 1, 0) : 0;
        var (min, preferred, flexible) = (gaps, gaps, 0f);
        foreach (var (_, size) in items)
        {
            min = Combine(min, size.Min);
            preferred = Combine(preferred, size.Preferred);
            // The expand settings count here too, so an expanding group with children is itself
            // flexible towards its parent.
            flexible = Combine(flexible, Flexibility(size, axis));
        }

        return new LayoutSize(min, preferred, flexible);

        float Combine(float total, float part) => axis == direction ? total + part : Math.Max(total, part);
    }

    protected override void Arrange(List<LayoutItem> items, Axis axis)
    {
        if (axis == direction)
            ArrangeAlong(items, axis);
        else
            ArrangeAcross(items, axis);
    }

    private void ArrangeAlong(List<LayoutItem> items, Axis axis)
    {
        var total = MeasureContent(items, axis);
        var spare = Math.Max(Room(axis) - total.Preferred, 0);
        // Between the two totals, children grow by the same fraction. Two children of 40 to 80
        // with spacing 10 total 90 to 170; room 130 gives 0.5, so each gets 60.
        var growth = Scalar.InverseLerp(total.Min, total.Preferred, Room(axis));
        var sparePerWeight = total.Flexible > 0 ? spare / total.Flexible : 0;
        // Flexible children use up the spare room, leaving none to align. With spare 30 and
        // weights 1 and 2 they gain 10 and 20.
        var offset = total.Flexible > 0 ? 0 : spare * Alignment.Share(axis);
        foreach (var (rect, size) in items)
        {
            var cell = float.Lerp(size.Min, size.Preferred, growth) + Flexibility(size, axis) * sparePerWeight;
            Place(rect, axis, offset, cell);
            offset += cell + Spacing;
        }
    }

    private void ArrangeAcross(List<LayoutItem> items, Axis axis)
    {
        var room = Room(axis);
        foreach (var (rect, size) in items)
        {
            // The minimum wins over the room, so a child can stick out: room 100 and minimum 120
            // give a centred child an offset of -10.
            var cell = Math.Max(size.Min, Flexibility(size, axis) > 0 ? room : Math.Min(room, size.Preferred));
            Place(rect, axis, (room - cell) * Alignment.Share(axis), cell);
        }
    }

    /// <summary>
    /// Expanding raises a weight to at least 1; a child that asks for 3 keeps 3.
    /// </summary>
    private float Flexibility(LayoutSize size, Axis axis) =>
        Math.Max(size.Flexible, (axis == Axis.Horizontal ? ExpandWidth : ExpandHeight) ? 1 : 0);
}

/// <summary>Lines its children up from left to right.</summary>
public sealed class RowLayout() : LinearLayout(Axis.Horizontal);

/// <summary>Lines its children up from top to bottom.</summary>
public sealed class ColumnLayout() : LinearLayout(Axis.Vertical);
