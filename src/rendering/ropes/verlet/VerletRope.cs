namespace Tarnel.Ropes;

/// <summary>
/// A rope of points moved by position integration under gravity and added forces, held together by a fixed number of distance
/// sweeps, optionally pinned at its ends and kept out of the scene's colliders.
/// </summary>
public sealed class VerletRope : SceneBehaviour
{
    private const string NoPoints = "点的列表不能为空";

    public enum UpdateMode
    {
        /// <summary>At every fixed physics step, with the fixed step time.</summary>
        FixedTick = 0,

        /// <summary>Only when the caller calls <see cref="Simulate"/>.</summary>
        Manual = 1,
    }

    [Authored] private UpdateMode _updateMode = UpdateMode.FixedTick;

    /// <summary>The rest distance between neighbouring points.</summary>
    public float ropeSegLen = 0.12f;

    /// <summary>The number of points.</summary>
    public int segmentLength = 30;

    /// <summary>Constraint sweeps per step.</summary>
    public int solverIterations = 50;

    /// <summary>The squared distance below which a pair is left alone.</summary>
    public float constraintErrorValue = 0.0001f;

    /// <summary>The acceleration of every point.</summary>
    public Vector3 worldForces = new(0, -9.8f, 0);

    public bool isEnableCollision;

    public float collisionRadius = 0.1f;

    public int collisionLayerMask = Lumwick.Platform.Physics.DefaultLayers;

    public int collisionIterations = 1;

    [Authored] private List<VerletRopeAttach> _verletRopeAttaches = [];

    /// <summary>Initial point positions in world space; without any the rope starts with all its points at the origin.</summary>
    [Authored] private Vector3[]? _presetDatas;

    private IVerletRopeSimulation? _simulation;

    public UpdateMode Mode { get => _updateMode; set => _updateMode = value; }

    internal IReadOnlyList<VerletRopeAttach> VerletRopeAttaches => _verletRopeAttaches;

    internal List<IVerletRopeForce> VerletRopeForces { get; } = [];

    /// <summary>Sets the preset positions that the rope starts from when it is created.</summary>
    public Vector3[]? PresetDatas { get => _presetDatas; set => _presetDatas = value; }

    private IVerletRopeSimulation Simulation => _simulation ??= new VerletRopeSimulationScene(this);

    public void Simulate(float deltaTime) => Simulation.Simulate(deltaTime);

    public void CreateRope(int length) => CreateRope(length, Vector3.Zero);

    public void CreateRope(int length, Vector3 startPosition) => Simulation.CreateRope(length, startPosition);

    public void CreateRope(IReadOnlyList<Vector3> positions) => Simulation.CreateRope(positions);

    public int GetIndex(float percent) =>
        percent <= 0 ? 0 : percent >= 1 ? segmentLength - 1 : (int)(segmentLength * percent);

    public Vector3 GetPositionByIndex(int index) => Simulation.GetPosition(index);

    /// <summary>The point at a share of the rope, between neighbouring points along the straight line that joins them.</summary>
    public Vector3 GetPosition(float percent)
    {
        var n = segmentLength;
        if (n <= 0)
        {
            EngineLog.Error(NoPoints, this);
            return Vector3.Zero;
        }

        if (percent <= 0)
            return GetPositionByIndex(0);
        if (percent >= 1)
            return GetPositionByIndex(n - 1);

        var f = (n - 1) * percent;
        var i = (int)MathF.Floor(f);
        var a = GetPositionByIndex(i);
        return a + (GetPositionByIndex(i + 1) - a) * Scalar.Clamp01(f - i);
    }

    public Transform? GetAttachPoint(int index) => _verletRopeAttaches[index].controlPoint;

    public void SetAttachPoint(int index, VerletRopeAttach attach) => _verletRopeAttaches[index] = attach;

    public void AddAttachPoint(VerletRopeAttach attach) => _verletRopeAttaches.Add(attach);

    public void RemoveAttachPoint(int index) => _verletRopeAttaches.RemoveAt(index);

    public void RemoveAttachPoint(VerletRopeAttach attach) => _verletRopeAttaches.Remove(attach);

    internal void AddForce(IVerletRopeForce force)
    {
        if (!VerletRopeForces.Contains(force))
            VerletRopeForces.Add(force);
    }

    internal void RemoveForce(IVerletRopeForce force) => VerletRopeForces.Remove(force);

    protected override void OnCreated()
    {
        _simulation = new VerletRopeSimulationScene(this);
        if (_presetDatas is { Length: > 0 })
            CreateRope(_presetDatas);
        else
            CreateRope(segmentLength);
    }

    protected override void OnFixedStep()
    {
        if (_updateMode == UpdateMode.FixedTick)
            Simulate(Time.FixedDelta);
    }

    protected override void OnDestroyed()
    {
        _simulation?.OnDispose();
        base.OnDestroyed();
    }
}
