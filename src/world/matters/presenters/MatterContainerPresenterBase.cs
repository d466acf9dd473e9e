namespace Lumwick.Orvu.SimWorld;

/// <summary>Says how a container's content is shown. It is told of changes only, not of content that was restored.</summary>
public interface IMatterContainerPresenter : ICreateEntityController, IUnion<IMatterContainerPresenter>;

/// <inheritdoc cref="IMatterContainerPresenter"/>
public abstract class MatterContainerPresenterBase<T>
    : CreateEntityControllerBase<T>, IMatterContainerPresenter, ICreateEntityControllerAndMap
    where T : EntityMatterPresenterControllerBase
{
    public virtual Type BaseControllerType => typeof(EntityMatterPresenterControllerBase);
}

/// <summary>Serves all presenters of one kind on an entity.</summary>
public abstract class EntityMatterPresenterControllerBase(SWEntity entity) : EntityControllerBase(entity)
{
    public abstract void Update(IMatterContainerPresenter conf, MatterContainerInfo info);

    private protected static TConf Expect<TConf>(IMatterContainerPresenter conf) where TConf : class =>
        conf as TConf ?? throw new NotSupportedException(conf.GetType().Name);
}
