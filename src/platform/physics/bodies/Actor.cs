using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SolverBody = Jitter2.Dynamics.RigidBody;

namespace Lumwick.Platform;

/// <summary>One body of the solver: a <see cref="RigidBody"/> with its colliders, or a collider that has none.</summary>
internal sealed class Actor : INoted
{
    private const float Friction = 0.6f;
    private const float AngularDamping = 0.005f;

    private static readonly TimeSpan RestBeforeSleep = TimeSpan.FromSeconds(0.4);

    private readonly PhysicsWorld _world;
    private readonly Action _noteChange;

    // The solver turns a body about its origin, so that origin is the centre of mass and not the node's.
    private Vector3 _centerOfMass;
    private int _poseVersion = -1;
    private bool? _sleepRequest;
    private bool _writingPose;

    // The node's transform as of the last reading, which writing a pose takes without asking the node. A node that gains
    // another transform changes its components, and then every actor is read before the next pose is written.
    private Transform _pose;

    // The parts on other nodes than the body's, which are told when the body's pose is written.
    private int _partsElsewhere;

    /// <param name="order">Sorts actors in the order in which they were made.</param>
    public Actor(PhysicsWorld world, SolverBody solver, SceneNode node, RigidBody? body, int order)
    {
        (_world, Solver, Node, Body, Order, _pose) = (world, solver, node, body, order, node.Transform);
        (solver.Tag, solver.Friction) = (this, Friction);
        (solver.Damping, solver.DeactivationTime) = ((0, AngularDamping), RestBeforeSleep);
        IsDynamic = body is { IsKinematic: false };
        solver.MotionType = IsDynamic ? MotionType.Dynamic : MotionType.Static;
        _noteChange = NodeMoved;
        node.Transform.Moved += _noteChange;
        NoteChange();
    }

    public int Order { get; }

    /// <summary>Whether the world has the actor on its list of those to bring in line before the next step.</summary>
    public bool IsNoted { get; set; }

    /// <summary>The step in which the world last brought the actor in line, or wrote its pose.</summary>
    public (int Read, int Written) Visited { get; set; }

    /// <summary>Set when the world lets go of the actor, whose solver body is gone then.</summary>
    public bool IsDetached { get; private set; }

    public SolverBody Solver { get; }

    public SceneNode Node { get; }

    public RigidBody? Body { get; }

    public List<Attachment> Parts { get; } = [];

    public bool IsDynamic { get; private set; }

    public bool NeedsShapes
    {
        get;
        set
        {
            // Once asked for, the shapes are built when the actor is next read.
            if (value && !field)
                NoteChange();

            field = value;
        }
    } = true;

    /// <summary>Counts the times that the body turned dynamic; contacts from before each are over.</summary>
    public int Epoch { get; private set; }

    /// <summary>The velocity with which the last step began, before contacts changed it.</summary>
    public Vector3 ApproachVelocity { get; private set; }

    // The solver acts on a request to sleep or wake only in its next step.
    public bool IsSleeping => !IsDynamic || (_sleepRequest ?? !Solver.IsActive);

    public Vector3 Velocity
    {
        get => IsDynamic ? Solver.Velocity.ToScene() : Vector3.Zero;
        set => SetMotion(value, AngularVelocity);
    }

    public Vector3 AngularVelocity
    {
        get => IsDynamic ? Solver.AngularVelocity.ToScene() : Vector3.Zero;
        set => SetMotion(Velocity, value);
    }

    public void SetDynamic(bool dynamic)
    {
        if (dynamic == IsDynamic)
            return;

        // Without shapes the body has no contacts, so the solver holds nothing that depends on its type.
        SetMotion(Vector3.Zero, Vector3.Zero);
        ClearShapes(wakeNeighbours: false);
        (IsDynamic, NeedsShapes) = (dynamic, true);
        Solver.MotionType = dynamic ? MotionType.Dynamic : MotionType.Static;
        Epoch += dynamic ? 1 : 0;
        WakeUp();
    }

    public void WakeUp()
    {
        if (!IsDynamic)
            return;

        _sleepRequest = false;
        Solver.SetActivationState(true);
        NoteChange();
    }

    public void Sleep()
    {
        SetMotion(Vector3.Zero, Vector3.Zero);
        _sleepRequest = true;
        NoteChange();
    }

    /// <summary>Asks the world to bring the actor in line before the next step; its own writing of its pose does not.</summary>
    public void NoteChange()
    {
        if (!_writingPose)
            _world.Note(this);
    }

    public void Add(Attachment part)
    {
        Parts.Add(part);
        _partsElsewhere += part.Collider.Node != Node ? 1 : 0;
    }

    public void Remove(Attachment part)
    {
        if (Parts.Remove(part))
            _partsElsewhere -= part.Collider.Node != Node ? 1 : 0;
    }

    /// <summary>Notes the actor and the parts on its own node, which do not listen to it themselves.</summary>
    private void NodeMoved()
    {
        if (_writingPose)
            return;

        _world.Note(this);
        foreach (var part in Parts)
        {
            if (part.Collider.Node == Node)
                _world.Note(part);
        }
    }

