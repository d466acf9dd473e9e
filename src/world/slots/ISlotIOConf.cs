namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// A kind of slot, with the rules that all kinds share. Conditions are asked of the parent, filters of the child.
/// </summary>
public interface ISlotIOConf : ICreateEntityController, ICreateEntityControllerAndMap, IUnion<ISlotIOConf>
{
    ResetTransformPolicy ResetPolicyOnPlaced { get; }

    /// <summary>Blank means "Parented".</summary>
    string? StateOnPlaced { get; }

    EntityFilterConf? Filter { get; }

    bool AlsoRemoveChildrenOnDestroy { get; }

    /// <summary>Whether a drop on a child of this slot counts as a drop on the slot.</summary>
    bool UseChildColliderToAttach { get; }

    IEntityCondition? AttachCondition { get; }

    IEntityCondition? DettachCondition { get; }

    /// <summary>A slot rejects only when it has both this and a <see cref="RejectCondition"/>.</summary>
    EntityFilterConf? RejectFilter { get; }

    IEntityCondition? RejectCondition { get; }
}

/// <summary>A slot whose children hang under a transform.</summary>
public interface ISlotIOConfTransform
{
    Transform? ContainerTransform { get; }
}

/// <summary>A slot that is full at a number of children. Below 1 it never is.</summary>
public interface ISlotIOMaxChildCount
{
    int MaxChildCount { get; }
}

/// <summary>The authored form of the rules that all kinds of slot share.</summary>
public abstract class SlotIOConfBase<TController> : CreateEntityControllerBase<TController>, ISlotIOConf
    where TController : SlotIOControllerBase
{
    [Slot(0)] private ResetTransformPolicy _resetTransformOnPlaced = ResetTransformPolicy.All;
    [Slot(1), EntityState] private string? _stateOnPlaced = EntityStates.Parented;

    public virtual ResetTransformPolicy ResetPolicyOnPlaced => _resetTransformOnPlaced;

    public string? StateOnPlaced => _stateOnPlaced;

    [Slot(2)] public EntityFilterConf? Filter { get; private set; }

    [Slot(3)] public IEntityCondition? AttachCondition { get; private set; }

    [Slot(4)] public IEntityCondition? DettachCondition { get; private set; }

    [Slot(5)] public EntityFilterConf? RejectFilter { get; private set; }

    [Slot(6)] public IEntityCondition? RejectCondition { get; private set; }

    public abstract bool AlsoRemoveChildrenOnDestroy { get; }

    public abstract bool UseChildColliderToAttach { get; }

    public Type BaseControllerType => typeof(SlotIOControllerBase);
}
