namespace Lumwick.Orvu.SimWorld;

/// <summary>Where a stage keeps the records of its entities.</summary>
public enum PersistenceMethod : byte
{
    None,
    InMemory,
    ToFile,
}

/// <summary>
/// A piece of the world that saves its entities together. It respawns them on its first frame, and destroys them, keeping their
/// records, when its scene unloads.
/// </summary>
[ExecutionOrder(WorldOrder.Stage)]
public sealed class SimWorldStage : SceneBehaviour, IAfterLoad, IBeforeStore, ILibraryBinaryPackable
{
    private TypedTable<IStageModule> _stageModules;

    [Authored]
    private bool _setAsActiveStage = false;

    [Authored]
    private PersistenceMethod _persistenceMethod = PersistenceMethod.ToFile;

    [Authored, Packed]
    private List<IStageModuleConf?>? _stageConfs = [];

    [Authored]
    private LibrarySerializeContext? _serializeCtx;

    // Null for a stage that was refused.
    private StageRegistry? _registry;

    /// <summary>Unique among the loaded stages; also the name of the save.</summary>
    [Authored]
    public string StageName { get; private set; } = "";

    /// <summary>A thin stage saves nothing.</summary>
    public bool IsThinStage => _persistenceMethod == PersistenceMethod.None;

    public IStageSerializer? Serializer { get; private set; }

    public ReadOnlyDictionary<uint, SWEntity> Entities => IsInWorld ? StageEntitiesProcessor.Instance.GetGroup(StageName)
        : default;

    public string? Key => _serializeCtx?.Key;

    // A stage can outlive the set-up that it registered with.
    private bool IsInWorld => _registry is not null && _registry == SimWorldMan.StageRegistry;

    public M? GetConf<M>() where M : class => _stageConfs.FirstOfType<M>();

    /// <summary>The module registered under that type, or else the first of a derived type.</summary>
    public IStageModule? GetModule(Type t) => typeof(IStageModule).IsAssignableFrom(t)
        ? _stageModules.Find(t)
        : throw new InvalidCastException("不支持的类型，参数t必须实现IStageModule接口");

    public M? GetModule<M>() where M : class, IStageModule => GetModule(typeof(M)) as M;

    public void RegisterModule(IStageModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        AddModule(module.GetType(), module);
    }

    public void RegisterModule<M>(M module) where M : class, IStageModule
    {
        ArgumentNullException.ThrowIfNull(module);
        AddModule(typeof(M), module);
    }

    public void UpdateKey(string baseKey) => (_serializeCtx = _serializeCtx?.Own() ?? new()).SetKey(baseKey);

    public IBinaryPackDataLibrary GetLibrary() => SerializationHelper.GetBinaryPackLibraryByName(Library.NAME);

    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad() => PackedFields.Load(this, ref _serializeCtx);

    protected override void OnCreated()
    {
        if (string.IsNullOrEmpty(StageName))
            throw new NullReferenceException("_stageName");

        foreach (var conf in _stageConfs ?? [])
            DataDriven.Analyze(this, conf);

        // Before the store is opened: it belongs to the stage that has the name.
        var registry = SimWorldMan.StageRegistry;
        registry.RequireFreeName(StageName);
        Serializer = CreateStore();
        registry.RegisterStage(this, _setAsActiveStage);
        _registry = registry;
    }

    protected override void OnStart()
    {
        if (!IsInWorld || Serializer is null)
            return;

        foreach (var id in Serializer.CommonInstances.ToArray())
            Restore(id);
    }

    protected override void OnDestroyed()
    {
        for (var i = 0; i < _stageModules.Count; i++)
            Guarded.Call(_stageModules[i], static module => module.Dispose());

        if (Serializer is { } store)
        {
            Serializer = null;
            Guarded.Call(store, static closing => closing.Dispose());
        }

        foreach (var entity in Entities.Values.ToArray())
            Guarded.Call(entity, static leaving => leaving.Destroy(alsoWipeData: false));

        _registry?.UnregisterStage(this);
        _registry = null;
        _stageConfs = null;
    }

    private IStageSerializer? CreateStore() => _persistenceMethod switch
    {
        PersistenceMethod.None => null,
        PersistenceMethod.InMemory => new StageSerializerInMemory(StageName),
        PersistenceMethod.ToFile => new StageSerializerToFile(StageName),
        _ => throw new NotSupportedException($"Stage {StageName} has an unknown persistence method: {_persistenceMethod}."),
    };

    /// <summary>A record that cannot be spawned stays in the store, and does not hold up the others.</summary>
    private void Restore(uint id)
    {
        try
        {
            // The entity may have been spawned since the stage was created, or removed by an earlier one's actions.
            if (!Entities.ContainsKey(id) && Serializer?.GetEntityData(id, StageEntityKind.Common) is { } record)
                SimWorldMan.EntitySpawner.Restore(record, new EntitySpawnOptions { specifyStage = StageName });
        }
        catch (Exception failure)
        {
            var place = $"Stage {StageName} cannot restore entity {SimWorldUtil.InstanceIdToString(id)}.";
            EngineLog.Exception(new InvalidOperationException(place, failure), this);
        }
    }

    private void AddModule(Type key, IStageModule module)
    {
        if (_stageModules.HasExactly(key))
            throw new InvalidOperationException($"已有相同的模块被注册了: {key}");

        _stageModules.Add(key, module);
    }
}

/// <summary>Marks a node as the template of a stage.</summary>
public sealed class SimWorldStageTemplate : SceneBehaviour;
