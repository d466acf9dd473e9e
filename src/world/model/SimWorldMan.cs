/*
 * Keeps the play world's shared state in static fields and moves it through three stages. PreSetup
 * readies converters and names; Setup creates the registries and managers, registers the
 * processors and then runs the caller's callback; TearDown releases them. Each of the three
 * returns without effect when called at the wrong stage. The life-cycle manager and the providers
 * come from outside through SetInstance, yet are disposed here. When the engine stops, Forget also
 * clears state that a tear-down leaves.
 */
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Sets the play world up in two phases, owns what it shares, and tears it down. Main thread only.</summary>
/// <remarks>
/// The registries, managers and the root exist only between <see cref="Setup(ISimworldStarter)"/> and tear-down.
/// </remarks>
public static class SimWorldMan
{
    private const string WorldName = "SimWorld";
    private const byte NotSetUp = 0;
    private const byte PreSetupDone = 1;
    private const byte SetupDone = 2;

    private static TypedTable<IProcessor> _processors;
    private static SetupOptions? _options;

    private static SceneNode? _root;
    private static InMemoryDatabase? _inMemoryDB;
    private static TimeZoneMan? _timeZones;
    private static LogicRegionMan? _logicRegions;
    private static EntityRegistry? _entityRegistry;
    private static StageRegistry? _stageRegistry;
    private static EntitySpawner? _entitySpawner;

    /// <summary>
    /// Runs once, at the first use of the class, so Forget is subscribed a single time however
    /// often the world is set up.
    /// </summary>
    static SimWorldMan() => Engine.Stopped += Forget;

    /// <summary>0 when the world is not set up, 1 after the first phase, 2 after the second.</summary>
    public static byte SetupStage { get; private set; }

    public static SceneNode Root
    {
        get => _root ?? throw WorldNotSetUp(nameof(Root));
        set => _root = value;
    }

    /// <summary>
    /// PreSetup and Forget fetch the logger anew, so one assigned earlier is replaced. The preSetup
    /// callback runs after that and may assign its own.
    /// </summary>
    public static Logger Logger { get; set; } = GetLogger();

    /// <summary>Survives a tear-down, unless the options ask to purge it.</summary>
    public static InMemoryDatabase InMemoryDB
    {
        get => _inMemoryDB ?? throw WorldNotSetUp(nameof(InMemoryDB));
        set => _inMemoryDB = value;
    }

    public static TimeZoneMan TimeZones
    {
        get => _timeZones ?? throw WorldNotSetUp(nameof(TimeZones));
        set => _timeZones = value;
    }

    public static LogicRegionMan LogicRegions
    {
        get => _logicRegions ?? throw WorldNotSetUp(nameof(LogicRegions));
        set => _logicRegions = value;
    }

    public static EntityRegistry EntityRegistry
    {
        get => _entityRegistry ?? throw WorldNotSetUp(nameof(EntityRegistry));
        set => _entityRegistry = value;
    }

    public static StageRegistry StageRegistry
    {
        get => _stageRegistry ?? throw WorldNotSetUp(nameof(StageRegistry));
        set => _stageRegistry = value;
    }

    public static EntitySpawner EntitySpawner
    {
        get => _entitySpawner ?? throw WorldNotSetUp(nameof(EntitySpawner));
        set => _entitySpawner = value;
    }

    public static IEntityLifeCycleMan? LifeCycleMan { get; set; }

    public static IEntityProvider? EntityProvider { get; set; }

    public static IMatterProvider? MatterProvider { get; set; }

    /// <summary>
    /// Reads the field, not the StageRegistry property, so that it gives null where the property
    /// would throw.
    /// </summary>
    public static SimWorldStage? CurrentStage => _stageRegistry?.ActiveStage;

    /// <summary>The registry of live entities, or null outside a set-up world.</summary>
    public static EntityRegistry? EntityRegistryIfSetUp => _entityRegistry;

    /// <summary>
    /// Tells whether the stage registry exists, not whether it holds a stage.
    /// </summary>
    internal static bool HasStages => _stageRegistry is not null;

    internal static IEntityLifeCycleMan RequiredLifeCycleMan =>
        LifeCycleMan
            ?? throw new NullReferenceException("You must First call SimWorldMan.SetInstance(IEntityLifeCycleMan) first");

    public static void RunSetupProcedure(ISimworldStarter starter)
    {
        PreSetup(starter);
        Setup(starter);
    }

    public static void RunSetupProcedure(
        SetupOptions? options = null, Action<SetupOptions?>? preSetup = null, Action<SetupOptions?>? onSetup = null)
    {
        PreSetup(options, preSetup);
        Setup(options, onSetup);
    }

