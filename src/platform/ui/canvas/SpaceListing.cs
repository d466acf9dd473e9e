using System.Runtime.InteropServices;

namespace Lumwick.Platform.UI;

/// <summary>
/// What the listing of a drawing space read, in the order it read it, with the items it gave. A later listing reads the same
/// things again in the same order; when all of them are as they were, the items are too, and it takes them as they stand
/// instead of working out every placement and item anew.
/// </summary>
/// <remarks>
/// Only a plain space is kept: one without masks, groups, canvases or other spaces on or beneath its rectangle. The local
/// place of a rectangle is known by its layout version, which counts every change that can move it within its parent.
/// </remarks>
internal sealed class SpaceListing
{
    private readonly List<Entry> _entries = [];
    private readonly List<Component> _components = [];
    private (RectTransform? Root, float Alpha, int MaskDepth, int Space, float PixelsPerUnit) _key;
    private int _listing = -1;
    private int _firstItem;
    private int _itemCount;
    private bool _recording;

    /// <summary>
    /// Drops a listing that the latest one did not use, so that it holds on to no node that has left the canvas.
    /// </summary>
    public void ForgetUnless(int listing)
    {
        if (_listing == listing || _entries.Count == 0)
            return;

        _entries.Clear();
        _components.Clear();
        (_key, _listing) = (default, -1);
    }

    /// <summary>Starts recording the listing of a space's rectangle, after its space was added.</summary>
    public void Begin(RectTransform root, float alpha, int maskDepth, int space, float pixelsPerUnit, int firstItem)
    {
        _entries.Clear();
        _components.Clear();
        (_key, _firstItem, _listing, _recording) = ((root, alpha, maskDepth, space, pixelsPerUnit), firstItem, -1, true);
        _entries.Add(new Entry { Transform = root, Active = true });
    }

    /// <summary>A child as the parent's walk reads it, before the child is visited.</summary>
    public void Edge(Transform child, bool active)
    {
        if (!_recording)
            return;

        var entry = new Entry { Transform = child, Active = active };
        if (active)
            entry.Pose = Pose.Of(child);

        _entries.Add(entry);
    }

    /// <summary>
    /// What a visited node gave: its components, its graphic and where its paint item went. Anything that makes the space
    /// more than plain stops the recording.
    /// </summary>
    public void Node(Transform transform, in CanvasContent.NodeParts parts, int item, int childCount)
    {
        if (!_recording)
            return;

        var isRoot = ReferenceEquals(transform, _key.Root);
        if (parts.Mask is not null || (!isRoot && (parts.Group is not null || parts.Canvas is not null)))
        {
            Abandon();
            return;
        }

        ref var entry = ref CollectionsMarshal.AsSpan(_entries)[^1];
        var components = transform.Node.Components[1..];
        (entry.FirstComponent, entry.ComponentCount) = (_components.Count, components.Length);
        foreach (var component in components)
            _components.Add(component);

        (entry.Graphic, entry.GraphicEnabled) = (parts.Graphic, parts.Graphic is { Enabled: true });
        (entry.Item, entry.ChildCount) = (item < 0 ? -1 : item - _firstItem, childCount);
    }

    /// <summary>Ends the recording; the listing is kept if it stayed plain.</summary>
    public void End(int listing, int itemEnd)
    {
        if (_recording)
            (_listing, _itemCount) = (listing, itemEnd - _firstItem);

        _recording = false;
    }

    /// <summary>Stops the recording of a space that turned out to be more than plain.</summary>
    public void Abandon() => _recording = false;

