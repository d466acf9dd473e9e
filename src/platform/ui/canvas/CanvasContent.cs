using System.Runtime.InteropServices;

namespace Lumwick.Platform.UI;

internal enum DrawPurpose
{
    Paint,

    /// <summary>Raises the stencil by one within the shape of a mask.</summary>
    EnterMask,

    /// <summary>Lowers it again.</summary>
    LeaveMask,
}

/// <summary>
/// What neighbouring graphics must share to be drawn at once. Only pixels whose stencil is the mask depth are touched. The
/// space is the index of the drawing space whose pose moves them.
/// </summary>
internal readonly record struct DrawState(Material? Material, Texture? Texture, DrawPurpose Purpose, int MaskDepth, int Space);

/// <summary>A graphic to draw, placed by the matrix from its rectangle to its drawing space.</summary>
internal readonly record struct CanvasItem(Graphic Graphic, int MeshVersion, Matrix4x4 ToSpace, Color Tint, DrawState State);

/// <summary>What differs from the last listing.</summary>
internal enum ContentChange
{
    None,

    /// <summary>Only the poses of drawing spaces: the mesh stands, its batches are drawn moved.</summary>
    Moved,

    Changed,
}

/// <summary>
/// Lists what a canvas shows, in drawing order. The list is taken anew each frame and compared with the last, so that no change
/// needs to be reported and none can be missed.
/// </summary>
/// <remarks>
/// Graphics lie in the canvas's own space, or beneath a rectangle that has <see cref="RectTransform.OwnDrawingSpace"/> in that
/// rectangle's: when only such a rectangle moves, its graphics list the same as before, and only its space's pose differs.
/// Such a space's listing is kept, and taken as it stands while everything it read is as it was (see <see cref="SpaceListing"/>).
/// </remarks>
internal sealed class CanvasContent
{
    private const int NoMask = -1;

    private List<CanvasItem> _items = [];
    private List<CanvasItem> _previous = [];
    private List<Matrix4x4> _spaces = [];
    private List<Matrix4x4> _previousSpaces = [];
    private readonly List<SpaceListing> _listings = [];

    // Runs of items taken from the last listing that stand where they stood there.
    private readonly List<Range> _keptInPlace = [];
    private float _pixelsPerUnit;
    private int _listing;

    // The space whose listing is being recorded, while it stays plain.
    private SpaceListing? _recording;

    public ReadOnlySpan<CanvasItem> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>The matrix from each drawing space to the canvas; the first is the canvas's own.</summary>
    public ReadOnlySpan<Matrix4x4> Spaces => CollectionsMarshal.AsSpan(_spaces);

    public ContentChange Refresh(Canvas canvas)
    {
        (_items, _previous) = (_previous, _items);
        (_spaces, _previousSpaces) = (_previousSpaces, _spaces);
        _items.Clear();
        _spaces.Clear();
        _spaces.Add(Matrix4x4.Identity);
        _pixelsPerUnit = canvas.ScaleFactor;
        _listing++;
        _keptInPlace.Clear();
        Visit(canvas.Transform, Matrix4x4.Identity, alpha: 1, maskDepth: 0, space: 0);
        foreach (var listing in _listings)
            listing.ForgetUnless(_listing);

        if (!ItemsAsBefore() || _spaces.Count != _previousSpaces.Count)
            return ContentChange.Changed;

        return Spaces.SequenceEqual(CollectionsMarshal.AsSpan(_previousSpaces)) ? ContentChange.None : ContentChange.Moved;
    }

    private bool ItemsAsBefore()
    {
        var items = Items;
        ReadOnlySpan<CanvasItem> previous = CollectionsMarshal.AsSpan(_previous);
        if (items.Length != previous.Length)
            return false;

        var from = 0;
        foreach (var kept in _keptInPlace)
        {
            var to = kept.Start.Value;
            if (!items[from..to].SequenceEqual(previous[from..to]))
                return false;

            from = kept.End.Value;
        }

        return items[from..].SequenceEqual(previous[from..]);
    }