    public void Detach()
    {
        IsDetached = true;
        Node.Transform.Moved -= _noteChange;
    }

    /// <summary>Whether the world writes its parts' poses, which then need not be looked at again.</summary>
    public bool IsWritingPose => _writingPose;

    /// <summary>Brings the solver's body in line with the scene.</summary>
    public void BeforeStep()
    {
        var transform = _pose = Node.Transform;
        if (NeedsShapes || _poseVersion != transform.Version)
            FollowNode();

        if (_sleepRequest is true && IsDynamic)
            Solver.World.ForceSleepIsland(Solver.Island);

        (_poseVersion, _sleepRequest, ApproachVelocity) = (transform.Version, null, Velocity);
    }

    /// <summary>Takes the velocity that the body has now as the one with which a step begins.</summary>
    public void KeepApproachVelocity() => ApproachVelocity = Velocity;

    /// <summary>Writes a dynamic body's pose to its node, when the solver or a parent's body has moved one of them.</summary>
    /// <returns>Whether that may have displaced a nested body.</returns>
    public bool WritePose(bool onlyWhenDisplaced)
    {
        var transform = _pose;
        if (!IsDynamic || NeedsShapes || (_poseVersion == transform.Version && (onlyWhenDisplaced || !Solver.IsActive)))
            return false;

        var rotation = Solver.Orientation.ToScene();
        _writingPose = true;
        try
        {
            transform.SetPose(Solver.Position.ToScene() - rotation * _centerOfMass, rotation);
        }
        finally
        {
            _writingPose = false;
        }

        _poseVersion = transform.Version;

        // A part on this node finds its pose unchanged relative to the body anyway, should it be looked at.
        for (var i = 0; _partsElsewhere > 0 && i < Parts.Count; i++)
        {
            if (Parts[i].Collider.Node != Node)
                Parts[i].AcceptPose();
        }

        return transform.ChildCount > 0;
    }

    public void ClearShapes(bool wakeNeighbours)
    {
        if (wakeNeighbours)
            _world.WakeAround(this);

        foreach (var shape in Solver.Shapes)
            _world.PartsByShape.Remove(shape.ShapeId);

        Solver.ClearShapes(MassInertiaUpdateMode.Preserve);
    }

    private void SetMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        if (!IsDynamic)
            return;

        (Solver.Velocity, Solver.AngularVelocity) = (velocity.ToSolver(), angularVelocity.ToSolver());
        NoteChange();
        if (velocity != Vector3.Zero || angularVelocity != Vector3.Zero)
            WakeUp();
    }

    private void FollowNode()
    {
        if (!Node.Transform.position.IsFinite() || !Node.Transform.rotation.IsFinite())
        {
            // It is nowhere, so nothing may go on resting on the shapes where it was. It is looked at again in every step.
            ClearShapes(wakeNeighbours: true);
            NeedsShapes = true;
            _world.Note(this);
            return;
        }

        _world.WakeAround(this);
        if (NeedsShapes)
            BuildShapes();
        else
            Place();

        _world.WakeAround(this);
    }

    private void Place()
    {
        Solver.Orientation = Node.Transform.rotation.ToSolver();
        Solver.Position = (Node.Transform.position + Node.Transform.rotation * _centerOfMass).ToSolver();
    }

    private void BuildShapes()
    {
        NeedsShapes = false;
        ClearShapes(wakeNeighbours: false);

        var solid = Parts.FindAll(part => !part.Collider.IsTrigger && part.Collider.IsValid);
        _centerOfMass = Node.Transform.InverseTransformDirection(CenterOf(solid) - Node.Transform.position);
        Place();

        foreach (var part in solid)
        {
            foreach (var shape in part.Collider.CreateShapes(Solver.Position.ToScene(), Node.Transform.rotation, IsDynamic))
            {
                _world.PartsByShape[shape.ShapeId] = part;
                Solver.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }

        if (IsDynamic)
            Weigh(Body!);
    }

    /// <summary>The mean of the colliders' centres, weighted by their size.</summary>
    private Vector3 CenterOf(List<Attachment> parts)
    {
        var (sum, total) = (Vector3.Zero, 0f);
        foreach (var part in parts)
        {
            var weight = MathF.Pow(part.Collider.Bounds.size.Magnitude, 3);
            (sum, total) = (sum + (part.Collider.Bounds.center - Node.Transform.position) * weight, total + weight);
        }

        return Node.Transform.position + (total > 0 ? sum / total : Vector3.Zero);
    }

    private void Weigh(RigidBody body)
    {
        var mass = body.SolverMass;
        if (Solver.Shapes.Count > 0)
            Solver.SetMassInertia(mass);
        else
            Solver.SetMassInertia(JSymmetricMatrix.Identity, mass);

        Solver.AffectedByGravity = body.UseGravity;
        Solver.AllowedMotion = body.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
    }
}
