using System.Collections;

namespace Lumwick.Orvu.SimWorld;

public sealed partial class SWEntity
{
    // The standard life cycle registers four controllers on every entity, and sections add theirs.
    private TypedTable<EntityControllerBase> _controllers;

    /// <summary>The controllers in the order of their registration.</summary>
    public ControllerEnumerable AllControllers => new(this);

    internal bool HasControllerAt(int index) => _controllers.At(index) is not null;

    internal EntityControllerBase ControllerAt(int index) => _controllers[index];

    /// <summary>The controller registered under that type, or else the first of a derived type.</summary>
    public EntityControllerBase? GetController(Type type) => typeof(EntityControllerBase).IsAssignableFrom(type)
        ? _controllers.Find(type)
        : throw new InvalidCastException("不支持的类型，参数t必须继承EntityControllerBase类");

    public TController? GetController<TController>() where TController : EntityControllerBase =>
        _controllers.Find(typeof(TController)) as TController;

    /// <summary>The controller that <see cref="ControllerConfClassMapper"/> has on record for a configuration class.</summary>
    public TControllerBase? GetController<TControllerBase, TConf>() where TControllerBase : EntityControllerBase =>
        GetMappedController<TControllerBase>(typeof(TConf));

    /// <inheritdoc cref="GetController{TControllerBase, TConf}"/>
    public TControllerBase? GetController<TControllerBase>(object conf) where TControllerBase : EntityControllerBase
    {
        ArgumentNullException.ThrowIfNull(conf);
        return GetMappedController<TControllerBase>(conf.GetType());
    }

    /// <summary>Registers a controller under its own type.</summary>
    public void RegisterController(EntityControllerBase controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (GetController(controller.GetType()) is { } present)
            throw new InvalidOperationException($"已有相同的Contrlller{present.GetType().FullName}被注册了");

        AddController(controller.GetType(), controller);
    }

    /// <summary>Registers a controller under <typeparamref name="TController"/>.</summary>
    public TController RegisterController<TController>(TController controller) where TController : EntityControllerBase
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (GetController<TController>() is not null)
            throw new InvalidOperationException($"已有相同的Controller:{typeof(TController).FullName}被注册了");

        AddController(typeof(TController), controller);
        return controller;
    }

    private TControllerBase? GetMappedController<TControllerBase>(Type confType) where TControllerBase : EntityControllerBase =>
        ControllerConfClassMapper.For<TControllerBase>(createIfNull: false)?.Resolve(confType) is { } controllerType
            ? GetController(controllerType) as TControllerBase
            : null;

    private void AddController(Type key, EntityControllerBase controller)
    {
        if (isInitializing)
        {
            throw new InvalidOperationException(
                $"{controller.OwnerEntity.Name}注册{key.Name}时，isCallControllersCompletelyInitializing");
        }

        _controllers.Add(key, controller);
    }

    private void DisposeControllers()
    {
        foreach (var controller in AllControllers)
            controller.Dispose();

        _controllers.Clear();
    }
}

/// <summary>The controllers of an entity, walked without allocating.</summary>
public readonly struct ControllerEnumerable : IEnumerable<EntityControllerBase>
{
    private readonly SWEntity _entity;

    internal ControllerEnumerable(SWEntity entity) => _entity = entity;

    public ControllerEnumerator GetEnumerator() => new(_entity);

    IEnumerator<EntityControllerBase> IEnumerable<EntityControllerBase>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Takes in controllers that are registered during the walk, and ends early when the entity is released.</summary>
public struct ControllerEnumerator : IEnumerator<EntityControllerBase>
{
    private readonly SWEntity _entity;
    private int _index = -1;

    internal ControllerEnumerator(SWEntity entity) => _entity = entity;

    public readonly EntityControllerBase Current => _entity.ControllerAt(_index);

    readonly object IEnumerator.Current => Current;

    public bool MoveNext() => _entity.HasControllerAt(++_index);

    public readonly void Reset()
    {
    }

    public readonly void Dispose()
    {
    }
}
