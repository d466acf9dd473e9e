using System.Runtime.InteropServices;

namespace Lumwick.Platform.UI;

/// <summary>All graphics of a canvas as one mesh, with a sub-mesh for each run of neighbours that can be drawn at once.</summary>
internal sealed class CanvasDrawing(Canvas canvas) : IDisposable
{
    private const string AlphaClipKeyword = "ALPHA_CLIP";

    private static readonly PropertyId MaskDepth = "_MaskDepth";
    private static readonly PropertyId MaskTest = "_MaskTest";
    private static readonly PropertyId MaskOperation = "_MaskOperation";

    private static readonly VertexLayout Layout = new(
        [.. ColoredVertex.Layout.Attributes, new VertexAttribute(VertexSemantic.Uv1, 4)]);

    private static readonly Material Standard = new(Shader.Find("Interface")!);
    private static readonly Material MaskShape = new(Shader.Find("Hidden/InterfaceMask")!);

    private readonly CanvasContent _content = new();
    private readonly UIMesh _merged = new();
    private readonly List<(DrawState State, int FirstIndex)> _batches = [];
    private readonly List<PropertyBlock> _properties = [];
    private CanvasRenderer? _renderer;
    private int? _recordedInFrame;

    static CanvasDrawing() => MaskShape.SetKeyword(AlphaClipKeyword, enabled: true);

    public Canvas Canvas => canvas;

    public Mesh Mesh { get; } = new() { Name = canvas.Name };

    public int BatchCount => _batches.Count;

    public int RebuildCount { get; private set; }

    public Material MaterialOf(int batch) => _batches[batch].State switch
    {
        { Purpose: not DrawPurpose.Paint } => MaskShape,
        var state => state.Material ?? Standard,
    };

    public PropertyBlock PropertiesOf(int batch) => _properties[batch];

    /// <summary>Where a batch is drawn: the canvas's pose, times that of the batch's drawing space.</summary>
    public Matrix4x4 MatrixOf(int batch)
    {
        ref readonly var toWorld = ref canvas.Transform.LocalToWorld;
        var space = _batches[batch].State.Space;
        return space == 0 ? toWorld : toWorld * _content.Spaces[space];
    }

    public void Update()
    {
        // When only drawing spaces moved, their batches are drawn with the new poses and the mesh stands.
        if (_content.Refresh(canvas) == ContentChange.Changed)
            Rebuild();

        if (canvas.EventCamera is not null)
            _renderer = _renderer.IfAlive() ?? CanvasRenderer.Create(this);

        _renderer.IfAlive()?.Follow(canvas);
    }

    /// <summary>
    /// Records the batches into the overlay, which reads their properties when it runs; an update within the frame leaves
    /// those to it.
    /// </summary>
    public void RecordOverlay(CommandList commands)
    {
        _recordedInFrame = Time.FrameCount;
        for (var batch = 0; batch < BatchCount; batch++)
            commands.DrawMeshWithKeptProperties(Mesh, MatrixOf(batch), MaterialOf(batch), batch, PropertiesOf(batch));
    }

    public void Dispose()
    {
        _batches.Clear();
        _renderer?.Node.Destroy();
        Mesh.DestroyNow();
    }

    private static void Describe(DrawState state, PropertyBlock properties)
    {
        var operation = state.Purpose switch
        {
            DrawPurpose.EnterMask => StencilOperation.Increment,
            DrawPurpose.LeaveMask => StencilOperation.Decrement,
            _ => StencilOperation.Keep,
        };
        var isFree = state is { Purpose: DrawPurpose.Paint, MaskDepth: 0 };
        properties.Clear();
        properties.SetFloat(MaskDepth, state.MaskDepth);
        properties.SetFloat(MaskTest, (int)(isFree ? CompareFunction.Always : CompareFunction.Equal));
        properties.SetFloat(MaskOperation, (int)operation);
        if (state.Texture is not null)
            properties.SetTexture(PropertyId.MainTexture, state.Texture);
    }

    private void Rebuild()
    {
        RebuildCount++;
        if (_recordedInFrame == Time.FrameCount)
        {
            // Brought up to date within the frame whose overlay has these properties, maybe still to run: it keeps them.
            _recordedInFrame = null;
            _properties.Clear();
        }

        _merged.Clear();
        _batches.Clear();
        foreach (ref readonly var item in _content.Items)
        {
            if (_batches.Count == 0 || _batches[^1].State != item.State)
                _batches.Add((item.State, _merged.Indices.Count));

            Append(item);
        }

        Mesh.Clear();
        Mesh.SetVertexData<UIVertex>(Layout, CollectionsMarshal.AsSpan(_merged.Vertices));
        for (var batch = 0; batch < BatchCount; batch++)
        {
            var end = batch + 1 < BatchCount ? _batches[batch + 1].FirstIndex : _merged.Indices.Count;
            Mesh.SetTriangles(CollectionsMarshal.AsSpan(_merged.Indices)[_batches[batch].FirstIndex..end], batch);
            if (batch == _properties.Count)
                _properties.Add(new PropertyBlock());

            Describe(_batches[batch].State, _properties[batch]);
        }

        _properties.RemoveRange(BatchCount, _properties.Count - BatchCount);
    }

    private void Append(in CanvasItem item)
    {
        var first = _merged.Vertices.Count;
        var toSpace = item.ToSpace;
        foreach (var index in item.Graphic.Mesh.Indices)
            _merged.Indices.Add(first + index);

        foreach (var vertex in item.Graphic.Mesh.Vertices)
        {
            // A mask keeps its shape however faint its graphic is.
            var color = item.State.Purpose == DrawPurpose.Paint ? (Color)vertex.Color * item.Tint : Color.White;
            _merged.Vertices.Add(vertex with { Position = toSpace.MultiplyPoint3x4(vertex.Position), Color = color });
        }
    }
}
