using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Lumwick.Platform;

/// <summary>Keeps the solver's world in line with the scene, and steps it.</summary>
internal sealed class PhysicsWorld : IBroadPhaseFilter, IDisposable
{
    private const float WakeMargin = 0.05f;

    private readonly Jitter2.World _solver = new() { SolverIterations = (8, 4) };
    private readonly List<Collider> _colliders = [];
    private readonly List<Actor> _actors = [];
    private readonly List<IDynamicTreeProxy> _nearby = [];
    private readonly ContactReporter _reporter = new();
    private int _layersRevision;

    public PhysicsWorld() => _solver.BroadPhaseFilter = this;

    public ReadOnlySpan<Collider> Colliders => CollectionsMarshal.AsSpan(_colliders);

    public Dictionary<ulong, Attachment> PartsByShape { get; } = [];

    public Attachment Add(Collider collider)
    {
        _colliders.Add(collider);
        return new(collider);
    }

    public void Remove(Attachment attachment)
    {
        _colliders.Remove(attachment.Collider);
        attachment.MoveTo(null, this);
    }

    public Actor CreateActor(SceneNode node, RigidBody? body)
    {
        var actor = new Actor(this, _solver.CreateRigidBody(), node, body);
        _actors.Add(actor);
        return actor;
    }

    public void Remove(Actor actor)
    {
        actor.ClearShapes(wakeNeighbours: true);
        _solver.Remove(actor.Solver);
        _actors.Remove(actor);
    }

    public void Step(float delta)
    {
        ReadScene();
        _solver.Step(delta, multiThread: false);
        WriteScene();
        _reporter.Report(this);
    }

    /// <summary>
    /// Wakes an actor and the bodies around it, which the solver does not do for what is moved or removed from outside.
    /// </summary>
    public void WakeAround(Actor actor)
    {
        // By itself too, since a body with nothing but triggers has no shape to be found by.
        if (actor.IsDynamic)
            actor.Solver.SetActivationState(true);

        foreach (var shape in actor.Solver.Shapes)
        {
            var box = shape.WorldBoundingBox;
            var margin = (Vector3.One * WakeMargin).ToSolver();
            _solver.DynamicTree.Query(_nearby, new Jitter2.LinearMath.JBoundingBox(box.Min - margin, box.Max + margin));
        }

        foreach (var proxy in _nearby)
        {
            if (proxy is RigidBodyShape { RigidBody: { Tag: Actor { IsDynamic: true } } body })
                body.SetActivationState(true);
        }

        _nearby.Clear();
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        Physics.Layers.IgnoresNothing
        || !Physics.Layers.IsIgnored(PartsByShape[((Shape)proxyA).ShapeId].Layer, PartsByShape[((Shape)proxyB).ShapeId].Layer);

    public void Dispose() => _solver.Dispose();

    private void ReadScene()
    {
        foreach (var collider in _colliders)
            collider.Attachment!.Sync(this);

        var layersChanged = _layersRevision != Physics.Layers.Revision;
        var gravityChanged = !_solver.Gravity.ToScene().Equals(Physics.Gravity);
        (_layersRevision, _solver.Gravity) = (Physics.Layers.Revision, Physics.Gravity.ToSolver());
        foreach (var actor in _actors)
        {
            // New shapes have no contacts, so the layers are asked again.
            actor.NeedsShapes |= actor.IsDynamic && (layersChanged || gravityChanged);
            try
            {
                actor.BeforeStep();
            }
            catch (Exception failure) when (failure is ArgumentException or InvalidOperationException)
            {
                actor.ClearShapes(wakeNeighbours: false);
                EngineLog.Error($"The colliders of \"{actor.Node.Path}\" cannot be simulated: {failure.Message}", actor.Node);
            }
        }
    }

    /// <summary>Bodies nest, and moving a parent's node displaces its children: those are written again.</summary>
    private void WriteScene()
    {
        for (var (again, first) = (true, true); again; first = false)
        {
            again = false;
            foreach (var actor in _actors)
                again |= actor.WritePose(onlyWhenDisplaced: !first);
        }
    }
}
