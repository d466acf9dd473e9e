using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>A handle to one value that lives in an interchangeable source.</summary>
/// <remarks>What the source throws becomes the handle's error: the read gives the default, the write is lost.</remarks>
public abstract class VariableReferenceBase : PossibleErrorSource<VarRefError>, IRequireInitialize
{
    [Authored]
    private IReferenceType? _referenceType;

    private bool _initialized;

    // Set while a typed handle calls its lone listener. It stands beside the flag above, where it takes no room of its own.
    private protected bool _callingLone;

    // Which source a typed handle's value reaches: almost always its own, which then needs no typed reference of its own. It
    // stands here for the same reason.
    private protected Binding _binding;

    // A typed handle's listeners, or what few handles have beside them, which then holds those listeners: most handles have
    // at most one listener object, are never watched otherwise, and follow a source that no one else follows.
    private object? _listenersOrRare;

    protected VariableReferenceBase()
    {
    }

    protected VariableReferenceBase(IReferenceType? refType) => _referenceType = refType;

    /// <summary>The name given at initialisation, usually that of the field or variable that holds this handle.</summary>
    public string? Name { get; private set; }

    /// <summary>Raised when the source reports a change, from the first full initialisation on.</summary>
    public SimpleEvent OnValueChanged => RareMade.OnValueChanged ??= new();

    public virtual IReferenceType? RefType => _referenceType;

    public virtual bool IsReadOnly => _referenceType?.IsReadOnly ?? true;

    public virtual bool ReadOnlyChangable => _referenceType?.ReadOnlyChangable ?? false;

    public virtual bool IsValid => _referenceType?.IsValid ?? false;

    public object? RawValue
    {
        get
        {
            try
            {
                return _referenceType?.GetRawValue();
            }
            catch (Exception exception)
            {
                EncounterError(exception);
                return null;
            }
        }
        set => TryWriteRaw(value);
    }

    public virtual void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (_initialized && !onlyEssentials)
            return;

        try
        {
            Name = ctx.OptionalName;
            if (ctx.IsValid)
                SetErrorCollector(ctx.ErrorCollector, createBubbler: true);

            _referenceType?.Initialize(ctx, onlyEssentials);
            InitializeVariable(ctx, onlyEssentials);
        }
        catch (Exception exception)
        {
            EncounterError(exception);
        }
        finally
        {
            _initialized = true;
        }
    }

    /// <summary>Hands this handle to the visitor under its value type.</summary>
    internal virtual void Accept(IHandleVisitor visitor) => visitor.VisitUntyped(this);

    /// <returns>Whether the source took the write, be it a change or not.</returns>
    internal bool TryWriteRaw(object? value)
    {
        try
        {
            _referenceType?.SetRawValue(value);
            return _referenceType is not null;
        }
        catch (Exception exception)
        {
            EncounterError(exception);
            return false;
        }
    }

    /// <summary>Binds this handle to its freshly initialised source.</summary>
    protected virtual void InitializeVariable(InitializeContext ctx, bool onlyEssentials)
    {
        if (onlyEssentials || _referenceType is null)
            return;

        Unfollow(_referenceType);
        if (_referenceType is IFollowedSource followed)
            followed.Follow(this);
        else
            _referenceType.OnValueChanged += SourceChanged;
    }

    protected virtual void RefTypeOnValueChanged() => RareIfAny?.OnValueChanged?.Trigger();

    protected override VarRefError DoCreateError(Exception ex) => new(ex, Name, this);

    protected override VarRefError DoExpandError(Error err) => new(err, Name, this);

    protected override void OnDispose()
    {
        if (_referenceType is not null)
            Unfollow(_referenceType);

        RareIfAny?.OnValueChanged?.RemoveAllListeners();
    }

    private protected void ReplaceSource(IReferenceType source) => _referenceType = source;

    /// <summary>The source in the handle's own field, whatever <see cref="RefType"/> gives.</summary>
    private protected IReferenceType? OwnSource => _referenceType;

    /// <summary>
    /// Where a typed handle keeps the source that it reads when that is not its own field, as when a subclass gives another
    /// <see cref="RefType"/>: kept aside, since that is rare.
    /// </summary>
    private protected object? OtherSource
    {
        get => RareIfAny?.OtherSource;
        set
        {
            if (value is not null || RareIfAny is not null)
                RareMade.OtherSource = value;
        }
    }

    /// <summary>A typed handle's listeners: null, its event, or the one listener object that then needs no event.</summary>
    private protected object? TypedListeners
    {
        get => _listenersOrRare is Rare rare ? rare.TypedListeners : _listenersOrRare;
        set
        {
            if (_listenersOrRare is Rare rare)
                rare.TypedListeners = value;
            else
                _listenersOrRare = value;
        }
    }

    /// <summary>The one callback by which this handle follows its source, so that binding again makes no new one.</summary>
    /// <remarks>
    /// A source of the framework's own calls the handle directly, and asks for the callback only beside other listeners.
    /// </remarks>
    internal Action SourceChanged => RareMade.SourceChanged ??= RefTypeOnValueChanged;

    /// <summary>The callback, if it has been made: a source can hold it only then.</summary>
    internal Action? MadeSourceChanged => RareIfAny?.SourceChanged;

    /// <summary>What the callback does, for a source that calls the handle directly.</summary>
    internal void OnSourceChanged() => RefTypeOnValueChanged();

    private Rare? RareIfAny => _listenersOrRare as Rare;

    // The typed listeners move into the side object that is made.
    private Rare RareMade => RareIfAny ?? (Rare)(_listenersOrRare = new Rare { TypedListeners = _listenersOrRare });

    private void Unfollow(IReferenceType source)
    {
        if (source is IFollowedSource followed)
            followed.Unfollow(this);
        else
            source.OnValueChanged -= SourceChanged;
    }

    /// <summary>The source that a typed handle reads and writes.</summary>
    private protected enum Binding : byte
    {
        None,
        Own,
        Other,
    }

    /// <summary>What few handles have.</summary>
    private sealed class Rare
    {
        public SimpleEvent? OnValueChanged { get; set; }

        public Action? SourceChanged { get; set; }

        public object? OtherSource { get; set; }

        public object? TypedListeners { get; set; }
    }
}
