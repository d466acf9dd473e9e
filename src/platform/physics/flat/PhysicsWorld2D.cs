/*
 * Steps the 2D solver and turns its results into scene poses and contact reports. A step syncs the
 * attachments, prepares the actors, runs the solver and writes poses to the nodes; then it takes
 * solid contacts from the solver's list and finds trigger overlaps by testing pairs itself. Both
 * kinds go to the tracker, and its EndStep closes the step. Each fixture's Tag has to hold its
 * Attachment2D, since the filter and the contact walk find the collider through it.
 */
using nkast.Aether.Physics2D.Dynamics;
using SolverContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Tracker = Lumwick.Platform.ContactTracker<Lumwick.Platform.Collider2D, Lumwick.Platform.RigidBody2D>;

namespace Lumwick.Platform;

/// <summary>Keeps the 2D solver's world in line with the scene, steps it and reports its contacts.</summary>
internal sealed class PhysicsWorld2D
{
    /// <summary>
    /// The solver has no gravity of its own, so any pull on a body has to be applied from outside
    /// it.
    /// </summary>
    private readonly World _solver = new(Vector2.Zero.ToSolver2D());
    private readonly OrderedDictionary<Collider2D, Attachment2D> _attachments = [];
    private readonly List<Actor2D> _actors = [];
    private readonly Tracker _tracker = new((own, other, isVolume) => new Contact2D(own, other) { IsVolume = isVolume });

    public PhysicsWorld2D() => _solver.ContactManager.ContactFilter = (first, second) =>
        !Physics2D.Layers.IsIgnored(PartOf(first).Collider.Node.Layer, PartOf(second).Collider.Node.Layer);

    public void Add(Collider2D collider) => _attachments.Add(collider, new(collider, this));

    public void Remove(Collider2D collider)
    {
        if (_attachments.Remove(collider, out var attachment))
            attachment.MoveTo(null);
    }

    public Actor2D CreateActor(SceneNode node, RigidBody2D? body)
    {
        var actor = new Actor2D(_solver.CreateBody(), node, body);
        _actors.Add(actor);
        return actor;
    }

    public void Remove(Actor2D actor)
    {
        actor.WakeUp();
        _solver.Remove(actor.Solver);
        _actors.Remove(actor);
    }

    public void Step(float delta)
    {
        // Colliders must not be added or removed during this loop, which would break the
        // enumeration. Actors may be, as they are in a separate list.
        foreach (var (_, attachment) in _attachments)
            attachment.Sync();

        foreach (var actor in _actors)
            actor.BeforeStep();

        _solver.Step(delta);
        WriteScene();
        FindContacts();
        foreach (var (collider, attachment) in _attachments)
        {
            if (collider.IsTrigger)
                FindOverlaps(attachment);
        }

        _tracker.EndStep();
    }

    private static Attachment2D PartOf(Fixture fixture) => (Attachment2D)fixture.Tag;

    private static bool IsHeard<TListener>(Attachment2D part) where TListener : class =>
        Tracker.IsHeard<TListener>(part.Collider, part.Actor!.Body);

    /// <summary>Bodies nest, and moving a parent's node displaces its children: those are written again.</summary>
    private void WriteScene()
    {
        // The first pass writes each actor, later ones those that were displaced, until a pass
        // reports no write. The |= does not short-circuit, so one success does not skip the actors
        // after it.
        for (var (again, first) = (true, true); again; first = false)
        {
            again = false;
            foreach (var actor in _actors)
                again |= actor.WritePose(onlyWhenDisplaced: !first);
        }
    }

    private void FindContacts()
    {
        // The list is a ring whose head holds no contact, so the walk starts after the head and
        // ends on reaching it again.
        for (var contact = _solver.ContactList.Next; contact != _solver.ContactList; contact = contact.Next)
        {
            if (!contact.IsTouching || contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
                continue;

            // The solver's normal points from A to B. The sign turns it towards whichever side is
            // being told.
            Note(contact, PartOf(contact.FixtureA), PartOf(contact.FixtureB), toOwn: -1);
            Note(contact, PartOf(contact.FixtureB), PartOf(contact.FixtureA), toOwn: 1);
        }
    }

    /// <summary>The solver's own sensors would miss what is kinematic or asleep.</summary>
    private void FindOverlaps(Attachment2D trigger)
    {
        var heard = IsHeard<IVolumeListener2D>(trigger);
        foreach (var (collider, other) in _attachments)
        {
            // Equal for two colliders of one body, and for two that have none.
            if (other.Party.Body == trigger.Party.Body
                || Physics2D.Layers.IsIgnored(trigger.Collider.Node.Layer, collider.Node.Layer))
            {
                continue;
            }

            if (!(heard || IsHeard<IVolumeListener2D>(other)) || !trigger.Overlaps(other))
                continue;

            // Two triggers meet here twice, once from each side's outer pass, so Touch has to
            // accept repeats.
            _tracker.Touch(trigger.Party, other.Party, isVolume: true);
            _tracker.Touch(other.Party, trigger.Party, isVolume: true);
        }
    }

    private void Note(SolverContact touch, Attachment2D own, Attachment2D other, int toOwn)
    {
        if (!IsHeard<IContactListener2D>(own))
            return;

        var contact = _tracker.Touch(own.Party, other.Party, isVolume: false);
        // The other's velocity as seen from this side: own (3, 0) and other (1, 0) give (-2, 0).
        contact.RelativeVelocity = other.Actor!.ApproachVelocity - own.Actor!.ApproachVelocity;
        touch.GetWorldManifold(out var normal, out var points);
        for (var i = 0; i < touch.Manifold.PointCount; i++)
            contact.PointList.Add(new(points[i].ToScene(), normal.ToScene() * toOwn));
    }
}
