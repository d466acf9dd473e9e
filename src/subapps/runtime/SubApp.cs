using ScriptRuntime.Kelpmoor;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>One run of a sub-app, from its creation through its stages to its unload.</summary>
public partial class SubApp : Scene.ISubAppHandle
{
    private readonly List<ISubAppStageHandler> _stageHandlers;

    // Completes once the sub-app runs or is unloaded.
    private readonly TaskCompletionSource _startEnded = new();
    private Task? _unloading;
    private StateValue _state;

    /// <param name="data">The registry's record for the id, which is looked up when it is not given.</param>
    public SubApp(string id, SubAppLaunchMode launchMode, SubAppLaunchArgs launchArgs, SubAppManagementData? data = null)
    {
        Id = string.IsNullOrEmpty(id) ? throw new ArgumentNullException(nameof(id)) : id;
        LaunchArgs = launchArgs ?? throw new ArgumentNullException(nameof(launchArgs));
        LaunchMode = launchMode;
        Data = data ?? SubAppMan.GetData(id);
        Caster = NamedCaster();
        _stageHandlers = [.. SubAppSystem.StageHandlers];
    }

    /// <summary>The states of a sub-app, which only ever moves forward through them.</summary>
    public enum StateValue
    {
        Loaded,

        /// <summary>Also the state that a failed start leaves.</summary>
        Starting,

        Running,
        Unloaded,
    }

    /// <summary>Raised once, early in the unload.</summary>
    public DisposeEvent OnDispose { get; } = new();

    /// <summary>Null until the sub-app's code is loaded.</summary>
    public TPKMDomain? Domain { get; private set; }

    /// <summary>The channel that the app shares with the sub-app's code. It is named after the id.</summary>
    public Cast.ICaster Caster { get; private set; }

    public string Id { get; }

    public StateValue State
    {
        get => _state;
        private set
        {
            _state = value;
            if (value >= StateValue.Running)
                _startEnded.TrySetResult();
        }
    }

    /// <summary>Set by the preloader.</summary>
    public Res.IResIndexer? ResIndexer { get; set; }

    /// <summary>The scene switch that carries the start, while that lasts.</summary>
    public Scene.ISwitchSession? SwitchSession { get; private set; }

    public SubAppLaunchMode LaunchMode { get; }

    public SubAppLaunchArgs LaunchArgs { get; }

    public SubAppManagementData Data { get; }

    public SubAppVersionInfo? VersionInfo => Data.VersionInfo;

    public bool IsActive => State is StateValue.Starting or StateValue.Running;

    bool Scene.ISubAppHandle.IsStarting => State < StateValue.Running;

    bool Scene.ISubAppHandle.IsUnloaded => State == StateValue.Unloaded;

    Task Scene.ISubAppHandle.StartEnded => _startEnded.Task;

    /// <summary>The entry with that key in any letter case; for a blank key, the first.</summary>
    public SubAppEntryData? GetEntry(string? resKey) => LaunchArgs.Entries?.FirstOrDefault(entry =>
        string.IsNullOrWhiteSpace(resKey) || resKey.Equals(entry?.resKey, StringComparison.OrdinalIgnoreCase));

    public void AddStageHandler(ISubAppStageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_stageHandlers.Contains(handler))
            _stageHandlers.Add(handler);
    }

    /// <summary>Tells the sub-app's code that it is about to be left.</summary>
    public void PrepareUnload() => Caster.Send(SubAppSystem.MESSAGE_PREPARE_UNLOAD);

    public Task UnloadAsync() => SubAppSystem.UnloadAsync(this);

    /// <summary>Calls that overlap share one unload.</summary>
    internal Task UnloadAsyncInternal() => _unloading ??= RunUnload();

    private async Task RunUnload()
    {
        try
        {
            await HandleStage(SubAppStageValue.Destroying);
            OnDispose.Trigger(this);
            OnDispose.RemoveAllListeners();
            if (SubAppSystem.SubAppResPreloader is { } preloader)
                await preloader.UnloadAll(this);

            await TPKMDomain.RemoveDomainAsync(Domain);
            ResIndexer = null;
            Cast.Kill(Caster);
            await HandleStage(SubAppStageValue.Destroyed);
        }
        finally
        {
            // A handler from the sub-app's own code would keep that code in memory for as long as anyone holds this object.
            _stageHandlers.Clear();
            State = StateValue.Unloaded;

            // A start that was cut short gets no ready signal any more.
            EndSwitch().LogFailure();
        }
    }

    private async Task HandleStage(SubAppStageValue stage)
    {
        // By index, because a handler may add another.
        for (var i = 0; i < _stageHandlers.Count; i++)
        {
            var handler = _stageHandlers[i];
            if (handler.Stage != stage)
                continue;

            try
            {
                if (handler.IsAsync)
                    await handler.HandleAsync(this);
                else
                    handler.Handle(this);
            }
            catch (Exception failure)
            {
                Log.Exception(failure);
            }
        }
    }

    private Cast.ICaster NamedCaster() => Cast.Get(Id, autoCreate: true)!;

    /// <summary>Hands its listeners the sub-app that is being unloaded.</summary>
    public sealed class DisposeEvent : SimpleEvent<SubApp>;
}