    private void Visit(Transform transform, in Matrix4x4 toSpace, float alpha, int maskDepth, int space)
    {
        var parts = new NodeParts(transform.Node);
        if (parts.Group is { Enabled: true } group)
            alpha *= group.Alpha;

        if (alpha <= 0 || parts.Canvas is { Enabled: false })
            return;

        var placement = toSpace;
        SpaceListing? started = null;
        if (transform is RectTransform { OwnDrawingSpace: true } root)
        {
            _spaces.Add(_spaces[space] * toSpace);
            (space, placement) = (_spaces.Count - 1, Matrix4x4.Identity);

            // A space within one being recorded makes that one more than plain.
            _recording?.Abandon();
            _recording = null;
            var listing = ListingOf(space);
            var start = _items.Count;
            if (listing.TryReuse(root, alpha, maskDepth, space, _pixelsPerUnit, _listing, _previous, _items, out var keptFrom))
            {
                if (keptFrom.Start.Value == start)
                    _keptInPlace.Add(keptFrom);

                return;
            }

            listing.Begin(root, alpha, maskDepth, space, _pixelsPerUnit, _items.Count);
            _recording = started = listing;
        }

        // The item that enters a mask is left again, as it was listed, once everything beneath is drawn.
        var firstItem = _items.Count;
        var entered = parts.Graphic is { Enabled: true } graphic ? Add(graphic, parts.Mask, placement, alpha, maskDepth, space)
            : NoMask;
        _recording?.Node(transform, parts, _items.Count > firstItem ? firstItem : -1, transform.ChildCount);
        var childDepth = entered == NoMask ? maskDepth : maskDepth + 1;
        foreach (var child in transform.Children)
        {
            var active = child.Node.ActiveSelf;
            _recording?.Edge(child, active);
            if (!active)
                continue;

            var local = Matrix4x4.TRS(child.localPosition, child.localRotation, child.localScale);
            Visit(child, placement * local, alpha, childDepth, space);
        }

        if (entered != NoMask)
            Leave(entered, maskDepth + 1);

        if (started is not null)
        {
            started.End(_listing, _items.Count);
            _recording = null;
        }
    }

    private SpaceListing ListingOf(int space)
    {
        while (_listings.Count <= space)
            _listings.Add(new SpaceListing());

        return _listings[space];
    }

    /// <summary>
    /// Lists a graphic. If it is the shape of a mask, also lists the item that enters the mask and returns that item's index.
    /// </summary>
    private int Add(Graphic graphic, Mask? mask, in Matrix4x4 toSpace, float alpha, int maskDepth, int space)
    {
        graphic.RefreshMesh(_pixelsPerUnit);
        var texture = graphic.MainTexture.IfAlive();
        var tint = graphic.Tint.WithAlpha(graphic.Tint.a * alpha);
        var paint = new DrawState(
            graphic.Material.IfAlive(), texture, DrawPurpose.Paint, graphic.Maskable ? maskDepth : 0, space);
        if (mask is { Enabled: false })
            mask = null;

        if (mask is not { ShowGraphic: false } && graphic.Mesh.Indices.Count > 0)
            _items.Add(new CanvasItem(graphic, graphic.MeshVersion, toSpace, tint, paint));

        if (mask is null)
            return NoMask;

        _items.Add(new CanvasItem(
            graphic, graphic.MeshVersion, toSpace, tint, new DrawState(null, texture, DrawPurpose.EnterMask, maskDepth, space)));
        return _items.Count - 1;
    }

    private void Leave(int entered, int maskDepth)
    {
        var item = _items[entered];
        _items.Add(item with { State = item.State with { Purpose = DrawPurpose.LeaveMask, MaskDepth = maskDepth } });
    }

    /// <summary>The components of a node that the listing reads, each the first of its kind, found in one pass.</summary>
    internal readonly ref struct NodeParts
    {
        public readonly CanvasGroup? Group;
        public readonly Canvas? Canvas;
        public readonly Graphic? Graphic;
        public readonly Mask? Mask;

        public NodeParts(SceneNode node)
        {
            // The first component is the transform, which is none of these.
            foreach (var component in node.Components[1..])
            {
                switch (component)
                {
                    case Graphic graphic:
                        Graphic ??= graphic;
                        break;
                    case Mask mask:
                        Mask ??= mask;
                        break;
                    case CanvasGroup group:
                        Group ??= group;
                        break;
                    case Canvas canvas:
                        Canvas ??= canvas;
                        break;
                }
            }
        }
    }
}
