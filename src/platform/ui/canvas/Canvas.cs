namespace Lumwick.Platform.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasMode
{
    /// <summary>Drawn over all cameras. A world unit is a pixel.</summary>
    Overlay,

    /// <summary>Stands in front of a camera, which draws it among its other renderers.</summary>
    Camera,
}

/// <summary>
/// Draws the graphics beneath it, parents first, and lets pointers hit them. Its rectangle always fills the screen or the
/// camera's view. A canvas within another is part of that one, and only serves to hide its subtree by being disabled.
/// </summary>
public sealed class Canvas : PointerRaycaster
{
    private const float DefaultPlaneDistance = 100;
    private const int MaxContentPasses = 5;

    private static readonly List<Canvas> Canvases = [];

    private CanvasDrawing? _drawing;
    private (Vector3 Position, Quaternion Rotation, float Scale, int Version) _placement;

    static Canvas()
    {
        FrameLoop.Add(FramePhase.Input, FitAll);
        FrameLoop.Add(FramePhase.PreDraw, UpdateAll);
        Graphics.DrawingOverlay += RecordOverlays;
    }

    [Authored]
    public CanvasMode Mode { get; set; }

    /// <summary>The camera of <see cref="CanvasMode.Camera"/>. Without one the canvas is an overlay.</summary>
    [Authored]
    public Camera? WorldCamera { get => field.IfAlive(); set; }

    [Authored]
    public float PlaneDistance { get; set; } = DefaultPlaneDistance;

    [Authored]
    public int SortingLayer { get; set; }

    /// <summary>Higher is in front, for drawing and for pointers.</summary>
    [Authored]
    public int SortingOrder { get; set; }

    /// <summary>When off, pointers pass through all of the canvas.</summary>
    [Authored]
    public bool ReceivesPointers { get; set; } = true;

    public RectTransform RectTransform => Node.GetOrAddComponent<RectTransform>();

    /// <summary>The outermost canvas on or above this node.</summary>
    public Canvas Root => Node.Parent?.GetComponentAbove<Canvas>(includeInactive: true)?.Root ?? this;

    public override Camera? EventCamera => Root is { Mode: CanvasMode.Camera } root ? root.WorldCamera : null;

    /// <summary>Pixels for each unit of the canvas.</summary>
    public float ScaleFactor =>
        Root.GetComponent<CanvasScaler>() is { Enabled: true } scaler
        && scaler.ScaleFor(PixelSize) is > 0 and < float.MaxValue and var scale
            ? scale
            : 1;

    /// <summary>How often the mesh of the whole canvas has been put together.</summary>
    internal int RebuildCount => _drawing?.RebuildCount ?? 0;

    private (int Layer, int Order) Rank => (SortingLayer, SortingOrder);

    // What has no camera is drawn over all cameras.
    private float CameraDepth => EventCamera?.Depth ?? float.PositiveInfinity;

    private Vector2 PixelSize => EventCamera?.PixelRect.size ?? new Vector2(Screen.Width, Screen.Height);

