namespace Lumwick.Platform;

/// <summary>What a camera wipes before it draws.</summary>
public enum CameraClear
{
    /// <summary>Everything, to the background colour.</summary>
    Color,

    /// <summary>Depth and stencil, so that it draws over earlier cameras.</summary>
    Depth,
    Nothing,

    /// <summary>Everything, then the sky box of the camera's <see cref="Skybox"/>, or else the scene's if there is one.</summary>
    Skybox,
}

/// <summary>
/// Draws what lies along its node's +z. Screen points are pixels and viewport points run from 0 to 1, both from the bottom left;
/// their z is the distance in front of the camera.
/// </summary>
[ExecutionOrder(ExecutionOrderAttribute.First)]
public sealed class Camera : SceneBehaviour
{
    /// <summary>The node tag that marks the main camera.</summary>
    public const string MainTag = "MainCamera";

    private static readonly Roster<Camera> Active = new();
    private static readonly Rect WholeTarget = new(0, 0, 1, 1);

    private readonly List<ICameraPlane> _planes = [];
    private float? _aspect;
    private Matrix4x4? _view;
    private Matrix4x4? _projection;
    private Matrix4x4? _unjitteredProjection;
    private bool _rendering;

    /// <summary>The first enabled camera whose node has the tag <see cref="MainTag"/>.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in Active.Items)
            {
                if (camera.Node.Tag == MainTag)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    [Authored]
    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view, in units.</summary>
    [Authored]
    public float OrthographicSize { get; set; } = 5;

    /// <summary>From the bottom to the top of a perspective view, in degrees.</summary>
    [Authored]
    public float FieldOfView { get; set; } = 60;

    [Authored]
    public float NearClip { get; set; } = 0.3f;

    [Authored]
    public float FarClip { get; set; } = 1000;

    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    [Authored]
    public float Depth { get; set; }

    [Authored]
    public CameraClear Clear { get; set; }

    [Authored]
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>One bit for each layer that the camera draws.</summary>
    [Authored]
    public int CullingMask { get; set; } = ~0;

    /// <summary>What the camera draws for; tools, previews and reflections are not game cameras.</summary>
    [Authored]
    public CameraType CameraType { get; set; } = CameraType.Game;

    [Authored]
    public OpaqueSortMode OpaqueSortMode { get; set; }

    /// <summary>The textures that the camera asks its pipeline for besides its picture.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>Null for the screen.</summary>
    [Authored]
    public RenderTexture? TargetTexture { get => field.IfAlive(); set; }

    /// <summary>The part of the target that is drawn, from 0 to 1.</summary>
    [Authored]
    public Rect Viewport { get; set; } = WholeTarget;

    public Rect PixelRect
    {
        get
        {
            var size = new Vector2(TargetTexture?.Width ?? Screen.Width, TargetTexture?.Height ?? Screen.Height);
            return new Rect(Viewport.position * size, Viewport.size * size);
        }
    }

    public int PixelWidth => Scalar.RoundToInt(PixelRect.width);

    public int PixelHeight => Scalar.RoundToInt(PixelRect.height);

    /// <summary>Width over height; it follows the target until it is set.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelRect is { height: > 0 } area ? area.width / area.height : 1);
        set => _aspect = value;
    }

    /// <summary>From world space to a view that looks down -z; it follows the node, ignoring scale, until it is set.</summary>
    public Matrix4x4 ViewMatrix
    {
        get =>
            _view ?? FlipZ * Matrix4x4.Rotate(Quaternion.Inverse(Transform.rotation)) * Matrix4x4.Translate(-Transform.position);
        set => _view = value;
    }

