using Tarnel.Math;
using Tarnel.Physics;
using Tarnel.Shape;

namespace Tarnel.Rendering.SoftBodies;

/// <summary>
/// Turns the mesh on its node into a jelly body that a child grabs and pulls, or presses in: a tetrahedral soft body from a
/// stored asset, picked by ray against its deformed surface, dragged on a plane, dented by presses and eased back to rest, at
/// a fixed simulation rate. Small decorations ride on surface vertices dealt out by a seed. Callers hand in world-space rays.
/// </summary>
public sealed partial class GrabbableSoftBody : SceneBehaviour
{
    /// <summary>
    /// The most simulation steps one frame runs. A frame that owes more drops the rest and keeps only what is left of a step, so
    /// that a rate far above the frame rate still lets the frame end.
    /// </summary>
    public const int MaxStepsPerFrame = 100;

    private const int InitialRecords = 8;
    private const float LeastGrabMove = 0.001f;

    [Authored] private TetrahedronMeshAsset? m_Asset = null;
    [Authored] private float m_EdgeCompilance = 20000;
    [Authored] private float m_VolumeCompilance = 0.001f;
    [Authored] private float m_Damping = 0.5f;
    [Authored] private float m_Restoring = 0.5f;
    [Authored] private float m_MaxParticleDistance = 0.2f;
    [Authored] private Mesh? m_AttachmentMesh;
    [Authored] private Material? m_AttachmentMaterial;
    [Authored] private int m_NumAttachment;
    [Authored] private Vector3 m_AttachmentScale = Vector3.One;
    [Authored] private uint m_AttachmentRDFSeed = 2024;
    [Authored] private int m_Fps = 60;

    private SoftBody m_SoftBody;
    private Mesh? m_Mesh;
    private NativeArray<int> m_IndexMap;
    private NativeArray<int> m_Indices;
    private NativeArray<Vector3> m_Vertices;
    private BoundingVolumeHierarchy m_Hierarchy;
    private int m_NumSurfaceVertices;
    private NativeArray<int> m_AttachmentIndices;
    private Transform[] m_Attachments = [];
    private uint m_CurrentRDFSeed;
    private Vector3 m_GrabblePosition;
    private NativeArray<DragInfo> m_DragInfoes;
    private int m_NumDragInfoes;
    private NativeArray<PressureInfo> m_PressureInfoes;
    private int m_NumPressureInfoes;
    private Plane m_GrabblePlane;
    private bool m_IsGrabbing;
    private float m_Timer;

    private bool _ready;

    public float EdgeCompilance { get => m_EdgeCompilance; set => m_EdgeCompilance = MathF.Max(value, 0); }

    public float VolumeCompilance { get => m_VolumeCompilance; set => m_VolumeCompilance = MathF.Max(value, 0); }

    public float Damping { get => m_Damping; set => m_Damping = Scalar.Clamp01(value); }

    /// <summary>The fraction of its way back to rest that each vertex goes in a second.</summary>
    public float Restoring { get => m_Restoring; set => m_Restoring = Scalar.Clamp01(value); }

    /// <summary>
    /// How far from rest, across the drag plane, a vertex may be pulled before a drag no longer moves it; local units.
    /// </summary>
    public float MaxParticleDistance { get => m_MaxParticleDistance; set => m_MaxParticleDistance = MathF.Max(value, 0.001f); }

    public Mesh? AttachmentMesh { get => m_AttachmentMesh; set => m_AttachmentMesh = value; }

    public Material? AttachmentMaterial { get => m_AttachmentMaterial; set => m_AttachmentMaterial = value; }

    public int NumAttachment { get => m_NumAttachment; set => m_NumAttachment = System.Math.Max(value, 0); }

    public Vector3 AttachmentScale { get => m_AttachmentScale; set => m_AttachmentScale = value; }

    /// <summary>The seed that deals the attachments out over the surface vertices.</summary>
    public uint AttachmentRDFSeed { get => m_AttachmentRDFSeed; set => m_AttachmentRDFSeed = value; }

    /// <summary>Simulation steps per simulated second.</summary>
    public int Fps { get => m_Fps; set => m_Fps = System.Math.Max(value, 1); }

    internal bool IsGrabbing => m_IsGrabbing;

