/*
 * Instructions that send a signal through a RadioEmitter they own. The base initialises the
 * emitter and then sets it up, an order RadioEmitter needs because its SetUp refuses to go on
 * before Initialize. Each evaluation calls Execute, where the subclass builds a payload and passes
 * it to Emit.
 */
namespace CobaltMarten;

/// <summary>The base of instructions that emit one untyped signal and succeed.</summary>
public abstract class IN_RadioEmitterBase : BasicInstruction
{
    public RadioEmitter? emitter;

    protected abstract void Execute();

    /// <summary>
    /// The argument is typed as object, so this picks the untyped overload even when the payload is
    /// a boxed number.
    /// </summary>
    protected void Emit(object? payload) => emitter.Required().Emit(payload);

    protected override void AutoInitializeByCode(InitializeContext ctx, bool onlyEssentials)
    {
        base.AutoInitializeByCode(ctx, onlyEssentials);
        emitter?.Initialize(ctx.WithName(nameof(emitter)), onlyEssentials);
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) => emitter.Required().SetUp();

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        Execute();
        return EvalResult.Success;
    }
}

/// <summary>Emits a signal without a payload.</summary>
public sealed class IN_RadioEmitter : IN_RadioEmitterBase
{
    protected override void Execute() => Emit(null);
}

/// <summary>Emits the value of a variable.</summary>
public sealed class IN_RadioEmitterData : IN_RadioEmitterBase
{
    [Writable]
    public VariableReferenceBase? data;

    protected override void Execute() => Emit(data.Required().RawValue);
}

/// <summary>Emits the values of several variables in an array, which the next emission fills again.</summary>
public sealed class IN_RadioEmitterList : IN_RadioEmitterBase
{
    private const string EntryName = "data";

    public List<VariableReferenceBase?>? datas = [];

    private object?[] _payload = [];

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        base.OnInitialize(ctx, onlyEssentials);
        // Null entries are skipped here, but Execute demands every entry.
        foreach (var entry in datas ?? [])
            entry?.Initialize(ctx.WithName(EntryName), onlyEssentials);
    }

    protected override void Execute()
    {
        // A null list sends nothing, whereas an empty one sends an empty array.
        if (datas is null)
            return;

        if (_payload.Length != datas.Count)
            _payload = new object?[datas.Count];

        // An invalid entry becomes null rather than being left out, so each index still matches
        // its variable. A receiver that keeps the array must copy it.
        for (var i = 0; i < datas.Count; i++)
            _payload[i] = datas[i].Required(EntryName) is { IsValid: true } entry ? entry.RawValue : null;

        Emit(_payload);
    }
}