    /// <summary>It follows the lens settings until it is set.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? LensProjection;
        set => _projection = value;
    }

    /// <summary>
    /// The projection before any sub-pixel shift that a pipeline adds for temporal effects; it follows
    /// <see cref="ProjectionMatrix"/> until it is set.
    /// </summary>
    public Matrix4x4 NonJitteredProjectionMatrix
    {
        get => _unjitteredProjection ?? ProjectionMatrix;
        set => _unjitteredProjection = value;
    }

    public ClearFlags ClearFlags => Clear switch
    {
        CameraClear.Color or CameraClear.Skybox => ClearFlags.All,
        CameraClear.Depth => ClearFlags.Depth | ClearFlags.Stencil,
        _ => ClearFlags.None,
    };

    /// <summary>False while the camera has no pixels or no depth range to draw.</summary>
    public bool CanRender => PixelWidth > 0 && PixelHeight > 0 && FarClip > NearClip;

    internal static Matrix4x4 FlipZ => Matrix4x4.Scale(new Vector3(1, 1, -1));

    internal bool ClearsWholeScreen =>
        Clear is CameraClear.Color or CameraClear.Skybox && TargetTexture is null && Viewport == WholeTarget && CanRender;

    private Matrix4x4 LensProjection
    {
        get
        {
            var (halfWidth, halfHeight) = (OrthographicSize * Aspect, OrthographicSize);
            return Orthographic
                ? Matrix4x4.Ortho(-halfWidth, halfWidth, -halfHeight, halfHeight, NearClip, FarClip)
                : Matrix4x4.Perspective(FieldOfView, Aspect, NearClip, FarClip);
        }
    }

    /// <summary>Fills a list with the enabled cameras in the order in which they draw.</summary>
    public static List<Camera> GetAll(List<Camera> cameras)
    {
        cameras.Clear();
        foreach (var camera in Active.Items)
        {
            var place = cameras.Count;
            while (place > 0 && cameras[place - 1].Depth > camera.Depth)
            {
                place--;
            }

            cameras.Insert(place, camera);
        }

        return cameras;
    }

    /// <summary>The planes that the camera draws besides its renderers, in the order in which they were added.</summary>
    public IReadOnlyList<ICameraPlane> Planes => _planes;

    public void AddPlane(ICameraPlane plane)
    {
        if (!_planes.Contains(plane))
        {
            _planes.Add(plane);
        }
    }

    public void RemovePlane(ICameraPlane plane) => _planes.Remove(plane);

    /// <summary>
    /// Records the planes of one depth: a pipeline calls it after its
    /// clear for the far ones, after its renderers for the near ones.
    /// </summary>
    public void RecordPlanes(CommandList commands, CameraPlaneDepth depth)
    {
        foreach (var plane in _planes)
        {
            if (plane.Depth == depth)
            {
                plane.Record(commands, this);
            }
        }
    }

    public bool Sees(int layer) => (CullingMask & 1 << layer) != 0;

    /// <summary>
    /// The projection with its near plane moved onto a plane given in camera space, where the camera looks along -z. What lies on
    /// the side of the plane to which (x, y, z) points stays in view; the far plane tilts to match, so depth keeps its range.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        var projection = ProjectionMatrix;
        var corner = projection.Inverse * new Vector4(MathF.Sign(clipPlane.x), MathF.Sign(clipPlane.y), 1, 1);
        var scaled = clipPlane * (2 / Vector4.Dot(clipPlane, corner));
        projection.SetRow(2, scaled - projection.GetRow(3));
        return projection;
    }

    /// <summary>The sky box that the camera clears to: its own enabled component's, else the scene's; null for none.</summary>
    public Material? SkyboxMaterial =>
        Node.GetComponent<Skybox>() is { Enabled: true, Material: { } own } ? own : RenderSettings.Skybox;

    public void ResetAspect() => _aspect = null;

    public void ResetViewMatrix() => _view = null;

    /// <summary>Goes back to the lens settings, for the projection and the unshifted one alike.</summary>
    public void ResetProjectionMatrix() => (_projection, _unjitteredProjection) = (null, null);

    /// <summary>
    /// What culling for this camera starts from: its layers, and shadows and lights without limits. False while it cannot render.
    /// </summary>
    public bool TryGetCullingParameters(out CullingParameters parameters)
    {
        parameters = new CullingParameters(this) { CullingMask = CullingMask, ShadowDistance = FarClip };
        return !IsDestroyed && CanRender;
    }

    /// <summary>
    /// Draws the camera's picture at once, even when it is disabled. A call from inside that drawing is ignored.
    /// </summary>
    public void Render()
    {
        if (_rendering)
        {
            return;
        }

        _rendering = true;
        try
        {
            Graphics.RenderNow(this);
        }
        finally
        {
            _rendering = false;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var seen = ViewMatrix.MultiplyPoint3x4(world);
        var clip = ProjectionMatrix * new Vector4(seen.x, seen.y, seen.z, 1);
        Vector2 flat = clip.w == 0 ? Vector4.Zero : clip / clip.w;
        return new Vector3((flat.x + 1) / 2, (flat.y + 1) / 2, -seen.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 point)
    {
        var (near, direction) = ViewSpaceRay(point);
        return ViewMatrix.Inverse.MultiplyPoint3x4(near + direction * ((-point.z - near.z) / direction.z));
    }

    /// <summary>The ray that starts on the near plane and passes through the point.</summary>
    public Ray ViewportPointToRay(Vector3 point)
    {
        var (near, direction) = ViewSpaceRay(point);
        var toWorld = ViewMatrix.Inverse;
        return new Ray(toWorld.MultiplyPoint3x4(near), toWorld.MultiplyVector(direction));
    }

    public Vector3 ScreenToViewportPoint(Vector3 point)
    {
        var area = PixelRect;
        return new Vector3((point.x - area.x) / area.width, (point.y - area.y) / area.height, point.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 point)
    {
        var area = PixelRect;
        return new Vector3(area.x + point.x * area.width, area.y + point.y * area.height, point.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 point) => ViewportToWorldPoint(ScreenToViewportPoint(point));

    public Ray ScreenPointToRay(Vector3 point) => ViewportPointToRay(ScreenToViewportPoint(point));

    protected override void OnEnabled() => Active.Add(this);

    protected override void OnDisabled() => Active.Remove(this);

    private (Vector3 Near, Vector3 Direction) ViewSpaceRay(Vector2 viewportPoint)
    {
        // The second point is halfway in clip depth and not on the far plane, where floats have no precision left.
        var toView = ProjectionMatrix.Inverse;
        Vector3 clip = viewportPoint * 2 - Vector2.One;
        var near = toView.MultiplyPoint(clip with { z = -1 });
        return (near, (toView.MultiplyPoint(clip) - near).Normalized);
    }
}
