namespace Tarnel.DivorIvori;

/// <summary>
/// A loose strand of floss: it drifts forward and dies while free; once caught it winds in onto a thin cylinder, its vertices
/// sliding onto their targets while its remaining length runs down to zero.
/// </summary>
public sealed class DivorIvoriFreeUnit : SceneBehaviour
{
    private const float ShortDistance = 0.00001f;
    private const float RangeMargin = 0.000001f;

    private float m_MaxLength;
    private float m_InitLength;
    private float m_Length;
    private float m_Width;
    private float m_MoveSpeed;
    private float m_LifeTime;
    private Mesh? m_Mesh;
    private NativeArray<Vector3> m_Vertices;
    private NativeArray<Vector3> m_TargetVertices;
    private NativeArray<Color> m_Colors;
    private Vector3 m_Center;
    private Vector2 m_VerticesRange;
    private bool m_HasTarget;
    private MeshRenderer? m_Renderer;

    public float InitLength => m_InitLength;

    /// <summary>The length still to be wound in.</summary>
    public float Length => m_Length;

    public float Width => m_Width;

    public float LifeTime => m_LifeTime;

    public bool HasTarget => m_HasTarget;

    /// <summary>The strand's own copy of its mesh.</summary>
    public Mesh? Mesh => m_Mesh;

    /// <summary>Prepares a free strand: its mesh copy, size, catching volume, body and colours.</summary>
    public void Initialize(
        float length, float width, float moveSpeed, float lifeTime, Mesh mesh, Color startColor, Color endColor,
        float colorCrossPower, Material? material, Vector3 colliderSize)
    {
        Dispose();
        (m_InitLength, m_MoveSpeed, m_LifeTime) = (length, moveSpeed, lifeTime);
        m_Mesh = mesh.Instantiate();
        m_Mesh.Name = mesh.Name;
        var bounds = m_Mesh.Bounds;
        m_VerticesRange = new(bounds.center.z - bounds.Extents.z, bounds.center.z + bounds.Extents.z + RangeMargin);
        Transform.localScale = new(width, 1, length);

        var volume = DivorIvoriLibraryCache.RequireComponent<BoxCollider>(this);
        (volume.Center, volume.Size, volume.IsTrigger) = (new Vector3(0, 0, -0.5f), colliderSize, true);
        volume.Enabled = true;
        m_Renderer = DivorIvoriLibraryCache.RequireComponent<MeshRenderer>(this);
        m_Renderer.SharedMesh = m_Mesh;
        if (material is not null)
            m_Renderer.SharedMaterial = material;
        DivorIvoriLibraryCache.RequireComponent<RigidBody>(this).IsKinematic = true;

        m_Vertices = new NativeArray<Vector3>((ReadOnlySpan<Vector3>)m_Mesh.GetVertices(), Allocator.Persistent);
        m_Colors = new NativeArray<Color>(m_Vertices.Length, Allocator.Persistent);
        m_TargetVertices = new NativeArray<Vector3>(m_Vertices.Length, Allocator.Persistent);
        m_MaxLength = m_Length = length;
        m_Width = width;
        m_Center = Vector3.Zero;
        m_HasTarget = false;
        SetColor(startColor, endColor, colorCrossPower);
    }

    /// <summary>Colours the vertices from start to end along the strand by a logistic step about its middle.</summary>
    public void SetColor(Color startColor, Color endColor, float crossPower)
    {
        if (m_Mesh is null)
            return;

        var span = m_VerticesRange.y - m_VerticesRange.x;
        for (var i = 0; i < m_Vertices.Length; i++)
        {
            var t = (m_Vertices[i].z - m_VerticesRange.x) / span;
            var w = MathF.Min(1, 1 / (1 + MathF.Exp(-crossPower * (t - 0.5f))));
            m_Colors[i] = startColor + (endColor - startColor) * w;
        }

        m_Mesh.SetColors((ReadOnlySpan<Color>)m_Colors.AsSpan());
    }

