using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Lumwick.Platform;

/// <summary>Keeps the solver's world in line with the scene, and steps it.</summary>
/// <remarks>
/// A step looks only at the bodies that the solver keeps awake and at what has changed since the last one: a node that moved,
/// a collider or body that changed. A change of layers, of gravity, or of any node's components or layer has it look at all.
/// </remarks>
internal sealed class PhysicsWorld : IBroadPhaseFilter, IDisposable
{
    private const float WakeMargin = 0.05f;

    private readonly Jitter2.World _solver = new() { SolverIterations = (8, 4) };
    private readonly List<Collider> _colliders = [];
    private readonly List<Actor> _actors = [];
    private readonly List<IDynamicTreeProxy> _nearby = [];
    private readonly ContactReporter _reporter = new();
    private readonly List<Actor> _read = [];
    private readonly List<Actor> _failed = [];
    private readonly Notes<Attachment> _changedParts = new();
    private readonly Notes<Actor> _changedActors = new();
    private int _layersRevision;
    private int _contentsRevision = -1;
    private int _order;
    private int _step;

    // Whether every actor's approach velocity was kept up in the last step.
    private bool _approachesKept;

    public PhysicsWorld() => _solver.BroadPhaseFilter = this;

    public ReadOnlySpan<Collider> Colliders => CollectionsMarshal.AsSpan(_colliders);

    public Dictionary<ulong, Attachment> PartsByShape { get; } = [];

    public Attachment Add(Collider collider)
    {
        _colliders.Add(collider);
        _reporter.Outdate();
        return new(collider, this, _order++);
    }

    public void Remove(Attachment attachment)
    {
        _colliders.Remove(attachment.Collider);
        _reporter.Outdate();
        attachment.Detach();
        attachment.MoveTo(null, this);
    }

    public Actor CreateActor(SceneNode node, RigidBody? body)
    {
        var actor = new Actor(this, _solver.CreateRigidBody(), node, body, _order++);
        _actors.Add(actor);
        return actor;
    }

    public void Remove(Actor actor)
    {
        actor.ClearShapes(wakeNeighbours: true);
        _solver.Remove(actor.Solver);
        _actors.Remove(actor);
        actor.Detach();
    }

    /// <summary>Has the next step look at the attachment.</summary>
    public void Note(Attachment attachment) => _changedParts.Note(attachment);

    /// <summary>Has the next step bring the actor in line with its node.</summary>
    public void Note(Actor actor) => _changedActors.Note(actor);

    /// <summary>A collider has become a trigger or stopped being one, or has joined another body.</summary>
    public void OutdateReports() => _reporter.Outdate();

    public void Step(float delta)
    {
        _step++;
        var approachesKept = ReadScene();
        _solver.Step(delta, multiThread: false);
        WriteScene();
        _reporter.Report(this);
        KeepRestingVelocities(approachesKept);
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

    /// <summary>
    /// What is looked at is taken in the order in which it was made, as a full pass would, so the solver sees the same.
    /// </summary>
    /// <returns>Whether the step keeps the velocities with which the bodies begin it.</returns>
    private bool ReadScene()
    {
        var layersChanged = _layersRevision != Physics.Layers.Revision;
        var gravityChanged = !_solver.Gravity.ToScene().Equals(Physics.Gravity);
        var contentsChanged = _contentsRevision != SceneNode.ContentsRevision;
        var everything = layersChanged || gravityChanged || contentsChanged;
        (_layersRevision, _solver.Gravity, _contentsRevision) =
            (Physics.Layers.Revision, Physics.Gravity.ToSolver(), SceneNode.ContentsRevision);
        if (contentsChanged)
            _reporter.Outdate();

        // What changes while these are looked at waits for the next step, as it did when every one was looked at in turn.
        var partsToSync = _changedParts.Take();
        if (everything)
        {
            foreach (var collider in _colliders)
                collider.Attachment!.Sync(this);
        }
        else
        {
            foreach (var part in partsToSync)
            {
                if (!part.IsDetached)
                    part.Sync(this);
            }
        }

        var actorsToRead = _changedActors.Take();
        if (everything)
        {
            foreach (var actor in _actors)
            {
                // New shapes have no contacts, so the layers are asked again.
                actor.NeedsShapes |= actor.IsDynamic && (layersChanged || gravityChanged);
                Read(actor);
            }

            return _approachesKept = true;
        }

        foreach (var actor in actorsToRead)
            Read(actor);

        // Only a reported contact asks for the velocities with which the step began; while none can be, the bodies that are
        // awake need not be looked at before it. A body that sleeps keeps the velocity that the solver left it with, which
        // is then its approach velocity, so those of the bodies that were not looked at meanwhile are taken as they are.
        if (!_reporter.ReportsAnything(this))
            return _approachesKept = false;

        if (!_approachesKept)
        {
            foreach (var actor in _actors)
            {
                if (actor.Visited.Read != _step)
                    actor.KeepApproachVelocity();
            }
        }

        // Nothing has changed these since they were written, so only the velocity that a contact reports is new.
        foreach (var body in _solver.RigidBodies.Active)
        {
            if (body.Tag is Actor actor && actor.Visited.Read != _step)
            {
                actor.Visited = (_step, actor.Visited.Written);
                _read.Add(actor);
                actor.KeepApproachVelocity();
            }
        }

        return _approachesKept = true;
    }

    private void Read(Actor actor)
    {
        if (actor.IsDetached || actor.Visited.Read == _step)
            return;

        actor.Visited = (_step, actor.Visited.Written);
        _read.Add(actor);
        try
        {
            actor.BeforeStep();
        }
        catch (Exception failure) when (failure is ArgumentException or InvalidOperationException)
        {
            // Its pose was not taken, so it is written even if asleep, as the solver has it.
            _failed.Add(actor);
            actor.ClearShapes(wakeNeighbours: false);
            EngineLog.Error($"The colliders of \"{actor.Node.Path}\" cannot be simulated: {failure.Message}", actor.Node);
        }
    }

    /// <summary>
    /// Writes the bodies that are awake, and those whose reading failed. Bodies nest, and moving a parent's node displaces its
    /// children: then every body is looked at again.
    /// </summary>
    private void WriteScene()
    {
        var again = false;
        if (_failed.Count == 0)
        {
            // Each body is awake once, so none needs to be told from another.
            foreach (var body in _solver.RigidBodies.Active)
                again |= body.Tag is Actor actor && actor.WritePose(onlyWhenDisplaced: false);
        }
        else
        {
            foreach (var actor in _failed)
                again |= Write(actor);

            foreach (var body in _solver.RigidBodies.Active)
                again |= body.Tag is Actor actor && Write(actor);

            _failed.Clear();
        }

        while (again)
        {
            again = false;
            foreach (var actor in _actors)
                again |= actor.WritePose(onlyWhenDisplaced: true);
        }
    }

    /// <summary>
    /// A body that fell asleep is not read again while it sleeps, and would begin each step with the velocity that the solver
    /// left it with: that is its approach velocity, should something strike it.
    /// </summary>
    private void KeepRestingVelocities(bool approachesKept)
    {
        for (var i = 0; approachesKept && i < _read.Count; i++)
        {
            if (!_read[i].IsDetached && !_read[i].Solver.IsActive)
                _read[i].KeepApproachVelocity();
        }

        _read.Clear();
    }

    private bool Write(Actor actor)
    {
        if (actor.Visited.Written == _step)
            return false;

        actor.Visited = (actor.Visited.Read, _step);
        return actor.WritePose(onlyWhenDisplaced: false);
    }
}
