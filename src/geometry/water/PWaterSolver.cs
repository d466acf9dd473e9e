using System.Globalization;

namespace Lumwick.GamePlay;

/// <summary>
/// A ripple surface on the mesh renderer of its node: steps the water in the tick that <see cref="RefreshMode"/> chooses and
/// takes impacts from input components or any caller.
/// </summary>
public sealed class PWaterSolver : SceneBehaviour
{
    /// <summary>The indices of the plane are 16-bit, which bounds its vertices.</summary>
    private const int MaxVertices = 65535;
    private const string Stops = "it does not step.";
    private const string BeyondIndices = "more than the 65535 that a surface may have; " + Stops;

    private readonly PWaterIdentity _core = new();

    /// <summary>Cells a side.</summary>
    public int Size = 100;

    [Authored] private MeshRenderer? _filter;
    [Authored] private float _emissivity = 0.5f;
    [Authored] private int _damping = 6;
    [Authored] private float _gravity = 9.81f;
    [Authored] private float _deep = 0.01f;
    [Authored] private float _speed = 1;
    [Authored] private bool _active = true;

    public UpdateMode RefreshMode = UpdateMode.Fixed;

    /// <summary>Impacts taken per step; the rest of those queued are dropped.</summary>
    public int MaxImpactPerFrame = 4;

    /// <summary>Use the grid stored with the scene instead of building one.</summary>
    public bool UseSerializabled;

    [Authored] private StandardVertexAttributes[] _serializableVertices = [];
    [Authored] private ushort[] _serializableTriangles = [];
    [Authored] private int _serializableWidth = 0;

    private bool _reportedMismatch;

    /// <summary>The renderer that shows the water, found on the same node when unset.</summary>
    public MeshRenderer? Filter => _filter = _filter.IfAlive() ?? GetComponent<MeshRenderer>();

    /// <summary>The share of the neighbours in each step, from 0 to 1.</summary>
    public float Emissivity
    {
        get => _emissivity;
        set => _emissivity = Math.Clamp(value, 0, 1);
    }

    /// <summary>The damping exponent: heights keep 1 − 1/2^n of themselves a step. Never negative.</summary>
    public int Damping
    {
        get => _damping;
        set => _damping = Math.Max(value, 0);
    }

    /// <summary>Kept for callers; the step does not read it.</summary>
    public float Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Kept for callers; the step does not read it.</summary>
    public float Deep
    {
        get => _deep;
        set => _deep = value;
    }

    /// <summary>Kept for callers; the step does not read it. Never negative.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0 ? value : 0;
    }

    public bool Active
    {
        get => _active;
        set => _active = value;
    }

    public bool HasSerialized => _serializableVertices is { Length: > 0 } && _serializableTriangles is { Length: > 0 };

    /// <summary>The simulation, for callers that read its cells.</summary>
    public PWaterIdentity Core => _core;

    /// <summary>
    /// Builds the surface, or takes the stored one; a surface too large for 16-bit indices is refused with an error.
    /// </summary>
    public void Create()
    {
        if (UseSerializabled && HasSerialized)
        {
            Size = _serializableWidth;
            _core.Width = Size;
            _core.ApplyData(_serializableVertices, Filter?.Mesh);
            return;
        }

        if (VerticesFor(Size) > MaxVertices)
        {
            _reportedMismatch = true;
            EngineLog.Error(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"Water '{Node.Name}': a size of {Size} needs {VerticesFor(Size)} vertices, {BeyondIndices}"),
                this);
            return;
        }

        _core.Width = Size;
        _core.Create();
        if (Filter is { } filter)
        {
            filter.SharedMesh = _core.CurMesh;
        }
    }

    /// <summary>An editor action; while the application plays it only warns.</summary>
    public void PreCompute() => EngineLog.Warning("You can use it on playmode", this);

    /// <summary>An editor action; a player keeps the stored grid.</summary>
    public void ReleaseSerializable()
    {
    }

    /// <summary>Queues an impact for the next step.</summary>
    public void InputImpact(ImpactInfo impact) => _core.AddImpact(impact);

    /// <summary>Adds a callback that gets the number of impacts taken and the vertex count at each step.</summary>
    public void RegistUpdateCallBack(Action<int, int> callback) => _core.OnUpdate += callback;

    /// <summary>Adds a callback that gets the mesh before each upload.</summary>
    public void RegistUpdateVertice(Action<Mesh, bool> callback) => _core.OnUpdateVertices += callback;

    /// <summary>One step of the water; the time is not used.</summary>
    public void Step(float deltaTime)
    {
        if (!_core.IsConsistent || _core.VertexCount != VerticesFor(Size))
        {
            ReportMismatch();
            return;
        }

        _core.CurMesh = Filter?.Mesh;
        _core.MaxImpactPerFrame = MaxImpactPerFrame;
        _core.Emissitity = _emissivity;
        _core.Damping = _damping;
        _core.UpdatePosJobs();
    }

    protected override void OnCreated()
    {
        if (_core.CurMesh is null)
        {
            Create();
        }

        _core.GenerateMatrix();
    }

    protected override void OnFrame() => StepIn(UpdateMode.Update);

    protected override void OnFixedStep() => StepIn(UpdateMode.Fixed);

    protected override void OnLateFrame() => StepIn(UpdateMode.Late);

    protected override void OnDestroyed()
    {
        _core.Dispose();
        base.OnDestroyed();
    }

    private void StepIn(UpdateMode tick)
    {
        if (_active && RefreshMode == tick)
        {
            Step(Time.Delta);
        }
    }

    /// <summary>Stored data of another width would make the jobs write past the vertices; say so once and stand still.</summary>
    private void ReportMismatch()
    {
        if (_reportedMismatch)
        {
            return;
        }

        _reportedMismatch = true;
        var (has, needed) = (_core.VertexCount, VerticesFor(Size));
        EngineLog.Error(
            string.Create(
                CultureInfo.InvariantCulture,
                $"Water '{Node.Name}': its surface has {has} vertices, but a size of {Size} needs {needed}; {Stops}"),
            this);
    }

    /// <summary>The vertices of a grid of so many cells a side, in a width that no size overflows.</summary>
    private static long VerticesFor(int size) => ((long)size + 1) * (size + 1);
}
