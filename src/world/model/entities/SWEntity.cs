namespace Lumwick.Orvu.SimWorld;

/// <summary>One entity of the play world: its identity, configuration, saved data, controllers and clock.</summary>
/// <remarks>What is nullable here is null before assembly or after release.</remarks>
public sealed partial class SWEntity
    : ErrorCollectorOwner, ISWEntityInternal, ISWBehavior, ICraftInputSource<SWEntity>, IBlackboardContainer, IDestroyable,
        IDisposable, IClockOwner
{
    public const string RANDOM_ID_PREFIX = "r:";

    private const byte SceneEntityBit = 1;

    // A few entities at a time glide into a slot.
    private static readonly RareField<SWEntity, SWEntity> GlidingParents = new();

    /// <summary>
    /// The entity's own configuration. The copies of a template share one, which the world only reads, until a copy is asked for
    /// its configuration here: it then decodes its own from the same bytes, as it would have when it was made.
    /// </summary>
    [Authored, Packed, SharedByCopies]
    public EntityConf? entityConf
    {
        get => _confShared ? field = OwnConf() : field;
        set
        {
            field = value;
            _confShared = false;
        }
    }

    [Packed] public EntityTimers timers;
    public EntityProperties? properties;

    /// <summary>
    /// True while the controllers are told that the entity is complete; it then takes no new one and cannot be released.
    /// </summary>
    [NotAuthored]
    public bool isInitializing;

    [Authored]
    private string? _customTimeZone;

    [Authored]
    private string? _customLogicRegion;

    [Authored]
    private byte _sceneEntityBits;

    [Authored]
    private StageLinkingMode _stageLinkingMode = StageLinkingMode.Auto;

    [Authored]
    private string? _presetStageName;

    private bool _refused;
    private bool _initializeTried;
    private bool _destroying;
    private DestroyEventHolder _onDestroy;

    // True while the configuration is the one that this copy shares with the other copies of its template, as it has not asked
    // for its own.
    private bool _confShared;

    public SWEntity()
    {
        entityConf = new();
        timers = new();
        properties = new();
    }

    /// <summary>For a copy, which writes the configuration, timers and properties.</summary>
    private SWEntity(CopyTarget _)
    {
        timers = null!;
    }

    /// <summary>The id by which the world and its saves know the entity; 0 until it has one.</summary>
    [Authored]
    public new uint InstanceId { get; private set; }

    [Authored]
    public string? EntityId { get; private set; }

    [Authored]
    public string? VariantId { get; private set; }

    /// <summary>A static entity is part of its scene for good: it is never spawned and never becomes a child.</summary>
    [Authored]
    public bool IsStatic { get; private set; }

    [Authored]
    public EntityTimeZoneMode TimeZoneMode { get; private set; }

    [Authored]
    public EntityLogicRegionMode LogicRegionMode { get; private set; }

    public bool IsSceneEntity => (_sceneEntityBits & SceneEntityBit) != 0;

    public EntityData? EntityData { get; private set; }

    public TimeZoneMember? TimeZone { get; private set; }

    public EntityLifeTimeState LifeTimeState { get; private set; }

    /// <summary>True once the entity is released, which is before its node goes.</summary>
    public bool Destroyed => LifeTimeState == EntityLifeTimeState.Destroyed;

    /// <summary>Raised when the node is destroyed. Made when first asked for; null once the entity is released.</summary>
    public SimpleEvent? OnDestroy => _onDestroy.Event;

    public Blackboard? Blackboard => properties?.Blackboard;

    /// <summary>The configuration as the world reads it, which may be shared with other copies: nothing may write it.</summary>
    internal EntityConf? Conf => ConfAsItIs(this);

    /// <summary>Valid only until the next id is written into the shared buffer.</summary>
    public ReadOnlySpan<char> InstanceIdAsSpan => SimWorldUtil.InstanceIdToSpan(InstanceId);

    public string InstanceIdAsString => SimWorldUtil.InstanceIdToString(InstanceId);

    SWEntity ISWBehavior.Entity => this;

    SWEntity ICraftInputSource<SWEntity>.Input => this;

    object ICraftInputSource.Input => this;

    /// <summary>The entity into whose slot this one is gliding.</summary>
    internal SWEntity? PendingParent
    {
        get => GlidingParents.Get(this);
        set => GlidingParents.Set(this, value);
    }

    /// <summary>
    /// Whether the entity was brought back from its stage's save rather than made in this run: where it lies was settled before.
    /// </summary>
    internal bool IsRestored { get; set; }

    /// <summary>False until the entity is assembled, and for one that the life cycle refused.</summary>
    internal bool HasJoinedWorld => LifeTimeState != EntityLifeTimeState.Created && !_refused;

    public void SetInstanceId(uint id)
    {
        RequireCreated("InstanceId");
        InstanceId = id;
    }

    public void SetIdentity(string? id, string? variantId)
    {
        RequireCreated("EntityId");
        EntityId = id;
        VariantId = variantId;
    }

    public void SetTimeZone(string? name)
    {
        RequireCreated("Area");
        _customTimeZone = name;
    }

    public void SetPresetStage(string? name)
    {
        RequireCreated("PresetStageName");
        _presetStageName = name;
    }

    public void SetLogicRegion(string? name)
    {
        RequireCreated("LogicRegion");
        _customLogicRegion = name;
    }

    /// <summary>Gives the entity its saved record, and with it its instance id.</summary>
    public void SetEntityData(EntityData data)
    {
        if (Destroyed)
            throw new ObjectDisposedException("entity已销毁");

        RequireCreated("entityData");
        InstanceId = data.InstanceId;
        EntityData = data;
    }

    public string? GetPresetStageName() => _stageLinkingMode == StageLinkingMode.CurrentOnly ? null : _presetStageName;

    public string GetPresetTimeZone() => TimeZoneNames.FixErrorName(_customTimeZone, TimeZoneNames.Game);

    public string GetPresetLogicRegion() => LogicRegionNames.FixErrorName(_customLogicRegion, LogicRegionNames.Default);

    public void SwitchTimeZone(string name)
    {
        (TimeZone ?? throw NotInitialized()).SwitchTimeZone(name);
        EntitySignalHelper.Emit(InstanceId, EntityEvents.OnTimeZoneChange);
    }

    public void SwitchLogicRegion(string? name)
    {
        (EntityData ?? throw NotInitialized()).logicRegionName = name;
        SimWorldMan.LogicRegions.RefreshGroup(this);
        EntitySignalHelper.Emit(InstanceId, EntityEvents.OnLogicRegionChange);
    }

    /// <summary>The first section of the configuration that is a <typeparamref name="T"/>.</summary>
    public T? GetSection<T>() where T : class => Conf?.GetSection<T>();

    /// <summary>Initialises an object of the behaviour framework with this entity as its owner.</summary>
    public void InitializeCobmar(IRequireInitialize target, string? optionalName = null, bool onlyEssentials = false) =>
        target.Initialize(new InitializeContext(this, ErrorCollector, optionalName), onlyEssentials);

    /// <summary>Joins the world, once: takes an id, a clock, saved data and controllers.</summary>
    public void EntityAssemble(bool onlyEssentials = false)
    {
        if (LifeTimeState != EntityLifeTimeState.Created)
            return;

        if (!onlyEssentials)
            JoinWorld();

        AdvanceTo(EntityLifeTimeState.DoneAssemble);
    }

    /// <summary>Assembles the entity if need be and brings it to its saved or spawned state, once.</summary>
    public void TryInitialize(EntitySpawnOptions loadOptions)
    {
        _initializeTried = true;

        // The copy of an inactive template has not been created yet.
        if (ErrorCollector is null)
            OnCreated();

        EntityAssemble();
        if (LifeTimeState > EntityLifeTimeState.DoneAssemble || _refused)
            return;

        SimWorldMan.RequiredLifeCycleMan.Initialize(this, loadOptions);
        AdvanceTo(EntityLifeTimeState.DoneInitialize);
    }

    /// <summary>Takes the entity out of the world. Its saved record stays unless <paramref name="alsoWipeData"/>.</summary>
    public void Destroy(bool alsoWipeData = false) => SimWorldMan.Destroy(this, alsoWipeData);

    public void Dispose() => Destroy(alsoWipeData: false);

    /// <summary>Releases the entity and destroys its node, without telling the life-cycle manager.</summary>
    public void SelfDestruct()
    {
        DoRelease();
        Node.Destroy();
    }

    public void DoDataUpgrade()
    {
    }

    public void DoAfterDeserializing()
    {
    }

    public void DoAfterDeserialized()
    {
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (IsSceneEntity)
            EntityAssemble(onlyEssentials);

        properties?.Initialize(this, ctx, onlyEssentials);
    }

    protected override void OnStart()
    {
        // A spawn that failed halfway is not repeated without its options.
        if (!_initializeTried)
            TryInitialize(new EntitySpawnOptions { specifyStage = GetPresetStageName(), specifyTimeZone = _customTimeZone });
    }

    void IDestroyable.AddDestroyListener(ISimpleEventListener listener) => _onDestroy.AddListener(listener);

    void IDestroyable.RemoveDestroyListener(ISimpleEventListener listener) => _onDestroy.RemoveListener(listener);

    protected override void OnRelease()
    {
        DoRelease();
        _onDestroy.Raise();
        _onDestroy.Drop();
    }

    /// <summary>Makes this a scene entity, whose record is saved under that id.</summary>
    internal void PlaceInScene(uint id)
    {
        SetInstanceId(id);
        _sceneEntityBits |= SceneEntityBit;
    }

    /// <summary>The life cycle would not take the entity, so it is never initialised.</summary>
    internal void MarkRefused() => _refused = true;

    /// <summary>False when destruction is already under way, as it is for a listener of "OnDestroy".</summary>
    internal bool BeginDestroy() => !Interlocked.Exchange(ref _destroying, true);

    private static InvalidOperationException NotInitialized() => new("entity或许还没有初始化完成，不能调用此方法");

    private void RequireCreated(string member)
    {
        if (LifeTimeState != EntityLifeTimeState.Created)
            throw new InvalidOperationException($"entity已经初始化，不能再设置{member}");
    }

    /// <summary>A listener may have destroyed the entity meanwhile, and that is final.</summary>
    private void AdvanceTo(EntityLifeTimeState state)
    {
        if (!Destroyed)
            LifeTimeState = state;
    }

    private void JoinWorld()
    {
        var lifeCycle = SimWorldMan.RequiredLifeCycleMan;
        while (InstanceId == 0)
            InstanceId = EntityRegistry.GenerateId();

        TimeZone?.Dispose();
        TimeZone = new TimeZoneMember();
        TimeZone.SwitchTimeZone(GetPresetTimeZone());
        TimeZone.SetOwner(this);
        lifeCycle.Assemble(this);
        timers?.Initialize(this);
    }

    void IClockOwner.OnClockUpdate(TimeSession time)
    {
        if (HasJoinedWorld)
            timers?.Update(time.DeltaTime);
    }

    private void DoRelease()
    {
        if (Destroyed)
            return;

        if (isInitializing)
            throw new InvalidOperationException($"{Name} DoRelease controllers.Clear时，isCallControllersCompletelyInitializing");

        var wasAssembled = LifeTimeState != EntityLifeTimeState.Created;
        if (SimWorldMan.Logger.CheckCanLog(LogLevel.Debug))
        {
            SimWorldMan.Logger.Debug(wasAssembled ? "Entity:{0} OnRelease" : "Entity:{0} Release Without Initializing",
                InstanceId);
        }

        try
        {
            // An assembly that failed has left the state as it was, but may have registered the entity.
            SimWorldMan.EntityRegistryIfSetUp?.UnregisterEntity(this);
            DisposeControllers();
            properties?.Dispose();
            properties = null;
            TimeZone?.Dispose();
            TimeZone = null;
            EntityData = null;
            entityConf = null;
            SignalBus.UnProbe(this);
        }
        finally
        {
            LifeTimeState = EntityLifeTimeState.Destroyed;
        }
    }
}