    /// <summary>
    /// Reads the space's rectangle and all beneath it as the listing would; when everything is as it was in the listing just
    /// before, gives where its items stood in <paramref name="previous"/>, to be listed again from <paramref name="at"/>.
    /// Each graphic whose mesh it refreshed is added to <paramref name="refreshed"/>, in the order read.
    /// </summary>
    public bool TryReuse(
        RectTransform root, float alpha, int maskDepth, int space, float pixelsPerUnit, int listing,
        ReadOnlySpan<CanvasItem> previous, int at, List<Graphic> refreshed, out Range keptFrom)
    {
        keptFrom = default;
        if (_listing != listing - 1 || !ReferenceEquals(_key.Root, root) || !_key.Alpha.Equals(alpha)
            || _key.MaskDepth != maskDepth || _key.Space != space || !_key.PixelsPerUnit.Equals(pixelsPerUnit))
        {
            return false;
        }

        var cursor = 0;
        var entries = CollectionsMarshal.AsSpan(_entries);
        var kept = previous.Slice(_firstItem, _itemCount);
        if (!Matches(root, entries, ref cursor, kept, refreshed) || cursor != entries.Length)
            return false;

        keptFrom = new Range(_firstItem, _firstItem + _itemCount);
        (_firstItem, _listing) = (at, listing);
        return true;
    }

    private bool Matches(
        Transform transform, ReadOnlySpan<Entry> entries, ref int cursor, ReadOnlySpan<CanvasItem> kept, List<Graphic> refreshed)
    {
        ref readonly var entry = ref entries[cursor++];
        var components = transform.Node.Components[1..];
        var recorded = CollectionsMarshal.AsSpan(_components).Slice(entry.FirstComponent, entry.ComponentCount);
        if (components.Length != recorded.Length)
            return false;

        for (var i = 0; i < components.Length; i++)
        {
            if (!ReferenceEquals(components[i], recorded[i]))
                return false;
        }

        if (entry.Graphic is { } graphic && !GraphicMatches(graphic, entry, kept, refreshed))
            return false;

        var children = transform.Children;
        if (children.Length != entry.ChildCount)
            return false;

        foreach (var child in children)
        {
            if (cursor == entries.Length)
                return false;

            ref readonly var edge = ref entries[cursor];
            if (!ReferenceEquals(edge.Transform, child) || child.Node.ActiveSelf != edge.Active)
                return false;

            if (!edge.Active)
            {
                cursor++;
                continue;
            }

            if (!edge.Pose.Matches(child) || !Matches(child, entries, ref cursor, kept, refreshed))
                return false;
        }

        return true;
    }

    /// <summary>Reads a graphic as the listing does and compares what it gives with the item it gave before.</summary>
    private bool GraphicMatches(Graphic graphic, in Entry entry, ReadOnlySpan<CanvasItem> kept, List<Graphic> refreshed)
    {
        if (graphic.Enabled != entry.GraphicEnabled)
            return false;

        if (!entry.GraphicEnabled)
            return true;

        graphic.RefreshMesh(_key.PixelsPerUnit);
        refreshed.Add(graphic);
        var texture = graphic.MainTexture.IfAlive();
        var tint = graphic.Tint.WithAlpha(graphic.Tint.a * _key.Alpha);
        var material = graphic.Material.IfAlive();
        var maskDepth = graphic.Maskable ? _key.MaskDepth : 0;
        if (graphic.Mesh.Indices.Count == 0)
            return entry.Item < 0;

        if (entry.Item < 0)
            return false;

        ref readonly var item = ref kept[entry.Item];
        return item.MeshVersion == graphic.MeshVersion && item.Tint.Equals(tint)
            && ReferenceEquals(item.State.Material, material) && ReferenceEquals(item.State.Texture, texture)
            && item.State.MaskDepth == maskDepth;
    }

    private struct Entry
    {
        public Transform Transform;
        public bool Active;
        public Pose Pose;
        public int FirstComponent;
        public int ComponentCount;
        public Graphic? Graphic;
        public bool GraphicEnabled;
        public int Item;
        public int ChildCount;
    }

    /// <summary>What places a child within its parent: a rectangle's layout version, or a plain transform's position.</summary>
    private readonly record struct Pose(int Layout, Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static Pose Of(Transform transform) => transform is RectTransform rect
            ? new Pose(rect.LayoutVersion, Vector3.Zero, transform.localRotation, transform.localScale)
            : new Pose(0, transform.localPosition, transform.localRotation, transform.localScale);

        /// <summary>Whether <see cref="Of"/> would give this pose now, read in the same order.</summary>
        public bool Matches(Transform transform) =>
            (transform is RectTransform rect ? rect.LayoutVersion == Layout : transform.localPosition.Equals(Position))
            && transform.localRotation.Equals(Rotation) && transform.localScale.Equals(Scale);
    }
}
