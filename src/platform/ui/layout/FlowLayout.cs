/*
 * Wraps children into rows, working from the width inside the padding. BreakIntoRows fills _rows
 * afresh on each call, so Arrange calls it before reading them. The horizontal pass has to come
 * first, because the vertical one breaks rows by the widths already set on the children.
 */
namespace Lumwick.Platform.UI;

/// <summary>Places its children like words: from left to right, on a new row whenever the next one would not fit.</summary>
public sealed class FlowLayout : LayoutGroup
{
    /// <summary>
    /// Lets a row pass the room by this much, so that rounding in the sums does not wrap a child
    /// that just fits.
    /// </summary>
    private const float Tolerance = 0.001f;

    private readonly List<Row> _rows = [];

    /// <summary>Between neighbours (x) and between rows (y).</summary>
    [Authored]
    public Vector2 Spacing { get; set => Change(ref field, value); }

    protected override LayoutSize MeasureContent(List<LayoutItem> items, Axis axis)
    {
        if (axis == Axis.Vertical)
        {
            var height = BreakIntoRows(items, axis);
            return new LayoutSize(height, height);
        }

        // At the least each child has a row to itself, so the widest minimum is enough; at best
        // all share one row.
        var (widest, oneRow) = (0f, Spacing.x * Math.Max(items.Count - 1, 0));
        foreach (var (_, size) in items)
        {
            widest = Math.Max(widest, size.Min);
            oneRow += size.Preferred;
        }

        return new LayoutSize(widest, oneRow);
    }

    protected override void Arrange(List<LayoutItem> items, Axis axis)
    {
        var top = (Room(Axis.Vertical) - BreakIntoRows(items, axis)) * Alignment.Share(Axis.Vertical);
        var index = 0;
        foreach (var row in _rows)
        {
            var left = (Room(Axis.Horizontal) - row.Width) * Alignment.Share(Axis.Horizontal);
            // The index runs on from row to row, as End is exclusive and counts from the first
            // child.
            for (; index < row.End; index++)
            {
                var size = SizeOf(items[index], axis);
                var corner = new Vector2(left, top + (row.Height - size.y) * Alignment.Share(Axis.Vertical));
                Place(items[index].Rect, axis, corner.Along(axis), size.Along(axis));
                left += size.x + Spacing.x;
            }

            top += row.Height + Spacing.y;
        }
    }

    /// <summary>
    /// Along the other axis the child's current size is used. A width is cut to the room but not
    /// below its minimum.
    /// </summary>
    private Vector2 SizeOf(LayoutItem item, Axis axis) => item.Rect.Rect.size.With(
        axis,
        axis == Axis.Horizontal ? Math.Max(item.Size.Min, Math.Min(item.Size.Preferred, Room(axis))) : item.Size.Preferred);

    /// <summary>Returns the height of all rows.</summary>
    private float BreakIntoRows(List<LayoutItem> items, Axis axis)
    {
        _rows.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var size = SizeOf(items[i], axis);
            // The pattern fails while there are no rows, so the first child gets one even if too
            // wide. With room 100, spacing 10 and three widths of 40, the rows are 90 and 40 wide.
            if (_rows is [.., var row] && row.Width + Spacing.x + size.x <= Room(Axis.Horizontal) + Tolerance)
                _rows[^1] = new Row(i + 1, row.Width + Spacing.x + size.x, Math.Max(row.Height, size.y));
            else
                _rows.Add(new Row(i + 1, size.x, size.y));
        }

        var height = Spacing.y * Math.Max(_rows.Count - 1, 0);
        foreach (var row in _rows)
            height += row.Height;

        return height;
    }

    private readonly record struct Row(int End, float Width, float Height);
}