    /// <summary>Drifts and ages a free strand; one whose time is up destroys its node.</summary>
    public void Tick(float deltaTime)
    {
        if (m_HasTarget)
            return;

        Transform.Translate(Vector3.Forward * (m_MoveSpeed * deltaTime));
        m_LifeTime -= deltaTime;
        if (m_LifeTime <= 0)
            Node.Destroy();
    }

    /// <summary>
    /// Catches a free strand onto the cylinder of that radius about the axis from start to end; false when already caught.
    /// </summary>
    public bool SetTarget(Vector3 cylinderStart, Vector3 cylinderEnd, float cylinderRadius)
    {
        if (m_HasTarget)
            return false;

        var axisVector = cylinderEnd - cylinderStart;
        var axis = axisVector.Magnitude > ShortDistance ? axisVector / axisVector.Magnitude : Vector3.Zero;
        var mid = (cylinderStart + cylinderEnd) / 2;
        var shift = axis * Vector3.Dot(axis, Transform.position - mid);
        for (var i = 0; i < m_Vertices.Length; i++)
        {
            var vertex = m_Vertices[i];
            var p = Transform.TransformPoint(new Vector3(vertex.x, vertex.y, 0));
            var c = cylinderStart + axis * Vector3.Dot(axis, p - cylinderStart);
            var d = (c - p).Magnitude;
            var n = d > ShortDistance ? (c - p) / d : Vector3.Zero;
            var r = MathF.Min(cylinderRadius, d);
            var target = Transform.InverseTransformPoint(c - r * n - shift);
            m_TargetVertices[i] = target;
            m_MaxLength = MathF.Max(m_MaxLength, (target - vertex).Magnitude);
        }

        m_Center = Transform.InverseTransformPoint(mid);
        m_HasTarget = true;
        return true;
    }

    /// <summary>Winds in up to <paramref name="deltaLength"/> towards a cylinder now centred between the two points; returns what
    /// it wound.</summary>
    public float Reduce(float deltaLength, Vector3 cylinderStart, Vector3 cylinderEnd)
    {
        if (!m_HasTarget)
            return 0;

        var delta = MathF.Min(deltaLength, m_Length);
        m_Length -= delta;
        var m = Transform.InverseTransformPoint((cylinderStart + cylinderEnd) / 2);
        new ReduceJob
        {
            Vertices = m_Vertices, TargetVerices = m_TargetVertices, Offset = m - m_Center,
            Distance = delta / m_InitLength * m_MaxLength,
        }.Schedule(m_Vertices.Length, JobSystemHelper.GetAutoInternalLoopCount(m_Vertices.Length)).Complete();
        m_Mesh!.SetVertices(m_Vertices.AsSpan());
        m_Center = m;
        m_Renderer?.Material.SetFloat(Constants.FlossLength, m_Length / m_MaxLength);
        if (m_Length == 0)
            Node.Destroy();
        return delta;
    }

    public void Dispose()
    {
        m_Mesh?.Destroy();
        m_Mesh = null;
        m_Vertices.Release();
        m_TargetVertices.Release();
        m_Colors.Release();
    }

    protected override void OnDestroyed()
    {
        Dispose();
        base.OnDestroyed();
    }

    public static class Constants
    {
        public static readonly PropertyId FlossLength = "_FlossLength";
    }

    /// <summary>Moves each vertex straight towards its target, which follows the cylinder by the offset.</summary>
    internal struct ReduceJob : IJobParallelFor
    {
        public NativeArray<Vector3> Vertices;
        public NativeArray<Vector3> TargetVerices;
        public Vector3 Offset;
        public float Distance;

        public readonly void Execute(int index)
        {
            var target = TargetVerices[index] + Offset;
            TargetVerices[index] = target;
            Vertices[index] = Vector3.MoveTowards(Vertices[index], target, Distance);
        }
    }
}
