using Tarnel;

namespace Lumwick.GamePlay;

/// <summary>
/// The height-field water behind <see cref="PWaterSolver"/>: a grid of cells over the vertices of a square plane, impacts queued
/// for the next step, and the two jobs of a step.
/// </summary>
public sealed unsafe class PWaterIdentity : IDisposable
{
    private int _width = 1;

    /// <summary>Impacts taken per step; at 1 or less every queued impact is taken and nobody is told.</summary>
    public int MaxImpactPerFrame = 2;

    private WaterSolver _solver;
    private WaterSolver2 _solver2;
    private JobHandle _sHandler;
    private JobHandle _sHandler2;
    private NativeArray<MotionSensor> _sensors;
    private NativeArray<MotionSensor> _copyrightSensors;
    private NativeArray<StandardVertexAttributes> _vertices;
    private readonly Queue<ImpactInfo> _impactBuffer = new();
    private NativeArray<ImpactInfo> _nativeHitBuffer;
    private MotionSensor _stdSensor = default;
    private StandardPlane _plane;

    /// <summary>The mesh that receives the vertices at each step.</summary>
    public Mesh? CurMesh;

    /// <summary>Called before each upload with the mesh, and whether the vertices are those that the impacts read.</summary>
    public Action<Mesh, bool>? OnUpdateVertices;

    /// <summary>Called with the number of impacts taken and the vertex count.</summary>
    public Action<int, int>? OnUpdate;

    public PWaterIdentity() => _plane = new StandardPlane();

    /// <summary>Cells a side; the grid has (Width + 1)² vertices. Values below 1 are ignored.</summary>
    public int Width
    {
        get => _width;
        set => _width = value >= 1 ? value : _width;
    }

    public float Emissitity
    {
        get => _solver2.emissitity;
        set => _solver2.emissitity = value;
    }

    public int Damping
    {
        get => _solver2.concentrated;
        set => _solver2.concentrated = value;
    }

    public int VertexCount => _vertices.IsCreated ? _vertices.Length : 0;

    /// <summary>Whether the vertices and cells both match the grid, which the jobs rely on.</summary>
    public bool IsConsistent => VertexCount == (_width + 1) * (_width + 1) && _sensors.Length == VertexCount;

    /// <summary>The impacts waiting for the next step.</summary>
    internal IReadOnlyCollection<ImpactInfo> Queued => _impactBuffer;

    /// <summary>The cells, valid until the cells are made anew or disposed.</summary>
    internal Span<MotionSensor> Sensors => _sensors.IsCreated ? _sensors.AsSpan() : [];

    /// <summary>Builds the plane and takes a copy of its vertices.</summary>
    public void Create()
    {
        _plane = new StandardPlane { Width = _width + 1 };
        _plane.Create();
        CurMesh = _plane.CurMesh;
        ReplaceVertices(_plane.Identity.Vertices ?? []);
        _plane.Dispose();
    }

    /// <summary>Builds the plane and hands out its arrays, for storing with the scene.</summary>
    public void PreCreate(out StandardVertexAttributes[] vertices, out ushort[] indices)
    {
        _plane = new StandardPlane { Width = _width + 1 };
        _plane.Create();
        CurMesh = _plane.CurMesh;
        (vertices, indices) = (_plane.Identity.Vertices ?? [], _plane.Identity.Indices ?? []);
    }

    /// <summary>Takes stored vertices and the mesh that shows them.</summary>
    public void ApplyData(StandardVertexAttributes[] vertices, Mesh? mesh)
    {
        ReplaceVertices(vertices);
        CurMesh = mesh;
    }

    /// <summary>Makes fresh cells for the grid and points both jobs at the cells and vertices.</summary>
    public void GenerateMatrix()
    {
        _sensors.Dispose();
        var count = (_width + 1) * (_width + 1);
        _sensors = new NativeArray<MotionSensor>(count, Allocator.Persistent);
        for (var i = 0; i < count; i++)
        {
            var sensor = _stdSensor;
            sensor.index = i;
            _sensors[i] = sensor;
        }

        PointJobsAtMemory();
    }

    public void AddImpact(ImpactInfo impact) => _impactBuffer.Enqueue(impact);

    public void Tick() => UpdatePosJobs();

    /// <summary>Uploads the vertices to the mesh and has its normals recalculated.</summary>
    public void ApplyVertex(Mesh? mesh)
    {
        if (mesh is null || !_vertices.IsCreated)
        {
            return;
        }

        OnUpdateVertices?.Invoke(mesh, _solver.inputVertices == _vertices.GetUnsafePointer());
        mesh.SetVertexData<StandardVertexAttributes>(VertexLayout.Standard, _vertices.AsSpan());
        mesh.RecalculateNormals();
    }

    /// <summary>
    /// One step: the last step's heights reach the mesh, the queued impacts push the cells, and the wave rule moves every cell.
    /// Nothing happens while the vertices or cells do not match the grid.
    /// </summary>
    public void UpdatePosJobs()
    {
        if (!_sHandler.IsCompleted || !_sHandler2.IsCompleted || !IsConsistent)
        {
            return;
        }

        ApplyVertex(CurMesh);
        _nativeHitBuffer.Dispose();
        var taken = _impactBuffer.Count;
        if (MaxImpactPerFrame >= 2)
        {
            taken = Math.Min(taken, MaxImpactPerFrame);
            OnUpdate?.Invoke(taken, VertexCount);
        }

        _nativeHitBuffer = new NativeArray<ImpactInfo>(taken, Allocator.Job);
        for (var i = 0; i < taken; i++)
        {
            _nativeHitBuffer[i] = _impactBuffer.Dequeue();
        }

        // Impacts beyond those taken are dropped, not kept for the next step.
        _impactBuffer.Clear();
        PointJobsAtMemory();
        var side = _width + 1;
        (_solver.width, _solver.height, _solver2.width, _solver2.height) = (side, side, side, side);
        _solver.impacts = (ImpactInfo*)_nativeHitBuffer.GetUnsafePointer();
        _solver.impactLength = taken;
        _sHandler = _solver.Schedule();
        _sHandler.Complete();

        _copyrightSensors.Dispose();
        _copyrightSensors = new NativeArray<MotionSensor>(_sensors.AsSpan(), Allocator.Job);
        _solver2.source = (MotionSensor*)_copyrightSensors.GetUnsafePointer();
        _sHandler2 = _solver2.Schedule(_sensors.Length, side, _sHandler);
        _sHandler2.Complete();
    }

    public void Dispose()
    {
        _sHandler.Complete();
        _sHandler2.Complete();
        _sensors.Dispose();
        _vertices.Dispose();
        _nativeHitBuffer.Dispose();
        _copyrightSensors.Dispose();
        _solver = default;
        _solver2.source = _solver2.target = null;
        _solver2.vertices = null;
    }

    /// <summary>Aims both jobs at the present cells and vertices, which stored data may have replaced since.</summary>
    private void PointJobsAtMemory()
    {
        var vertices = (StandardVertexAttributes*)_vertices.GetUnsafePointer();
        var sensors = (MotionSensor*)_sensors.GetUnsafePointer();
        _solver.inputVertices = _solver2.vertices = vertices;
        _solver.sensors = _solver2.target = sensors;
        _solver.verticesCount = VertexCount;
    }

    private void ReplaceVertices(StandardVertexAttributes[] vertices)
    {
        _vertices.Dispose();
        _vertices = new NativeArray<StandardVertexAttributes>(vertices, Allocator.Persistent);
    }
}
