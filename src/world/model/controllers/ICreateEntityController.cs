namespace Lumwick.Orvu.SimWorld;

/// <summary>A configuration that needs a controller. It is asked to create one unless the entity has one of that type.</summary>
public interface ICreateEntityControllerSimple
{
    Type ControllerType { get; }

    EntityControllerBase? Create(SWEntity entity);
}

/// <inheritdoc/>
public interface ICreateEntityControllerSimple<TController> : ICreateEntityControllerSimple
    where TController : EntityControllerBase
{
    Type ICreateEntityControllerSimple.ControllerType => typeof(TController);

    new TController? Create(SWEntity entity);

    EntityControllerBase? ICreateEntityControllerSimple.Create(SWEntity entity) => Create(entity);
}

/// <summary>A configuration that is also handed its controller, be it new or found.</summary>
public interface ICreateEntityController : ICreateEntityControllerSimple
{
    EntityControllerBase? Controller { get; }

    void SetController(EntityControllerBase? controller);
}

/// <inheritdoc cref="ICreateEntityController"/>
public interface ICreateEntityController<TController> : ICreateEntityController, ICreateEntityControllerSimple<TController>
    where TController : EntityControllerBase
{
    new TController? Controller { get; }

    EntityControllerBase? ICreateEntityController.Controller => Controller;

    void SetController(TController? controller);
}

/// <summary>A configuration whose controller is one of a family.</summary>
public interface ICreateEntityControllerAndMap : ICreateEntityControllerSimple
{
    Type BaseControllerType { get; }
}

/// <inheritdoc cref="ICreateEntityControllerAndMap"/>
public interface ICreateEntityControllerAndMap<TController, TBaseController>
    : ICreateEntityControllerAndMap, ICreateEntityControllerSimple<TController>
    where TController : TBaseController
    where TBaseController : EntityControllerBase
{
    Type ICreateEntityControllerAndMap.BaseControllerType => typeof(TBaseController);
}
