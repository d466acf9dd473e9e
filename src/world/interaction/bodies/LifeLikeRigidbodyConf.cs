namespace Lumwick.Orvu.SimWorld;

/// <summary>The base of the sections that tie a rigid body to an entity.</summary>
public abstract class EntityRigibodyConf<T> : IEntityConfSection, ICreateEntityControllerSimple<T>
    where T : EntityRigidbodyControllerBase
{
    /// <summary>By default through the controller's constructor that takes the entity.</summary>
    public virtual T? Create(SWEntity entity) => (T?)Activator.CreateInstance(typeof(T), entity);
}

/// <summary>Makes an entity's rigid body fall when it is dropped, and freeze when it has come to rest.</summary>
[UnionMember<IEntityConfSection>(8), SlotCount(0)]
public class LifeLikeRigidbodyConf : EntityRigibodyConf<LifeLikeRigidbodyController>
{
    public override LifeLikeRigidbodyController Create(SWEntity entity) => new(entity);
}

/// <summary>The base of the controllers of rigid bodies.</summary>
public abstract class EntityRigidbodyControllerBase(SWEntity entity) : EntityControllerBase(entity);

/// <summary>A processor that sub-apps may register. Bodies go to sleep without it.</summary>
public class RigidbodySleeperProcessor : Destroyable, IProcessor
{
    protected override void OnDispose()
    {
    }
}
