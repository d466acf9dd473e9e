using Jitter2.Dynamics;
using Tracker = Lumwick.Platform.ContactTracker<Lumwick.Platform.Collider, Lumwick.Platform.RigidBody>;

namespace Lumwick.Platform;

/// <summary>Finds the 3D contacts and trigger overlaps of a step that somebody listens to.</summary>
internal sealed class ContactReporter
{
    private readonly Tracker _tracker = new((own, other, isVolume) => new Contact(own, other) { IsVolume = isVolume });

    // The triggers and the colliders that somebody listens to, in the world's order.
    private readonly List<Collider> _reported = [];
    private bool _outdated = true;

    /// <summary>Has the next report find its triggers and listened-to colliders again.</summary>
    public void Outdate() => _outdated = true;

    /// <summary>Whether the next report can look at any contact or overlap, as the world stands now.</summary>
    public bool ReportsAnything(PhysicsWorld world)
    {
        if (_outdated)
            FindReported(world);

        return _reported.Count > 0;
    }

    public void Report(PhysicsWorld world)
    {
        if (_outdated)
            FindReported(world);

        foreach (var collider in _reported)
        {
            var actor = collider.Attachment!.Actor!;
            if (collider.IsTrigger)
            {
                FindOverlaps(collider, world);
            }
            else
            {
                foreach (var arbiter in actor.Solver.Contacts)
                    NoteContact(collider.Attachment, arbiter, world);
            }
        }

        _tracker.EndStep();
    }

    private void FindReported(PhysicsWorld world)
    {
        _reported.Clear();
        foreach (var collider in world.Colliders)
        {
            if (collider.IsTrigger || Tracker.IsHeard<IContactListener>(collider, collider.Attachment!.Actor!.Body))
                _reported.Add(collider);
        }

        _outdated = false;
    }

    private void NoteContact(Attachment own, Arbiter arbiter, PhysicsWorld world)
    {
        ref var data = ref arbiter.Handle.Data;
        var (first, second) = (world.PartsByShape[data.Key.Key1], world.PartsByShape[data.Key.Key2]);
        if ((first != own && second != own) || (data.UsageMask & ContactData.MaskContactAll) == 0)
            return;

        var other = first == own ? second : first;
        var contact = _tracker.Touch(own.Party, other.Party, isVolume: false, own.Actor!.Epoch + other.Actor!.Epoch);
        contact.RelativeVelocity = other.Actor.ApproachVelocity - own.Actor.ApproachVelocity;

        // The solver's normals point from its first body to its second.
        var toOwn = arbiter.Body2 == own.Actor.Solver ? 1 : -1;
        ReadOnlySpan<ContactData.Contact> points = [data.Contact0, data.Contact1, data.Contact2, data.Contact3];
        for (var i = 0; i < points.Length; i++)
        {
            if ((data.UsageMask & (ContactData.MaskContact0 << i)) == 0)
                continue;

            var point = arbiter.Body1.Position + points[i].RelativePosition1;
            contact.PointList.Add(new(point.ToScene(), points[i].Normal.ToScene() * toOwn));
        }
    }

    private void FindOverlaps(Collider trigger, PhysicsWorld world)
    {
        var body = trigger.Attachment!.Actor!.Body;
        var heard = Tracker.IsHeard<IVolumeListener>(trigger, body);
        foreach (var other in trigger.IsValid ? world.Colliders : [])
        {
            // Equal for two colliders of one body, and for two that have none.
            var otherBody = other.Attachment!.Actor!.Body;
            if (otherBody == body || Physics.Layers.IsIgnored(trigger.Node.Layer, other.Node.Layer))
                continue;

            if (!other.IsValid || !trigger.Bounds.Intersects(other.Bounds))
                continue;

            var otherHeard = Tracker.IsHeard<IVolumeListener>(other, otherBody);
            if (!(heard || otherHeard) || !trigger.Overlaps(other))
                continue;

            _tracker.Touch((trigger, body), (other, otherBody), isVolume: true);
            _tracker.Touch((other, otherBody), (trigger, body), isVolume: true);
        }
    }
}
