namespace Lumwick.Orvu.SimWorld;

/// <summary>One side of an entity's behaviour. It is made from the configuration at assembly and disposed at release.</summary>
public abstract class EntityControllerBase : Destroyable
{
    protected readonly SWEntity _ent;

    protected EntityControllerBase(SWEntity entity)
    {
        entity.RequireLive();
        _ent = entity;
        DataDriven.Analyze(entity, this);
    }

    public SWEntity OwnerEntity => _ent;

    /// <summary>The engine's id of the owner's node.</summary>
    /// <remarks>Read from the node, which a component keeps for good, as its id never changes.</remarks>
    public int ID => _ent.Node.InstanceId;

    /// <summary>Every controller exists.</summary>
    public virtual void OnAssembled()
    {
    }

    /// <summary>The entity has its place, state and property values; its children are still to come.</summary>
    public virtual void OnSelfInitialized()
    {
    }

    /// <summary>The children are there too.</summary>
    public virtual void OnCompletelyInitialized()
    {
    }

    protected override void OnDispose()
    {
    }
}

/// <summary>A base for a sub-app's controllers of entity data.</summary>
public class EntityDataController(SWEntity entity) : EntityControllerBase(entity);

/// <summary>A base for a sub-app's controllers that fit no other family.</summary>
public class EntityMiscController(SWEntity entity) : EntityControllerBase(entity);

/// <summary>A base for a sub-app's controllers that make an entity pop. This one never does.</summary>
public class EntityPopController(SWEntity entity) : EntityControllerBase(entity)
{
    public virtual void TryPop()
    {
    }
}