    /// <summary>Creates an overlay canvas on a new node.</summary>
    public static Canvas CreateOverlay(string name, int sortingOrder = 0)
    {
        var canvas = new SceneNode(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>Brings sizes, layouts and meshes of all canvases up to date. Every frame does so before it is drawn.</summary>
    public static void UpdateAll()
    {
        FitAll();
        Layouts.RebuildChanged();

        // Letters that make the atlas start over leave the texts before them pointing at nothing.
        for (var pass = 0; pass < MaxContentPasses; pass++)
        {
            var generation = GlyphAtlas.Generation;
            for (var i = 0; i < Canvases.Count; i++)
                Canvases[i].UpdateContent();

            if (generation == GlyphAtlas.Generation)
                break;
        }
    }

    /// <summary>
    /// Compares where the outermost canvases of two are drawn, above zero for <paramref name="a"/> in front: by the camera
    /// (an overlay over all cameras), the layer and the order, and of overlays alike in those, the one enabled later. Zero
    /// where the screen does not tell them apart.
    /// </summary>
    public static int CompareDrawing(Canvas a, Canvas b)
    {
        var (first, second) = (a.Root, b.Root);
        var byRank = (first.CameraDepth, first.Rank).CompareTo((second.CameraDepth, second.Rank));
        if (byRank != 0 || first.EventCamera is not null || second.EventCamera is not null)
            return byRank;

        // As the overlays are recorded: of equal rank, in the order of their enabling.
        return Canvases.IndexOf(first).CompareTo(Canvases.IndexOf(second));
    }

    /// <summary>The nearest screen point that lies on a whole pixel.</summary>
    public static Vector2 SnapToPixel(Vector2 screenPoint) => new(MathF.Round(screenPoint.x), MathF.Round(screenPoint.y));

    public override void Raycast(PointerEventData pointer, List<RaycastResult> results)
    {
        var camera = EventCamera;
        if (Root != this || camera is { IsActiveAndEnabled: false } || camera?.TargetTexture is not null)
            return;

        if (!RectTransform.TryScreenToWorld(pointer.Position, camera, out var point))
            return;

        var hit = new RaycastResult(null, this)
        {
            Distance = camera is null ? 0 : Vector3.Distance(camera.ScreenPointToRay(pointer.Position).Origin, point),
            SortingLayer = SortingLayer,
            SortingOrder = SortingOrder,
            WorldPosition = point,
            WorldNormal = -Transform.Forward,
            ScreenPosition = pointer.Position,
        };
        CollectHits(Transform, hit, camera, results);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Canvases.Add(this);
        Fit();
    }

    protected override void OnStart() => Fit();

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Canvases.Remove(this);
        StopDrawing();
    }

    private static void FitAll() => Canvases.ForEach(static canvas => canvas.Fit());

    private static void RecordOverlays(CommandList commands)
    {
        using var lease = ListPool<Canvas>.Rent(out var overlays);
        foreach (var canvas in Canvases)
        {
            if (canvas is not { _drawing: not null, EventCamera: null })
                continue;

            // An insertion keeps canvases of equal order in the order of their enabling.
            var place = overlays.Count;
            while (place > 0 && overlays[place - 1].Rank.CompareTo(canvas.Rank) > 0)
                place--;

            overlays.Insert(place, canvas);
        }

        foreach (var canvas in overlays)
            canvas._drawing!.RecordOverlay(commands);
    }

    private static void CollectHits(Transform transform, in RaycastResult hit, Camera? camera, List<RaycastResult> results)
    {
        if (!transform.Node.ActiveSelf || transform.GetComponent<Canvas>() is { Enabled: false } or { ReceivesPointers: false })
            return;

        // Results come in drawing order, so their index serves as their depth.
        if (transform.GetComponent<Graphic>() is { Enabled: true, RaycastTarget: true } graphic
            && graphic.IsHit(hit.ScreenPosition, camera))
        {
            results.Add(hit with { Node = transform.Node, Index = results.Count, Depth = results.Count });
        }

        foreach (var child in transform.Children)
            CollectHits(child, hit, camera, results);
    }

    private void UpdateContent()
    {
        if (Root == this)
            (_drawing ??= new CanvasDrawing(this)).Update();
        else
            StopDrawing();
    }

    private void StopDrawing()
    {
        _drawing?.Dispose();
        _drawing = null;
    }

    private void Fit()
    {
        var rect = RectTransform;
        if (Root != this)
            return;

        var pixels = PixelSize;
        rect.AnchorMax = rect.AnchorMin;
        rect.Pivot = Vector2.One / 2;
        rect.SizeDelta = pixels / ScaleFactor;
        if (EventCamera is not { } camera)
        {
            Place(pixels / 2, Quaternion.Identity, ScaleFactor);
            return;
        }

        var centre = camera.Transform.position + camera.Transform.Forward * PlaneDistance;
        var halfHeight = camera.Orthographic
            ? camera.OrthographicSize
            : PlaneDistance * MathF.Tan(camera.FieldOfView / 2 * Scalar.DegToRad);
        Place(centre, camera.Transform.rotation, 2 * halfHeight / rect.SizeDelta.y);
    }

    private void Place(Vector3 position, Quaternion rotation, float scale)
    {
        if (_placement.Equals((position, rotation, scale, Transform.Version)))
            return;

        Transform.SetPose(position, rotation);
        var inherited = Transform.Parent?.WorldScale ?? Vector3.One;
        Transform.localScale = new Vector3(scale / inherited.x, scale / inherited.y, scale / inherited.z);
        _placement = (position, rotation, scale, Transform.Version);
    }
}
