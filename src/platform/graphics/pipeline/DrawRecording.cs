namespace Lumwick.Platform;

/// <summary>
/// The draws that renderers hand in while a list of them is stamped, kept so that a pass which finds it must draw them after
/// all does so without running the renderers' draw methods a second time in the frame. It is drawn in the pipeline run that
/// recorded it.
/// </summary>
public sealed class DrawRecording
{
    private readonly List<Entry> _entries = [];
    private readonly Arena<PropertyBlock> _blocks = new(static () => new PropertyBlock(), static block => block.Clear());
    private (PropertyBlock? From, PropertyBlock? Copy) _lastBlock;
    private RendererList? _list;
    private int _run;
    private int _cursor;

    /// <summary>Whether something was drawn while recording that the recording cannot repeat, such as a command list that a
    /// draw method ran.</summary>
    internal bool IsIncomplete { get; private set; }

    /// <summary>The renderer's part whose draws come next: its place in the list's order.</summary>
    internal int Item
    {
        get;
        set => (field, _lastBlock) = (value, default);
    }

    /// <summary>Forgets what was recorded.</summary>
    public void Clear()
    {
        _entries.Clear();
        _blocks.ReleaseFrom(0);
        (_lastBlock, _list, _run, IsIncomplete, Item) = (default, null, 0, false, 0);
    }

    /// <summary>Starts recording the draws of a list, or of none, in a pipeline run; runs are counted from 1.</summary>
    internal void Begin(RendererList? list, int run)
    {
        Clear();
        (_list, _run) = (list, run);
    }

    internal void MarkIncomplete() => IsIncomplete = true;

    internal void AddMesh(in Look look, Mesh mesh, in Matrix4x4 matrix, int subMesh) =>
        _entries.Add(new Entry(Item, Kept(look), mesh, mesh.Version, subMesh, matrix, default));

    internal void AddQuad(in Look look, Vector3 corner, Vector3 right, Vector3 up, in Rect uv, Color32 color) =>
        _entries.Add(new Entry(Item, Kept(look), null, 0, 0, default, new Quad(corner, right, up, uv, color)));

    /// <summary>
    /// Draws what was recorded, the list's renderers set up again as they were for their draws. False where it cannot give what
    /// was stamped: a list of another run draws nothing, one that a draw method left incomplete is drawn by the renderers
    /// again, and a mesh changed since its draw is drawn as it is now.
    /// </summary>
    internal bool Draw(Gpu gpu, int run)
    {
        if (run != _run)
        {
            return false;
        }

        if (_list is not { } list)
        {
            return true;
        }

        if (IsIncomplete)
        {
            list.Draw(gpu);
            return true;
        }

        _cursor = 0;
        var unchanged = true;
        list.Replay(gpu, this, ref unchanged);
        return unchanged;
    }

    /// <summary>
    /// Draws the recorded draws of one renderer of the list. What is left of a renderer before it, whose draw failed, is passed
    /// over.
    /// </summary>
    internal void DrawItem(Gpu gpu, int item, ref bool unchanged)
    {
        while (_cursor < _entries.Count && _entries[_cursor].Item < item)
        {
            _cursor++;
        }

        for (; _cursor < _entries.Count && _entries[_cursor].Item == item; _cursor++)
        {
            var entry = _entries[_cursor];
            if (entry.Mesh is not { } mesh)
            {
                var quad = entry.Quad;
                gpu.Quads.Add(entry.Look, quad.Corner, quad.Right, quad.Up, quad.Uv, quad.Color);
                continue;
            }

            unchanged &= mesh.Version == entry.Version;
            gpu.Quads.Flush();
            gpu.Draw(mesh, entry.SubMesh, entry.Matrix, entry.Look);
        }
    }

    /// <summary>The look with a copy of its values, which the renderer may change for its next part.</summary>
    private Look Kept(in Look look)
    {
        if (look.Properties is not { } properties)
        {
            return look;
        }

        if (!ReferenceEquals(properties, _lastBlock.From) || _lastBlock.Copy is null)
        {
            var copy = _blocks.Take();
            copy.CopyFrom(properties);
            _lastBlock = (properties, copy);
        }

        return look with { Properties = _lastBlock.Copy };
    }

    private readonly record struct Quad(Vector3 Corner, Vector3 Right, Vector3 Up, Rect Uv, Color32 Color);

    private readonly record struct Entry(
        int Item, Look Look, Mesh? Mesh, int Version, int SubMesh, Matrix4x4 Matrix, Quad Quad);
}
