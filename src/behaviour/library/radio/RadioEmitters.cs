/*
 * Emitters that differ in payload and in when they become ready. Callers run Initialize, then
 * SetUp, then Emit; the base holds channel, range and origin and does the sending. Until a
 * subclass has assigned Emitter, sending logs an error and does nothing.
 */
namespace CobaltMarten;

/// <summary>Emits whatever payload it is given.</summary>
public sealed class RadioEmitter : RadioEmitterBase
{
    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        base.Initialize(ctx, onlyEssentials);
        Emitter = new LowLevelRadioEmitter();
    }

    public override void SetUp()
    {
        // Without a prior Initialize this logs the error and leaves IsSetUp false.
        if (ReadyEmitter() is not null)
            base.SetUp();
    }

    /// <summary>Reaches untyped receivers only.</summary>
    public void Emit(object? data) => SendUntyped(data);

    /// <summary>Reaches receivers of exactly <typeparamref name="T"/> only.</summary>
    public void Emit<T>(T data) => SendTyped(data);
}

/// <summary>Makes the <see cref="RadioReceiverLogicUnitTrigger"/>s of its channel run their units.</summary>
public sealed class RadioEmitterLogicUnitTrigger : RadioEmitterBase
{
    /// <summary>
    /// Keeps triggers apart from ordinary signals: channel "door" is sent as
    /// "logic_unit_trigger/door".
    /// </summary>
    internal const string ChannelPrefix = "logic_unit_trigger/";

    protected override string ChannelName => ChannelPrefix + base.ChannelName;

    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        base.Initialize(ctx, onlyEssentials);
        Emitter = new LowLevelRadioEmitter();
    }

    public void Emit() => SendUntyped(null);
}

/// <summary>Emits the value of a variable, typed by its kind.</summary>
public sealed class RadioEmitterPropSync : RadioEmitterBase, IHandleVisitor
{
    public VariableReferenceBase? property;
    public BoolRef? emitOnPropertyChanged;

    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        property.Required();
        base.Initialize(ctx, onlyEssentials);
    }

    public override void SetUp()
    {
        base.SetUp();
        // Created here and not in Initialize, so Emit before SetUp logs an error.
        Emitter = new LowLevelRadioEmitter();

        var changed = property.Required().OnValueChanged;
        // Removing first keeps a repeated SetUp from subscribing twice, and ends the subscription
        // if emitOnPropertyChanged has since been turned off.
        changed.RemoveListener(Emit);
        if (emitOnPropertyChanged.ValueOr(false))
            changed.AddListener(Emit);
    }

    /// <summary>
    /// The property calls back one of the two visit methods below, which supplies its value type at
    /// compile time: a float variable is sent as float, not as object.
    /// </summary>
    public void Emit() => property.Required().Accept(this);

    void IHandleVisitor.Visit<T>(VariableReferenceBase<T> handle) => SendTyped(handle.Value);

    void IHandleVisitor.VisitUntyped(VariableReferenceBase handle) => SendUntyped(handle.RawValue);
}