    public static void PreSetup(ISimworldStarter starter)
    {
        ArgumentNullException.ThrowIfNull(starter);
        PreSetup(starter.SetupOptions, starter.PreSetup);
    }

    /// <summary>Prepares the names of zones, states and regions. Ignored unless the world is not set up.</summary>
    public static void PreSetup(SetupOptions? options, Action<SetupOptions?>? preSetup)
    {
        if (SetupStage != NotSetUp)
            return;

        SvIdConverter.RegisterConverter(new InstanceIdConverter());
        // Names are reset before the custom ones are added, so time zones and states of an earlier
        // set-up do not mix with these.
        ResetNames();
        Logger = GetLogger();
        TimeZoneNames.AddCustomNames(options?.CustomTimeZoneNames ?? []);
        EntityStates.AddCustomStates(options?.CustomEntityStates ?? []);
        LogicRegionNames.AddCustomNames(options?.CustomLogicRegionNames ?? []);
        try
        {
            preSetup?.Invoke(options);
        }
        finally
        {
            // The phase counts as done even if the callback throws: a second PreSetup is then
            // ignored, and Setup may follow. An exception from the steps before the try leaves the
            // stage at 0 instead.
            SetupStage = PreSetupDone;
        }
    }

    public static void Setup(ISimworldStarter starter)
    {
        ArgumentNullException.ThrowIfNull(starter);
        Setup(starter.SetupOptions, starter.OnSetup);
    }

    /// <summary>Creates the shared objects. Ignored unless the first phase is done. If it fails, tear-down still works.</summary>
    public static void Setup(SetupOptions? options, Action<SetupOptions?>? onSetup)
    {
        if (SetupStage != PreSetupDone)
            return;

        try
        {
            // Stored before anything can fail, because TearDown reads the purge option from it.
            _options = options;
            CreateSharedObjects();
            RegisterEssentialProcessors();
            // Comes last, so the callback can use the shared objects and essential processors.
            // SetupStage still reads 1 while it runs.
            onSetup?.Invoke(options);
        }
        finally
        {
            SetupStage = SetupDone;
        }
    }

    /// <summary>Takes the world down. The life-cycle manager and the providers must be supplied again afterwards.</summary>
    public static void TearDown()
    {
        if (SetupStage < SetupDone)
            return;

        // Lowered first, so that a TearDown called again from one of the Dispose methods below
        // returns at once.
        SetupStage = NotSetUp;
        // Supplied objects go first, then processors, then shared objects, so the first two groups
        // can still reach the registries while they are disposed. The entity spawner leaves with
        // the first group, so its property already throws when the processors are disposed.
        DropSuppliedObjects();
        DisposeProcessors();
        DisposeSharedObjects();
        ResetNames();
        SimWorldSettings.Unload();
        BinaryPackDataLibraryMan.UnRegisterLibrary(Library.NAME);
        SvIdConverter.UnregisterConverter<uint>();
        // Without options, or with the flag unset, the database stays for the next Setup.
        if (_options is { PurgeInMemoryDatabaseOnTearDown: true })
            _inMemoryDB = null;

        _options = null;
    }

    /// <summary>The processor registered under that type, or else the first of a derived type.</summary>
    public static IProcessor? GetProcessor(Type type) => typeof(IProcessor).IsAssignableFrom(type)
        ? _processors.Find(type)
        : throw new InvalidCastException("不支持的类型，参数t必须实现IProcessor类");

    public static TProcessor? GetProcessor<TProcessor>() where TProcessor : class, IProcessor =>
        GetProcessor(typeof(TProcessor)) as TProcessor;

    public static TProcessor RegisterProcessor<TProcessor>() where TProcessor : class, IProcessor, new()
    {
        // Checked before construction, so a refused processor is never created.
        RequireNoProcessor(typeof(TProcessor));
        var processor = new TProcessor();
        _processors.Add(typeof(TProcessor), processor);
        return processor;
    }

    public static void RegisterProcessor(IProcessor processor)
    {
        ArgumentNullException.ThrowIfNull(processor);
        RequireNoProcessor(processor.GetType());
        // The key is the runtime type, not the type under which the caller holds the processor.
        _processors.Add(processor.GetType(), processor);
    }

    /// <summary>
    /// Replacing a manager does not dispose the earlier one; only the one held at tear-down or
    /// engine stop is disposed. Null clears it.
    /// </summary>
    public static void SetInstance(IEntityLifeCycleMan? lifeCycleMan) => LifeCycleMan = lifeCycleMan;

    public static void SetInstance(IEntityProvider? entityProvider) => EntityProvider = entityProvider;

