
namespace Lumwick.Orvu.SimWorld;

/// <summary>A slot that takes whatever is inside a collider, where it stands, and lets go of what leaves.</summary>
/// <remarks>Unlike the other kinds, it asks its attach condition of the entering entity.</remarks>
[UnionMember<ISlotIOConf>(3)]
public class OnVolumeEnterIOConf : SlotIOConfBase<OnVolumeEnterIOController>, ISlotIOMaxChildCount
{
    [Slot(20)] public int maxChildCount = -1;
    [Slot(21)] public Collider? triggerCollider;

    public int MaxChildCount => maxChildCount;

    public override bool AlsoRemoveChildrenOnDestroy => false;

    public override bool UseChildColliderToAttach => false;

    public override OnVolumeEnterIOController Create(SWEntity entity) => new(entity);
}

/// <summary>Serves the trigger-volume slots of an entity, with one listener each.</summary>
public partial class OnVolumeEnterIOController : SlotIOControllerBase<OnVolumeEnterIOConf>
{
    private readonly Dictionary<OnVolumeEnterIOConf, TriggerListener> _listeners = [];

    public OnVolumeEnterIOController(SWEntity entity)
        : base(entity)
    {
        foreach (var (slotIndex, slot) in SlotGroupConf.Of(entity).Index())
        {
            if (slot?.ioConf is OnVolumeEnterIOConf conf)
                _listeners.Add(conf, new TriggerListener(entity, slotIndex, conf));
        }

        // Only now, so that a slot without its collider leaves no listener running that nobody owns.
        foreach (var listener in _listeners.Values)
            listener.Setup();
    }

    public override IEnumerable<SWEntity?> GetEntities(OnVolumeEnterIOConf conf) =>
        _listeners.GetValueOrDefault(conf)?.Entities ?? [];

    public override bool IsReadOnly(OnVolumeEnterIOConf conf) => true;

    public override bool IsCurrentSlot(OnVolumeEnterIOConf conf, RaycastHit hit) => false;

    public override ResultWithOptionTask<bool> TryPlaceEntity(
        OnVolumeEnterIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit) =>
        new(false);

    /// <summary>
    /// Lets go of what is in the volumes of an entity, and of those that it carries. Such children outlive their parent's node,
    /// so their records must not be wiped with the parent's.
    /// </summary>
    internal static void EmptyVolumesOf(SWEntity entity)
    {
        using var _ = ListPool<SWEntity>.Rent(out var owners);
        foreach (var owner in entity.Node.GetComponentsBelow(owners, includeInactive: true))
        {
            if (owner.GetController<OnVolumeEnterIOController>() is not { } volumes || owner.GetStage() is not { } stage)
                continue;

            foreach (var child in volumes._listeners.Values.SelectMany(listener => listener.Entities).ToArray())
            {
                if (child.GetParent() == owner && !child.Transform.IsWithin(entity.Transform))
                    child.RemoveFromParent(stage, noPopEffect: true);
            }
        }
    }

    protected override void OnDispose()
    {
        foreach (var listener in _listeners.Values)
            listener.Teardown();

        _listeners.Clear();
    }
}
