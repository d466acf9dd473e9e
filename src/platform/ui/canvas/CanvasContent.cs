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

    // The listing is written over the last one. While every item written is the one it replaces, the buffer still holds the
    // whole last listing, and a kept space that stands where it stood needs neither copying nor comparing. At the first
    // difference the last listing is copied aside, and the rest is listed as usual.
    private CanvasItem[] _items = [];
    private int _count;
    private int _lastCount;
    private CanvasItem[] _previous = [];
    private bool _diverged;

    // Set while a listing is being taken; still set at the start of one, the last was cut short and is not to be trusted.
    private bool _listingTaken;
    private List<Matrix4x4> _spaces = [];
    private List<Matrix4x4> _previousSpaces = [];
    private readonly List<SpaceListing> _listings = [];
    private float _pixelsPerUnit;
    private int _listing;

    // The space whose listing is being recorded, while it stays plain.
    private SpaceListing? _recording;

    // The graphics whose meshes the failed re-check of a kept space refreshed, in the order it read them. The space's listing
    // that follows takes them as refreshed while it meets them in that order, so that none is built twice in a frame.
    private readonly List<Graphic> _refreshed = [];
    private int _nextRefreshed;

    public ReadOnlySpan<CanvasItem> Items => _items.AsSpan(0, _count);

    /// <summary>The matrix from each drawing space to the canvas; the first is the canvas's own.</summary>
    public ReadOnlySpan<Matrix4x4> Spaces => CollectionsMarshal.AsSpan(_spaces);

    public ContentChange Refresh(Canvas canvas)
    {
        (_spaces, _previousSpaces) = (_previousSpaces, _spaces);
        _spaces.Clear();
        _spaces.Add(Matrix4x4.Identity);
        _pixelsPerUnit = canvas.ScaleFactor;
        if (_listingTaken)
            ForgetCutShortListing();

        _listing++;
        (_count, _diverged, _listingTaken) = (0, false, true);
        _refreshed.Clear();
        Visit(canvas.Transform, Matrix4x4.Identity, alpha: 1, maskDepth: 0, space: 0);
        _refreshed.Clear();
        foreach (var listing in _listings)
            listing.ForgetUnless(_listing);

        var asBefore = _count == _lastCount && (!_diverged || Items.SequenceEqual(_previous.AsSpan(0, _lastCount)));
        ForgetLastListing();
        _listingTaken = false;
        if (!asBefore || _spaces.Count != _previousSpaces.Count)
            return ContentChange.Changed;

        return Spaces.SequenceEqual(CollectionsMarshal.AsSpan(_previousSpaces)) ? ContentChange.None : ContentChange.Moved;
    }

    /// <summary>The last listing, as it stood before this one began.</summary>
    private ReadOnlySpan<CanvasItem> LastListing => (_diverged ? _previous : _items).AsSpan(0, _lastCount);

    /// <summary>Lets go of every item of the last listing that this one does not hold, so that none stays alive.</summary>
    private void ForgetLastListing()
    {
        if (_diverged)
            Array.Clear(_previous, 0, _lastCount);

        if (_count < _lastCount)
            Array.Clear(_items, _count, _lastCount - _count);

        (_lastCount, _diverged) = (_count, false);
    }

    /// <summary>
    /// Drops what a listing that was cut short left behind, and skips a listing number so that no space takes its items from it.
    /// </summary>
    private void ForgetCutShortListing()
    {
        Array.Clear(_items);
        Array.Clear(_previous);
        (_lastCount, _diverged) = (0, false);
        _listing++;
    }

    /// <summary>Copies the last listing aside, before the first item that differs from it is written.</summary>
    private void Diverge()
    {
        if (_diverged)
            return;

        if (_previous.Length < _lastCount)
            _previous = new CanvasItem[_items.Length];

        _items.AsSpan(0, _lastCount).CopyTo(_previous);
        _diverged = true;
    }

    private void Put(in CanvasItem item)
    {
        if (!_diverged && (_count >= _lastCount || !_items[_count].Equals(item)))
            Diverge();

        // Written even when equal, so that the listing holds exactly what was read.
        EnsureRoom(_count + 1);
        _items[_count++] = item;
    }

    /// <summary>Lists again the items of the last listing in <paramref name="kept"/>.</summary>
    private void Keep(Range kept)
    {
        var (start, length) = kept.GetOffsetAndLength(_lastCount);
        if (!_diverged && start == _count)
        {
            _count += length;
            return;
        }

        Diverge();
        EnsureRoom(_count + length);
        _previous.AsSpan(start, length).CopyTo(_items.AsSpan(_count));
        _count += length;
    }

    private void EnsureRoom(int count)
    {
        if (count > _items.Length)
            Array.Resize(ref _items, Math.Max(count, Math.Max(_items.Length * 2, 16)));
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
            _refreshed.Clear();
            _nextRefreshed = 0;
            if (listing.TryReuse(
                root, alpha, maskDepth, space, _pixelsPerUnit, _listing, LastListing, _count, _refreshed, out var kept))
            {
                _refreshed.Clear();
                Keep(kept);
                return;
            }

            listing.Begin(root, alpha, maskDepth, space, _pixelsPerUnit, _count);
            _recording = started = listing;
        }

        // The item that enters a mask is left again, as it was listed, once everything beneath is drawn.
        var firstItem = _count;
        var entered = parts.Graphic is { Enabled: true } graphic ? Add(graphic, parts.Mask, placement, alpha, maskDepth, space)
            : NoMask;
        _recording?.Node(transform, parts, _count > firstItem ? firstItem : -1, transform.ChildCount);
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
            started.End(_listing, _count);
            _recording = null;
            _refreshed.Clear();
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
        if (!WasRefreshed(graphic))
            graphic.RefreshMesh(_pixelsPerUnit);

        var texture = graphic.MainTexture.IfAlive();
        var tint = graphic.Tint.WithAlpha(graphic.Tint.a * alpha);
        var paint = new DrawState(
            graphic.Material.IfAlive(), texture, DrawPurpose.Paint, graphic.Maskable ? maskDepth : 0, space);
        if (mask is { Enabled: false })
            mask = null;

        if (mask is not { ShowGraphic: false } && graphic.Mesh.Indices.Count > 0)
            Put(new CanvasItem(graphic, graphic.MeshVersion, toSpace, tint, paint));

        if (mask is null)
            return NoMask;

        Put(new CanvasItem(
            graphic, graphic.MeshVersion, toSpace, tint, new DrawState(null, texture, DrawPurpose.EnterMask, maskDepth, space)));
        return _count - 1;
    }

    /// <summary>Whether the re-check just before refreshed this graphic, as the next one it read.</summary>
    private bool WasRefreshed(Graphic graphic)
    {
        if (_nextRefreshed < _refreshed.Count && ReferenceEquals(_refreshed[_nextRefreshed], graphic))
        {
            _nextRefreshed++;
            return true;
        }

        // Once the walk meets another graphic, every graphic is refreshed as usual.
        _nextRefreshed = _refreshed.Count;
        return false;
    }

    private void Leave(int entered, int maskDepth)
    {
        var item = _items[entered];
        Put(item with { State = item.State with { Purpose = DrawPurpose.LeaveMask, MaskDepth = maskDepth } });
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
