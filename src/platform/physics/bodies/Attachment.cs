namespace Lumwick.Platform;

/// <summary>Ties an enabled collider to its actor, and notices when the actor's shapes no longer match it.</summary>
/// <remarks>It asks the world to look at it again when its node moves or its collider changes, and not otherwise.</remarks>
internal sealed class Attachment : INoted
{
    // Poses relative to a moving body come back with rounding noise, which must not rebuild its shapes in every step.
    private const float SqrTolerance = 1e-7f;

    private readonly Collider _collider;
    private readonly PhysicsWorld _world;
    private readonly Action _noteChange;
    private (int Pose, int Revision) _seen = (-1, -1);
    private Frame _frame;
    private bool _watching;

    /// <param name="order">Sorts attachments in the order in which they were made.</param>
    public Attachment(Collider collider, PhysicsWorld world, int order)
    {
        (_collider, _world, Order) = (collider, world, order);
        _noteChange = NoteChange;
        Watch();
        NoteChange();
    }

    public Collider Collider => _collider;

    public int Order { get; }

    /// <summary>Whether the world has the attachment on its list of those to look at before the next step.</summary>
    public bool IsNoted { get; set; }

    /// <summary>Set when the collider has left the world.</summary>
    public bool IsDetached { get; private set; }

    public Actor? Actor { get; private set; }

    public (Collider Collider, RigidBody? Body) Party => (_collider, Actor!.Body);

    /// <summary>The node's layer when the shapes were made.</summary>
    public int Layer { get; private set; }

    public void Sync(PhysicsWorld world)
    {
        var state = _collider.State;
        var redefined = state.Revision != _seen.Revision || Layer != _collider.Node.Layer;
        if (!redefined && state.Pose == _seen.Pose)
            return;

        (_seen, Layer) = (state, _collider.Node.Layer);
        if (redefined)
        {
            world.OutdateReports();
            MoveTo(_collider.Body?.Actor ?? StaticActor(world), world);
        }

        var frame = FrameWithin(Actor!.Node.Transform);
        if (redefined || !frame.IsNear(_frame))
            (_frame, Actor.NeedsShapes) = (frame, true);
    }

    /// <summary>The solver has moved the body, and with it this collider, so there is nothing to find out.</summary>
    public void AcceptPose() => _seen.Pose = _collider.Transform.Version;

    /// <summary>Asks the world to look at the attachment before the next step, unless its body is writing their pose.</summary>
    public void NoteChange()
    {
        if (Actor is not { IsWritingPose: true })
            _world.Note(this);
    }

    public void Detach()
    {
        IsDetached = true;
        Watch();
    }

    public void MoveTo(Actor? actor, PhysicsWorld world)
    {
        if (actor == Actor)
            return;

        if (Actor is { Body: null })
            world.Remove(Actor);

        Actor?.Remove(this);
        Actor?.NeedsShapes = true;
        Actor = actor;
        actor?.Add(this);
        Watch();
    }

    // A collider on its body's node hears of moves from its body, which saves the node a listener.
    private void Watch()
    {
        var watch = !IsDetached && Actor?.Node != _collider.Node;
        if (watch == _watching)
            return;

        _watching = watch;
        if (watch)
            _collider.Transform.Moved += _noteChange;
        else
            _collider.Transform.Moved -= _noteChange;
    }

    private Actor StaticActor(PhysicsWorld world) =>
        Actor is { Body: null } ? Actor : world.CreateActor(_collider.Node, body: null);

    private Frame FrameWithin(Transform body)
    {
        var (own, toBody) = (_collider.Transform, Quaternion.Inverse(body.rotation));
        return new(
            toBody * (own.position - body.position),
            toBody * own.TransformVector(Vector3.Right),
            toBody * own.TransformVector(Vector3.Up),
            toBody * own.TransformVector(Vector3.Forward));
    }

    /// <summary>The origin and the scaled axes of a collider's node, as its body sees them.</summary>
    private readonly record struct Frame(Vector3 Origin, Vector3 X, Vector3 Y, Vector3 Z)
    {
        public bool IsNear(Frame other) =>
            IsNear(Origin, other.Origin) && IsNear(X, other.X) && IsNear(Y, other.Y) && IsNear(Z, other.Z);

        private static bool IsNear(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < SqrTolerance;
    }
}
