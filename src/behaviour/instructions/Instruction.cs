using Lumwick.Platform;
using static CobaltMarten.InstructionState;

namespace CobaltMarten;

/// <summary>
/// The unit of authored behaviour: initialised once, then evaluated every tick until it succeeds or fails.
/// An exception from a hook becomes the instruction's error and stops nothing else; only <see cref="ResetState"/> throws.
/// </summary>
public abstract class Instruction : PossibleErrorSource<InstructionError>, IRequireInitialize, IReInitialize
{
    [Authored]
    private EvalResult _resultOnInterrupt = EvalResult.Failed;

    [Authored]
    private string? _name = null;

    private bool _prewarmed;

    public string? Name => _name;

    /// <summary>The logic unit that runs this instruction.</summary>
    public IBasicLogicUnit? RootLogicUnit { get; private set; }

    public virtual ActiveStatus ActivateStatus { get; protected set; }

    public virtual InstructionState State { get; protected set; }

    /// <summary>The result of the latest evaluation.</summary>
    public EvalResult EvalResult { get; protected set; }

    /// <summary>Whether the current run is over, for whatever reason.</summary>
    internal bool IsFinished => State is Ended or ErrorEncountered or Disposed;

    private bool CanRun => State is Ready or Evaluating or Ended;

    /// <summary>Runs the initialisation hooks and leaves the state as it is.</summary>
    public virtual void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        try
        {
            BeforeInitialize(ctx, onlyEssentials);
            AutoInitializeByCode(ctx, onlyEssentials);
            OnInitialize(ctx, onlyEssentials);
        }
        catch (Exception failure)
        {
            EncounterError(failure);
        }
    }

    /// <summary>Binds a new instruction to its unit and collector, initialises it in full and makes it ready.</summary>
    public virtual void RuntimeInitialize(IBasicLogicUnit? logicUnit, InitializeContext ctx, bool onlyEssentials)
    {
        try
        {
            if (!onlyEssentials && State != Created)
            {
                if (State == ErrorEncountered)
                    throw new InvalidStateException(State, Created);

                DLog.LogError(DescribeSecondInitialization(logicUnit));
                return;
            }

            RootLogicUnit = logicUnit;
            if (ctx.IsValid)
                SetErrorCollector(ctx.ErrorCollector, createBubbler: true);

            Initialize(ctx, onlyEssentials: false);
            if (!onlyEssentials && State != ErrorEncountered)
                State = Ready;
        }
        catch (Exception failure)
        {
            EncounterError(failure);
        }
    }

    /// <summary>Leads from any state back to ready. The hooks get an empty context; the collector stays.</summary>
    public virtual void ReInitialize(ReInitializeOptions options)
    {
        if (State == Evaluating)
            End();

        State = Created;
        if (options.Force)
            _prewarmed = false;

        try
        {
            BeforeReInitialize(options);
            RuntimeInitialize(RootLogicUnit, default, onlyEssentials: false);
            AfterReInitialize(options);
        }
        catch (Exception failure)
        {
            EncounterError(failure);
        }
    }

    /// <summary>Calls <see cref="OnPrewarm"/> at most once between two resets.</summary>
    public virtual void Prewarm()
    {
        try
        {
            if (!CanRun)
                throw new InvalidStateException(State, Ready, Ended);

            if (State != Evaluating && !_prewarmed)
                OnPrewarm();
        }
        catch (Exception failure)
        {
            EncounterError(failure);
        }

        _prewarmed = true;
    }

    /// <summary>Takes one step, beginning a new run if none is under way and ending it once it is decided.</summary>
    public virtual EvalResult Evaluate(TimeSession time)
    {
        try
        {
            if (!CanRun)
                throw new InvalidStateException(State, Ready, Evaluating, Ended);

            if (State != Evaluating)
            {
                State = Evaluating;
                EvalResult = EvalResult.Running;
                OnBegin();
            }

            if (ActivateStatus == ActiveStatus.Inactivating)
            {
                End();
                return EvalResult;
            }

            var result = EvalResult = OnEvaluate(time);
            if (result == EvalResult.Running)
                return result;

            // Ending records its own failure, which overrules the result.
            End();
            return State == ErrorEncountered ? EvalResult : result;
        }
        catch (Exception failure)
        {
            EncounterError(failure);
            return EvalResult;
        }
    }

    /// <summary>Ends the run under way. One that was still undecided gets the authored result for an interruption.</summary>
    public virtual void End()
    {
        if (State != Evaluating)
            return;

        try
        {
            OnEnd();
            if (EvalResult == EvalResult.Running)
                EvalResult = _resultOnInterrupt;

            State = Ended;
            if (ActivateStatus == ActiveStatus.Inactivating)
                ActivateStatus = ActiveStatus.Inactive;
        }
        catch (Exception failure)
        {
            EncounterError(failure);
        }
    }

    /// <summary>Ends any run, clears any error and makes the instruction ready.</summary>
    /// <exception cref="InvalidStateException">It was never initialised, or is disposed.</exception>
    public virtual void ResetState()
    {
        if (!CanRun && State != ErrorEncountered)
            throw new InvalidStateException(State, Ready, Evaluating, Ended, ErrorEncountered);

        if (State == Ready)
            return;

        if (State == Evaluating)
            End();

        if (State == ErrorEncountered)
            Error = null;

        _prewarmed = false;
        State = Ready;
    }

    /// <summary>Deactivating interrupts the run under way at its next evaluation; activating takes that back.</summary>
    public virtual void SetActivation(bool activated)
    {
        if (activated)
            ActivateStatus = ActiveStatus.Active;
        else
            ActivateStatus = State == Evaluating ? ActiveStatus.Inactivating : ActiveStatus.Inactive;
    }

    public override void Dispose()
    {
        if (Destroyed)
            return;

        try
        {
            BeforeDispose();
            OnDispose();
            AfterDispose();
        }
        catch (Exception failure)
        {
            DLog.LogException(failure);
        }

        State = Disposed;
        Destroyed = true;
    }

    public override void EncounterError(Error err)
    {
        if (err is InstructionError chain && chain.Instructions[^1] != this)
            chain.AddInstruction(this);

        base.EncounterError(err);
    }

    /// <summary>Runs when the authored data of the owner is validated.</summary>
    public virtual void OnValidate()
    {
    }

    protected virtual void BeforeInitialize(InitializeContext ctx, bool onlyEssentials)
    {
    }

    /// <summary>Binds every variable-reference field, of subclasses too, under the field's name.</summary>
    protected virtual void AutoInitializeByCode(InitializeContext ctx, bool onlyEssentials) =>
        VariableFields.Initialize(this, ctx, onlyEssentials);

    protected virtual void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
    }

    protected virtual void BeforeReInitialize(ReInitializeOptions options)
    {
    }

    protected virtual void AfterReInitialize(ReInitializeOptions options)
    {
    }

    protected virtual void OnPrewarm()
    {
    }

    protected virtual void OnBegin()
    {
    }

    protected virtual EvalResult OnEvaluate(TimeSession time) => EvalResult.Success;

    protected virtual void OnEnd()
    {
    }

    protected virtual void BeforeDispose()
    {
    }

    protected override void OnDispose()
    {
    }

    protected virtual void AfterDispose()
    {
    }

    protected override InstructionError DoCreateError(Exception ex) => new(ex, this);

    protected override InstructionError DoExpandError(Error err) => new(err, this);

    protected override void OnErrorPushed(Error err)
    {
        State = ErrorEncountered;
        EvalResult = EvalResult.Failed;
    }

    private string DescribeSecondInitialization(IBasicLogicUnit? unit)
    {
        var message = $"当前指令已初始化过！指令名称：{_name}，指令类型：{GetType().Name}";
        if (unit is null)
            return message;

        message += $"\n逻辑单元：{unit.Name}({unit.Id})，逻辑单元类型：{unit.GetType().Name}";
        return unit.RootObject.IsAlive() ? $"{message}\n引擎对象名称：{unit.RootObject.Name}" : message;
    }
}
