namespace Tarnel.Peel;

/// <summary>
/// Peels the skin off a node's mesh with a spherical peeler, one stroke step at a time: what the sphere touches leaves the mesh
/// and joins a strip that curls up behind the peeler, until the strip grows too long or the stroke turns too sharply.
/// </summary>
public sealed class PeelComponent : IDisposable
{
    private const float ShortStep = 0.001f;
    private const float ShortDirection = 0.00001f;
    private const float BendTolerance = 0.8f;
    private const string StripName = "Sub Peel";

    private readonly Transform m_Source;
    private readonly List<Vector3> m_PrevCheckDirections = [];
    private readonly int m_Division;
    private readonly float m_MinSubArea;
    private MeshRenderer m_SourceFilter = null!;
    private Mesh m_SourceMesh = null!;
    private SourcePeel m_SourcePeel = null!;
    private MeshRenderer? m_SubFilter;
    private Mesh? m_SubMesh;
    private SubPeel m_SubPeel = null!;
    private float m_InitArea;
    private Matrix4x4 m_PrevToSub;
    private Vector3 m_PrevLocalCenter;
    private Vector3 m_PrevCenter;
    private Vector3 m_PrevNormal;
    private bool m_HasPrev;
    private float m_CurLength;
    private bool m_IsDisposed;

    /// <summary>Peels the node's mesh, cutting triangles with <paramref name="division"/> levels of subdivision.</summary>
    /// <param name="minSubArea">The area a strip must exceed to be shown and kept.</param>
    public PeelComponent(SceneNode node, int division, float minSubArea)
    {
        m_Source = node.Transform;
        (m_Division, m_MinSubArea) = (division, minSubArea);
        Create(node);
    }

    /// <summary>Raised when a strip is released, with its renderer; null when the strip was too small and destroyed.</summary>
    public event Action<MeshRenderer?>? OnDetach;

    public bool IsDisposed => m_IsDisposed;

    /// <summary>The current strip's renderer, while one is open.</summary>
    public MeshRenderer? SubFilter => m_SubFilter;

    public SubPeel SubPeel => m_SubPeel;

    /// <summary>The share of the initial surface that has been peeled, 0 to 1.</summary>
    public float Precent() => m_InitArea == 0 ? 0 : 1 - Scalar.Clamp01(m_SourcePeel.MeshArea() / m_InitArea);

    public void Create(SceneNode node)
    {
        m_SourceFilter = node.GetComponent<MeshRenderer>()
            ?? throw new NullReferenceException($"Node '{node.Name}' has no mesh renderer to peel.");
        var shown = m_SourceFilter.SharedMesh ?? throw new NullReferenceException($"Node '{node.Name}' shows no mesh to peel.");
        m_SourceMesh = shown.Instantiate();
        m_SourceMesh.Name = shown.Name;
        m_SourcePeel = new SourcePeel();
        m_SourcePeel.Read(m_SourceMesh);
        m_InitArea = m_SourcePeel.MeshArea();
        m_SourcePeel.Apply(m_SourceMesh);
        m_SourceFilter.SharedMesh = m_SourceMesh;
        m_SubPeel = new SubPeel();
        m_PrevCheckDirections.Clear();
    }

    /// <summary>One stroke step of the peeler at <see cref="Config.Center"/>.</summary>
    public void Cull(Config config, Payload payload)
    {
        ObjectDisposedException.ThrowIf(m_IsDisposed, this);
        var t = m_Source;
        var (c, n) = (config.Center, config.Normal);
        var l = t.InverseTransformPoint(c);
        if (m_HasPrev && Step(config, payload, ref c, ref n, ref l) is false)
            return;

        (m_PrevCenter, m_PrevNormal, m_PrevLocalCenter, m_HasPrev) = (c, n, l, true);
    }

    /// <summary>
    /// Releases the current strip: it stays in the scene unless it was too small, and the next step starts a new one.
    /// </summary>
    public void Detach()
    {
        m_HasPrev = false;
        if (m_SubFilter is not null && m_SubPeel.MeshArea < m_MinSubArea)
        {
            // The strip's mesh is this component's own, and goes with the node that nobody else will see.
            m_SubFilter.Node.Destroy();
            m_SubMesh?.Destroy();
            m_SubFilter = null;
        }

        m_SubPeel.Clear();
        m_PrevCheckDirections.Clear();
        m_CurLength = 0;
        m_PrevToSub = Matrix4x4.Identity;
        var released = m_SubFilter;
        m_SubFilter = null;
        m_SubMesh = null;
        OnDetach?.Invoke(released);
    }

    public void SetSubRotation(Quaternion rotation)
    {
        if (m_SubFilter.IfAlive() is { } strip)
            strip.Transform.rotation = rotation;
    }

    public void SetSubPosition(Vector3 position)
    {
        if (m_SubFilter.IfAlive() is { } strip)
            strip.Transform.position = position;
    }

    public void SetSubScale(Vector3 scale)
    {
        if (m_SubFilter.IfAlive() is { } strip)
            strip.Transform.localScale = scale;
    }

    public void Dispose()
    {
        if (m_IsDisposed)
            return;

        m_IsDisposed = true;
        m_SourcePeel.Dispose();
        m_SubPeel.Dispose();
    }