    public static void SetInstance(IMatterProvider? matterProvider) => MatterProvider = matterProvider;

    /// <summary>Takes an entity out of the world now; its node goes at the end of the frame.</summary>
    public static void Destroy(SWEntity? entity, bool alsoWipeData)
    {
        // Fetched before the entity is touched: with no manager this throws, even for a null
        // entity, and BeginDestroy has not run.
        var lifeCycle = RequiredLifeCycleMan;
        if (!entity.IsLive() || !entity.BeginDestroy())
            return;

        Logger.Debug("destroying: {0}", entity);
        try
        {
            lifeCycle.Destroy(entity, alsoWipeData);
        }
        finally
        {
            // Runs even when the manager throws, so an entity whose destruction has begun does not
            // stay behind; the exception still reaches the caller.
            entity.SelfDestruct();
        }
    }

    private static Logger GetLogger() => LoggerMan.GetOrCreateLogger(WorldName, LogLevel.Info);

    private static void ResetNames()
    {
        EntityStates.ResetToDefaults();
        TimeZoneNames.ResetToDefaults();
    }

    private static void CreateSharedObjects()
    {
        // A database that outlived a tear-down, or was assigned before Setup, is kept.
        _inMemoryDB ??= new InMemoryDatabase();
        BinaryPackDataLibraryMan.RegisterLibrary(Library.NAME, new Library());
        Root = new SceneNode(WorldName).KeepAcrossScenes();
        StageRegistry = new StageRegistry();
        EntityRegistry = new EntityRegistry();
        TimeZones = new TimeZoneMan();
        LogicRegions = new LogicRegionMan();
        EntitySpawner = new EntitySpawner();
    }

    private static void RegisterEssentialProcessors()
    {
        RegisterProcessor<CentralSaveProcessor>();
        RegisterProcessor<DataBagManProcessor>();
        RegisterProcessor<StageEntitiesProcessor>();
        RegisterProcessor<EntityActionProcessor>();
        RegisterProcessor<EntityEventProcessor>();
        RegisterProcessor<EntityMessageProcessor>();
        RegisterProcessor<EntityTouchProcessor>();
    }

    private static void RequireNoProcessor(Type type)
    {
        // Uses the same lookup as GetProcessor, which falls back to derived types. A base type is
        // therefore refused once a derived one is registered, while the reverse order is accepted.
        if (_processors.Find(type) is not null)
            throw new InvalidOperationException($"已有相同的Processor被注册了: {type}");
    }

    private static void DropSuppliedObjects()
    {
        // Null entries and objects that are not disposable are skipped, so a second call, as
        // Forget makes after a tear-down, finds nothing to dispose.
        foreach (var supplied in (object?[])[LifeCycleMan, EntityProvider, MatterProvider, _entitySpawner])
            (supplied as IDisposable)?.Dispose();

        LifeCycleMan = null;
        EntityProvider = null;
        MatterProvider = null;
        CommonRecipeBase.ForgetRecords();
        _entitySpawner = null;
    }

    private static void DisposeProcessors()
    {
        try
        {
            for (var i = _processors.Count - 1; i >= 0; i--)
            {
                Logger.Debug("disposing: {0}", _processors[i].GetType().Name);
                _processors[i].Dispose();
            }
        }
        finally
        {
            // Emptied even if a Dispose throws, so that later lookups cannot return a disposed
            // processor.
            _processors.Clear();
        }
    }

    private static void DisposeSharedObjects()
    {
        // The managers and registries go in the reverse of their creation order. Each field is
        // cleared only after its Dispose, which can therefore still reach the object through its
        // property.
        _logicRegions?.Dispose();
        _logicRegions = null;
        _timeZones?.Dispose();
        _timeZones = null;
        _entityRegistry?.Dispose();
        _entityRegistry = null;
        _stageRegistry?.Dispose();
        _stageRegistry = null;
        _root?.Destroy();
    }

    private static InvalidOperationException WorldNotSetUp(string part) =>
        new($"The world is not set up: SimWorldMan.{part} exists from SimWorldMan.Setup until the world is torn down.");

    /// <summary>The engine has stopped: nothing carries over, not even what a tear-down keeps.</summary>
    private static void Forget()
    {
        // Acts only at stage 2. If the engine stops after PreSetup alone, it returns at once, and
        // the next line takes the stage from 1 to 0. Providers supplied without any set-up are
        // likewise dropped only by the call below.
        TearDown();
        SetupStage = NotSetUp;
        Logger = GetLogger();
        DropSuppliedObjects();
        _inMemoryDB = null;
        LogicRegionNames.ResetToDefaults();
    }
}
