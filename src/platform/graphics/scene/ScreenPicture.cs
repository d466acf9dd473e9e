namespace Lumwick.Platform;

/// <summary>
/// A colour and a depth texture into which triangles are drawn as they would land in the viewport of the bound target, to be
/// laid down there later in their place. Where draws land in the window itself, whose rows the software driver lays out from
/// the top down, the picture is drawn upside down into a texture as tall as the window, through the camera as it is, with the
/// device told to turn the rows over as it does for the window: its triangles then fall on the same pixels at the same places,
/// snapped to the same grid, a pixel centre on an edge goes to the same side of it, faces wind as they do there, and their
/// values are worked out as they are in the window, to the last bit. A projection turned over by hand would not do: the
/// device would give a centre on an edge to the triangle below it rather than the one above, and the other way round.
/// </summary>
internal sealed class ScreenPicture
{
    /// <summary>The depth that a picture's triangles left, which the laying reads beside their colour.</summary>
    internal static readonly PropertyId DepthId = "_KeptDepth";

    /// <summary>1 where the picture is upside down, and then the target's height in pixels.</summary>
    internal static readonly PropertyId RowsId = "_KeptRows";

    /// <summary>Where a picture is laid, in the viewport's clip space: the lower left corner, then the upper right.</summary>
    internal static readonly PropertyId AreaId = "_KeptArea";

    private static Material? _laying;

    static ScreenPicture() => Engine.Stopped += () => _laying = null;

    /// <param name="viewport">The viewport in the target's pixels.</param>
    /// <param name="windowRows">The window's height where the triangles are drawn into the window itself.</param>
    public ScreenPicture(RectInt viewport, int? windowRows, string part)
    {
        (Viewport, WindowRows) = (viewport, windowRows);
        UpsideDown = windowRows is not null;
        var height = windowRows ?? viewport.YMax;
        Place = UpsideDown ? new RectInt(viewport.x, height - viewport.YMax, viewport.width, viewport.height) : viewport;
        Values.SetVector(RowsId, new Vector4(UpsideDown ? 1 : 0, height, 0, 0));
        var size = new Vector2Int(viewport.XMax, height);
        Color = new RenderTexture(new RenderTextureDescriptor(size.x, size.y, TextureFormat.Rgba8, TextureFormat.None))
        {
            Name = $"Kept {part}", FilterMode = FilterMode.Point,
        };
        Depth = new RenderTexture(new RenderTextureDescriptor(size.x, size.y, TextureFormat.None, TextureFormat.Depth24Stencil8))
        {
            Name = $"Kept {part} depth", FilterMode = FilterMode.Point,
        };
        Values.SetTexture(DepthId, Depth);
    }

    /// <summary>The viewport, in the target's pixels, that the picture was made for.</summary>
    public RectInt Viewport { get; }

    /// <summary>The window's height when the picture was made, where it is drawn upside down.</summary>
    public int? WindowRows { get; }

    /// <summary>Whether the picture is drawn upside down, as draws into the window are.</summary>
    public bool UpsideDown { get; }

    /// <summary>Where the viewport is drawn in the picture: where it lies in the target, or upside down.</summary>
    public RectInt Place { get; }

    public RenderTexture Color { get; }

    public RenderTexture Depth { get; }

    private PropertyBlock Values { get; } = new();

    /// <summary>Lays a picture down with its depth.</summary>
    private static Material Laying => _laying.IsAlive() ? _laying : _laying = new Material(Shader.Find("Hidden/KeptBand")!);

    /// <summary>
    /// The rows of the window where the draws land in the window itself, as many as the window is high; none where they land
    /// in a texture, as on a screen drawn at a reduced size.
    /// </summary>
    public static int? WindowRowsOf(Gpu gpu) =>
        gpu.DrawsIntoWindow && new Vector2Int(Screen.Width, Screen.Height) == Screen.DisplaySize ? Screen.DisplaySize.y : null;

    /// <summary>Whether draws land now where they landed when the picture was made.</summary>
    public bool Fits(Gpu gpu) => WindowRows == WindowRowsOf(gpu) && Viewport.Equals(gpu.ViewportPixels);

    /// <summary>
    /// Draws sub-meshes into the picture, after what it holds or, with <paramref name="clear"/>, into it emptied first; then
    /// binds the target as it was.
    /// </summary>
    public void Draw(Gpu gpu, Mesh mesh, ReadOnlySpan<int> subMeshes, in Look look, bool clear)
    {
        gpu.DrawsUpsideDown = UpsideDown;

        try
        {
            gpu.Quads.Flush();
            using var detour = gpu.BeginDetour();
            gpu.Bind(ColorTargets.Of(Color), Depth);
            gpu.SetViewport(new Rect(Place.x, Place.y, Place.width, Place.height));
            if (clear)
            {
                gpu.Clear(ClearFlags.All, default, 1, 0);
            }

            foreach (var subMesh in subMeshes)
            {
                gpu.Draw(mesh, subMesh, Matrix4x4.Identity, look);
            }
        }
        finally
        {
            gpu.DrawsUpsideDown = false;
        }
    }

    /// <summary>
    /// Lays the picture over a part of the viewport, in its clip space, where its triangles covered anything, testing their
    /// depth as they were tested.
    /// </summary>
    public void Lay(Gpu gpu, Vector4 area, CompareFunction depthTest)
    {
        Values.SetVector(AreaId, area);
        gpu.LayPicture(Laying, Values, Color, depthTest);
    }

    public void Destroy()
    {
        Color.DestroyNow();
        Depth.DestroyNow();
    }
}
