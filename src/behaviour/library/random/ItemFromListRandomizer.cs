/*
 * Draws items from a list variable into a result variable. Generate takes the algorithm for the
 * current mode, hands it the list whenever it asks for one, and stores its pick in LastValue. The
 * non-generic base lets callers set the mode and the source without knowing the item type; the
 * last class binds both variables to concrete handle classes. A source must be there before
 * Initialize, which requires it.
 */
namespace CobaltMarten;

/// <summary>Picks items from a list variable. An empty or missing list gives the default value.</summary>
public abstract class ItemFromListRandomizer : IValueRandomizer
{
    /// <summary>Changing it starts over.</summary>
    public Mode mode;

    public enum Mode
    {
        /// <summary>Any item, with repeats.</summary>
        Simple,

        /// <summary>Every item once per shuffled round.</summary>
        Exclusive,
        /// <summary>
        /// From first to last, then from the first again, reading the live list.
        /// </summary>
        Ordered,
        RevereseOrdered,
    }

    public abstract object? LastRawValue { get; }

    /// <summary>The given handle, which must be an <typeparamref name="M"/>.</summary>
    public static M GetSource<M>(VariableReferenceBase? src)
        where M : VariableReferenceBase => src.Required() as M
        ?? throw new NotSupportedException($"不支持的变量类型:{src?.GetType().FullName},期望类型:{typeof(M).FullName}");

    public abstract void Generate();

    public abstract void Reset();

    public abstract void Initialize(InitializeContext ctx, bool onlyEssentials);

    /// <summary>Supplies the list from code, before <see cref="Initialize"/>.</summary>
    public abstract void SetSource(VariableReferenceBase? src);
}

/// <inheritdoc/>
public abstract class ItemFromListRandomizer<T> : ItemFromListRandomizer, IValueRandomizer<T>
{
    private IItemFromListRandomAlgorithm<T>? _algorithm;
    private Mode _lastMode;

    public abstract VariableReferenceBase<T> LastValue { get; }

    public abstract VariableReferenceBase<List<T>>? Source { get; }

    public override object? LastRawValue => LastValue.Value;

    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        Source.Required().Initialize(ctx.WithName(nameof(Source)), onlyEssentials);
        LastValue.Initialize(ctx.WithName(nameof(LastValue)), onlyEssentials);
    }

    public override void Generate()
    {
        var algorithm = CurrentAlgorithm();
        // Simple asks once and keeps its copy, so later additions stay unseen until Reset; the
        // others ask whenever a round is used up, for a list of three at draws 1, 4 and 7.
        if (algorithm.CheckInit())
            algorithm.Init(Source?.Value);

        LastValue.Value = algorithm.GetValue();
    }

    /// <summary>
    /// The algorithm object stays, so Exclusive still knows its last item and can keep it from
    /// opening the new round.
    /// </summary>
    public override void Reset() => CurrentAlgorithm().Init(Source?.Value);

    private IItemFromListRandomAlgorithm<T> CurrentAlgorithm()
    {
        // A new algorithm starts without items, so its CheckInit is true and the next draw loads
        // the list.
        if (_algorithm is not null && mode == _lastMode)
            return _algorithm;

        _algorithm = mode switch
        {
            Mode.Simple => new SimpleItemFromListAlgorithm<T>(),
            Mode.Exclusive => new ExclusiveItemFromListAlgorithm<T>(),
            Mode.Ordered => new OrderItemFromListAlgorithm<T>(),
            Mode.RevereseOrdered => new ReverseOrderItemFromListAlgorithm<T>(),
            _ => throw new IndexOutOfRangeException($"{nameof(mode)}: {mode}"),
        };
        _lastMode = mode;
        return _algorithm;
    }
}

/// <inheritdoc/>
public abstract class ItemFromListRandomizer<T, TListRef, TRef> : ItemFromListRandomizer<T>
    where TListRef : VariableReferenceBase<List<T>>
    where TRef : VariableReferenceBase<T>
{
    public TListRef? source;

    /// <summary>Made on demand unless it is authored.</summary>
    public TRef? result;

    /// <summary>
    /// Made once and kept, so that holders of the handle see each later draw.
    /// </summary>
    public override VariableReferenceBase<T> LastValue => result ??= (TRef)VRef.Basic.CreateInstance<T>(default);

    public override VariableReferenceBase<List<T>>? Source => source;

    public override void SetSource(VariableReferenceBase? src) => source = GetSource<TListRef>(src);
}
