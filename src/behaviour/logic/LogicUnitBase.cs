using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>
/// The life cycle that all logic units share. Every change of state is published as a <see cref="LogicUnitStateChangeSignal"/>,
/// and an exception from a hook becomes the unit's error, except that <see cref="Stop"/> passes it on.
/// </summary>
public abstract class LogicUnitBase : PossibleErrorSource<LogicUnitError>, ILogicUnit
{
    /// <summary>The state before the latest change; in <see cref="OnRun"/> it tells resuming from starting.</summary>
    protected LogicUnitState _lastState;
    private int _startsUnderWay;

    [Authored]
    [Description("使用随机Id")]
    private bool _useRandomId = true;

    [Authored]
    [Description("逻辑单元ID")]
    private string _id = Util.GenerateId("");

    [Authored]
    [FormerName("allowDuplicateId")]
    [Description("允许重复id")]
    private bool _allowDuplicateId = true;

    [Authored]
    [Description("逻辑单元名称")]
    private string _name;

    [Authored]
    [Description("Update模式")]
    private LogicUnitTickMode _tickMode;

    private bool _initialized;
    private LogicUnitState _state;

    protected LogicUnitBase() => _name = GetType().Name;

    public string Id => _id;

    public string Name => _name;

    public bool IsIdRandomized => _useRandomId;

    public bool AllowDuplicateId => _allowDuplicateId;

    public EngineObject? RootObject { get; private set; }

    public ITimeSettings? TimeSettings => null;

    public LogicUnitTickMode TickMode
    {
        get => _tickMode;
        set => _tickMode = value;
    }

    /// <summary>Listeners run inside the setter and may call back into the unit.</summary>
    public LogicUnitState State
    {
        get => _state;
        set
        {
            if (_state == value)
                return;

            (_lastState, _state) = (_state, value);
            SignalBus.Emit(LogicUnitStateChangeSignal.BuildTopic(_id), new LogicUnitStateChangeSignal(_id, value));
        }
    }

    /// <summary>A full initialisation happens only on a unit that has had none of either kind.</summary>
    public void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (_initialized && !onlyEssentials)
            return;

        try
        {
            if (!onlyEssentials && _useRandomId)
                _id = Guid.NewGuid().ToString("N");

            if (!ctx.IsValid && !_initialized)
                throw new InvalidOperationException("ctx is invalid");

            RootObject = ctx.EngineObject;
            SetErrorCollector(ctx.ErrorCollector, createBubbler: true);
            OnInitialize(ctx, onlyEssentials);
            if (!onlyEssentials)
                State = LogicUnitState.Ready;
        }
        catch (Exception failure)
        {
            EncounterError(failure);
        }

        _initialized = true;
    }

    public void ReInitialize(ReInitializeOptions options)
    {
        try
        {
            Stop();
            OnReInitialize(options);
        }
        catch (Exception failure)
        {
            EncounterError(failure);
        }
    }

    /// <summary>Starts or resumes, and ticks once at once with no time passing.</summary>
    public void Run() => Run(tickAtOnce: true);

    /// <summary>Runs the unit. During its own start the first tick waits its turn, or it would recurse without end.</summary>
    internal void RunFromInstruction() => Run(tickAtOnce: _startsUnderWay == 0);

    private void Run(bool tickAtOnce)
    {
        if (Destroyed || State is LogicUnitState.Created or LogicUnitState.Running)
            return;

        try
        {
            _startsUnderWay++;
            State = LogicUnitState.Running;
            OnRun();
            if (tickAtOnce)
                Tick(default);
        }
        catch (Exception failure)
        {
            EncounterError(failure);
        }
        finally
        {
            _startsUnderWay--;
        }
    }

    public void Pause()
    {
        if (State is not (LogicUnitState.Running or LogicUnitState.Stopped))
            return;

        try
        {
            State = LogicUnitState.Paused;
            OnPause();
        }
        catch (Exception failure)
        {
            EncounterError(failure);
        }
    }

    /// <summary>Takes a running or paused unit through stopped to ready.</summary>
    public void Stop()
    {
        if (State is not (LogicUnitState.Running or LogicUnitState.Paused))
            return;

        try
        {
            State = LogicUnitState.Stopped;
            OnStop();
        }
        finally
        {
            // A listener may have destroyed the unit on hearing that it stopped.
            if (!Destroyed)
                State = LogicUnitState.Ready;
        }
    }

    public virtual void Tick(TimeSession timeSession)
    {
        if (State != LogicUnitState.Running)
            return;

        try
        {
            OnTick(timeSession);
        }
        catch (Exception failure)
        {
            EncounterError(failure);
        }
    }

    public override void Dispose()
    {
        if (Destroyed)
            return;

        base.Dispose();
        State = LogicUnitState.Destroyed;
    }

    public abstract void OnValidate();

    protected virtual void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
    }

    protected virtual void OnReInitialize(ReInitializeOptions options)
    {
    }

    protected virtual void OnRun()
    {
    }

    protected virtual void OnPause()
    {
    }

    protected virtual void OnStop()
    {
    }

    protected virtual void OnTick(TimeSession timeSession)
    {
    }

    protected override void OnDispose()
    {
    }

    protected override LogicUnitError DoCreateError(Exception ex) => new(ex, this);

    protected override LogicUnitError DoExpandError(Error err) => new(err, this);

    protected override void OnErrorPushed(Error err) => State = LogicUnitState.ErrorEncountered;
}