    internal Plane GrabblePlane => m_GrabblePlane;

    internal Vector3 GrabblePosition => m_GrabblePosition;

    internal ReadOnlySpan<Transform> Attachments => m_Attachments;

    /// <summary>
    /// Picks the body where the ray meets it, or, while grabbing, pulls the grab point along the drag plane. The radius is in
    /// world units; a ray that misses the drag plane or meets it behind its origin ends the grab.
    /// </summary>
    public void Grab(Ray ray, float radius, float strength)
    {
        if (!_ready)
            return;

        var (origin, direction) = ToLocal(ray);
        if (m_IsGrabbing)
        {
            var facing = Vector3.Dot(direction, m_GrabblePlane.Normal);
            var enter = Scalar.Approximately(facing, 0) ? 0 : (-Vector3.Dot(origin,
                m_GrabblePlane.Normal) - m_GrabblePlane.Distance) / facing;
            if (!(enter > 0))
            {
                m_IsGrabbing = false;
                return;
            }

            var hit = origin + direction * enter;
            if ((m_GrabblePosition - hit).Magnitude > LeastGrabMove)
            {
                var drag = new DragInfo
                {
                    start = m_GrabblePosition, end = hit, plane = m_GrabblePlane, radius = radius / Transform.WorldScale.x,
                    strength = strength,
                };
                Append(ref m_DragInfoes, ref m_NumDragInfoes, drag);
            }

            m_GrabblePosition = hit;
            return;
        }

        if (!Pick(origin, direction, out var picked))
            return;

        m_GrabblePlane = new Plane(new Vector3(0, 0, -1), picked.z);
        m_GrabblePosition = picked;
        m_IsGrabbing = true;
    }

    public void StopGrab() => m_IsGrabbing = false;

    /// <summary>
    /// Dents the body where the ray meets it, along the ray, for the next simulation steps; radius and depth in world units.
    /// </summary>
    /// <remarks>A grab in progress goes on in the plane through the pressed point that faces back along the ray.</remarks>
    public void Pressure(Ray ray, float radius, float depth)
    {
        if (!_ready)
            return;

        var (origin, direction) = ToLocal(ray);
        if (!Pick(origin, direction, out var hit))
            return;

        var normal = (-direction).Normalized;
        var plane = new Plane(normal, -Vector3.Dot(normal, hit));
        var scale = Transform.WorldScale.x;
        var press = new PressureInfo { position = hit, preesurePlane = plane, radius = radius / scale, depth = depth / scale };
        Append(ref m_PressureInfoes, ref m_NumPressureInfoes, press);
        m_GrabblePlane = plane;
    }

    /// <summary>A new array of the surface vertices' simulated positions, in local space; the caller releases it.</summary>
    public NativeArray<Vector3> GetSurfaceVertices(Allocator allocator)
    {
        var count = _ready ? m_NumSurfaceVertices : 0;
        var surface = new NativeArray<Vector3>(count, allocator, NativeArrayOptions.UninitializedMemory);
        if (count > 0)
            m_SoftBody.mesh.vertices.AsSpan()[..count].CopyTo(surface.AsSpan());

        return surface;
    }

    protected override void OnCreated()
    {
        if (!CheckSetup(out var mesh, out var asset))
            return;

        m_Mesh = mesh;
        m_SoftBody = default;
        m_Vertices = new NativeArray<Vector3>(mesh.GetVertices(), Allocator.Persistent);
        m_Indices = new NativeArray<int>(TrianglesOf(mesh), Allocator.Persistent);
        m_DragInfoes = new NativeArray<DragInfo>(InitialRecords, Allocator.Persistent);
        m_PressureInfoes = new NativeArray<PressureInfo>(InitialRecords, Allocator.Persistent);
        m_IndexMap = asset.GetIndexMap(Allocator.Persistent);
        m_NumSurfaceVertices = asset.GetNumOriginVertices;
        var tetrahedra = asset.GetTetrahedronMesh(Allocator.Job);
        m_SoftBody.Initialize(tetrahedra);
        tetrahedra.Dispose();
        _ready = true;
    }

