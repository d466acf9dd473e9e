namespace Lumwick.Orvu.SimWorld;

/// <summary>A sub-app's service that lives as long as its stage. A stage has at most one of a type.</summary>
public interface IStageModule : IDisposable;

/// <summary>An entry of a stage's configuration.</summary>
public interface IStageModuleConf : IUnion<IStageModuleConf>;

/// <summary>A stage configuration that needs a module.</summary>
public interface ICreateStageModuleSimple
{
    Type ModuleType { get; }

    IStageModule? Create(SimWorldStage stage);
}

/// <inheritdoc/>
public interface ICreateStageModuleSimple<T> : ICreateStageModuleSimple
    where T : class, IStageModule
{
    Type ICreateStageModuleSimple.ModuleType => typeof(T);

    new T? Create(SimWorldStage stage);

    IStageModule? ICreateStageModuleSimple.Create(SimWorldStage stage) => Create(stage);
}

/// <summary>A stage configuration that is also handed the module that it created.</summary>
public interface ICreateStageModule : ICreateStageModuleSimple
{
    IStageModule? Module { get; }

    void SetModule(IStageModule? module);
}

/// <inheritdoc cref="ICreateStageModule"/>
public interface ICreateStageModule<T> : ICreateStageModule, ICreateStageModuleSimple<T>
    where T : class, IStageModule
{
    new T? Module { get; }

    IStageModule? ICreateStageModule.Module => Module;

    void SetModule(T? module);
}

/// <summary>A stage configuration that takes its module exactly once.</summary>
public abstract class CreateStageModuleBase<T> : ICreateStageModule<T>
    where T : class, IStageModule
{
    private T? _module;

    public virtual T? Module => _module;

    public virtual Type ModuleType => typeof(T);

    public abstract T? Create(SimWorldStage stage);

    public virtual void SetModule(T? module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (_module is not null)
            throw new InvalidOperationException("已经设置过Module了");

        _module = module;
    }

    public virtual void SetModule(IStageModule? module) => ((ICreateStageModule<T>)this).SetModule((T?)module);
}