    /// <summary>The rotation q raised to a power; −1 gives its inverse.</summary>
    public static Quaternion Pow(Quaternion q, float power)
    {
        // A w rounded just past 1 would give no angle at all.
        var a = MathF.Acos(Scalar.Clamp(q.w, -1, 1));
        var k = MathF.Sin(a * power) / (MathF.Sin(a) + 0.000001f);
        return new Quaternion(q.x * k, q.y * k, q.z * k, MathF.Cos(a * power));
    }

    /// <summary>A step after the first of a strip; false when it ends without moving the previous position on.</summary>
    private bool Step(Config config, Payload payload, ref Vector3 c, ref Vector3 n, ref Vector3 l)
    {
        var t = m_Source;
        var moved = l - m_PrevLocalCenter;
        var o = moved.Magnitude;
        payload.Forward = o > ShortDirection ? t.TransformDirection(moved / o) : Vector3.Zero;
        payload.Valid = true;

        var d = (c - m_PrevCenter).Normalized;
        if (Vector3.Dot(d, config.Direction) < MathF.Cos(config.ClampAngle * MathF.PI / 180) && o < config.MinInvCullLength)
        {
            (c, n) = (m_PrevCenter, m_PrevNormal);
            l = t.InverseTransformPoint(c);
        }

        var delta = (l - m_PrevLocalCenter).Magnitude;
        if (delta < ShortStep)
            return false;

        var s = (l - m_PrevLocalCenter) / delta;
        m_CurLength += delta;
        var r = config.Radius / t.localScale.x;
        m_SourcePeel.Cull(l, r, m_Division, out var removed);
        try
        {
            var sw = t.TransformDirection(s);
            if (removed.Length == 0)
            {
                Detach();
                return true;
            }

            var planeNormal = config.CameraZPlane.Normal;
            var p = sw - planeNormal * Vector3.Dot(planeNormal, sw);
            p = p.Magnitude > ShortDirection ? p / p.Magnitude : Vector3.Zero;
            if (m_CurLength > config.MaxTotalCullLength)
            {
                Detach();
            }
            else
            {
                var cosMax = MathF.Cos(config.MaxAngle * MathF.PI / 180);
                foreach (var q in m_PrevCheckDirections)
                {
                    if (Vector3.Dot(p, q) < cosMax)
                    {
                        Detach();
                        break;
                    }
                }
            }

            Grow(config, removed, l, s, n, sw, r, p);
        }
        finally
        {
            removed.Dispose();
        }

        return true;
    }

    private void Grow(Config config, NativeArray<SourcePeel.VertexData> removed, Vector3 l, Vector3 s, Vector3 n, Vector3 sw,
        float r, Vector3 p)
    {
        var t = m_Source;
        var strip = EnsureSubPeelFilter(config);
        var nl = t.InverseTransformDirection(n).Normalized;
        var rot = Quaternion.LookRotation(sw, n);
        strip.Transform.rotation = rot;
        var m = Matrix4x4.Translate(new Vector3(0, 0, r)) * Matrix4x4.Rotate(Pow(rot, -1)) * Matrix4x4.Rotate(t.rotation)
            * Matrix4x4.Translate(-l);

        m_SubPeel.ApplyTransform(m_PrevToSub.Inverse);
        m_SubPeel.Append(removed, l, s, nl, (l - m_PrevLocalCenter).Magnitude);
        m_SubPeel.ApplyTransform(m);
        if (m_SubPeel.MeshArea > m_MinSubArea)
            m_SubPeel.Apply(m_SubMesh!, r, config.MaxTotalCullLength, BendTolerance);
        m_PrevCheckDirections.Add(p);
        m_PrevToSub = m;
        m_SourcePeel.Apply(m_SourceMesh);
    }

    private MeshRenderer EnsureSubPeelFilter(Config config)
    {
        if (m_SubFilter.IfAlive() is { } existing)
            return existing;

        var node = new SceneNode(StripName, config.Parent);
        node.Transform.localScale = m_Source.localScale;
        m_SubMesh = new Mesh { Name = StripName };
        m_SubFilter = node.AddComponent<MeshRenderer>();
        m_SubFilter.SharedMesh = m_SubMesh;
        if (config.PeelMaterial is { } material)
            m_SubFilter.SharedMaterial = material;
        return m_SubFilter;
    }

    /// <summary>What a stroke step needs to know of the peeler and the stroke.</summary>
    public sealed class Config
    {
        /// <summary>The parent of new strip nodes.</summary>
        public Transform? Parent;
        public Material? PeelMaterial;

        /// <summary>The peeler's centre, in world space.</summary>
        public Vector3 Center;

        /// <summary>The surface normal at the peeler, in world space.</summary>
        public Vector3 Normal = new(0, 0, -1);

        /// <summary>The plane onto which step directions are projected for the turn test.</summary>
        public Plane CameraZPlane;

        /// <summary>The allowed main direction of strokes, in world space.</summary>
        public Vector3 Direction = new(1, 0, 0);
        public float Radius = 0.2f;

        /// <summary>The strip length at which a strip is released, and over which its spiral closes.</summary>
        public float MaxTotalCullLength = 5;

        /// <summary>Backward steps shorter than this are ignored.</summary>
        public float MinInvCullLength = 0.2f;

        /// <summary>Degrees from <see cref="Direction"/> beyond which a step counts as backward.</summary>
        public float ClampAngle = 110;

        /// <summary>The largest turn, in degrees, between the steps of one strip.</summary>
        public float MaxAngle = 90;
    }

    /// <summary>What a stroke step reports.</summary>
    public sealed class Payload
    {
        /// <summary>The world direction of the step.</summary>
        public Vector3 Forward;
        public bool Valid;
    }
}