    protected override void OnFrame()
    {
        if (!_ready)
            return;

        m_SoftBody.edgeCompilance = EdgeCompilance;
        m_SoftBody.volumeCompilance = VolumeCompilance;
        m_SoftBody.damping = Damping;

        // Frames are at most a third of a second long, so the steps of one frame are bounded by the rate, and by a count for a
        // rate so high that its step would no longer take anything from the time owed. A rate stored in a scene has not passed
        // the setter; one below 1 would step never, or backwards.
        var step = 1f / System.Math.Max(Fps, 1);
        m_Timer += Time.Delta;
        for (var steps = 0; m_Timer >= step; steps++)
        {
            if (steps == MaxStepsPerFrame)
            {
                m_Timer %= step;
                break;
            }

            m_SoftBody.MoveVertices(step);
            m_SoftBody.SolveTetrahedronEdges(step);
            m_SoftBody.SolveTetrahedronVolumes(step);
            Interact(step);
            m_SoftBody.UpdateVertices(step);
            m_Timer -= step;
        }

        m_NumPressureInfoes = m_NumDragInfoes = 0;
        Apply();
        PlaceAttachments();
    }

    protected override void OnDestroyed()
    {
        m_IndexMap.Release();
        m_Indices.Release();
        m_Vertices.Release();
        m_AttachmentIndices.Release();
        m_DragInfoes.Release();
        m_PressureInfoes.Release();
        m_Hierarchy.Dispose();
        m_SoftBody.Dispose();
        _ready = false;
        base.OnDestroyed();
    }

    private static int[] TrianglesOf(Mesh mesh)
    {
        var triangles = new List<int>();
        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
        {
            if (mesh.GetTopology(subMesh) == MeshTopology.Triangles)
                triangles.AddRange(mesh.GetIndices(subMesh));
        }

        return [.. triangles];
    }

    private static void Append<T>(ref NativeArray<T> records, ref int count, T record)
        where T : unmanaged
    {
        if (count == records.Length)
            records.Expand(count + 1, Allocator.Persistent, NativeArrayOptions.ClearMemory, ignore: false);

        records[count++] = record;
    }

    /// <summary>
    /// The body needs a mesh on its node and an asset whose index map names a tetrahedral vertex for each of its vertices.
    /// </summary>
    private bool CheckSetup(out Mesh mesh, out TetrahedronMeshAsset asset)
    {
        (mesh, asset) = (null!, null!);
        if (GetComponent<MeshRenderer>()?.Mesh is not { } own)
        {
            EngineLog.Error($"The soft body '{Node.Path}' needs a mesh renderer with a mesh on its node.", this);
            return false;
        }

        if (m_Asset.IfAlive() is not { } stored)
        {
            EngineLog.Error($"The soft body '{Node.Path}' has no tetrahedral mesh asset.", this);
            return false;
        }

        var map = stored.GetIndexMap(Allocator.Job);
        var vertexCount = stored.GetTetrahedronMesh(Allocator.Job);
        var tetrahedralVertices = vertexCount.vertices.Length;
        vertexCount.Dispose();
        var covered = map.Length == own.VertexCount && map.AsSpan().IndexOfAnyExceptInRange(0, tetrahedralVertices - 1) < 0;
        map.Dispose();
        if (!covered || stored.GetNumOriginVertices > tetrahedralVertices)
        {
            EngineLog.Error(
                $"The tetrahedral asset of the soft body '{Node.Path}' does not fit its mesh of {own.VertexCount} vertices: its "
                    + $"index map must name one of its {tetrahedralVertices} vertices for each.",
                this);
            return false;
        }

        (mesh, asset) = (own, stored);
        return true;
    }

    private (Vector3 Origin, Vector3 Direction) ToLocal(Ray ray) =>
        (Transform.InverseTransformPoint(ray.Origin), Transform.InverseTransformDirection(ray.Direction).Normalized);

    private bool Pick(Vector3 origin, Vector3 direction, out Vector3 hit)
    {
        hit = default;
        if (m_Hierarchy.NumPrimitives == 0 || direction == Vector3.Zero)
            return false;

        if (m_Hierarchy.Raycast(new Ray(origin, direction), out var distance) == BoundingVolumeHierarchy.NoPrimitive)
            return false;

        hit = origin + direction * distance;
        return true;
    }
}
