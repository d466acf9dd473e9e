using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>A handle to a <typeparamref name="T"/> that lives in an interchangeable source.</summary>
public abstract class VariableReferenceBase<T> : VariableReferenceBase, IShorthand, IAfterLoad
{
    private IReferenceType<T>? _referenceTypeT;
    private SimpleEvent<T?>? _onValueChanged;

    protected VariableReferenceBase()
    {
    }

    /// <summary>Makes a handle whose <see cref="Value"/> works once it has been initialised.</summary>
    protected VariableReferenceBase(IReferenceType? refType)
        : base(refType)
    {
    }

    /// <summary>Makes a handle whose <see cref="Value"/> works at once.</summary>
    protected VariableReferenceBase(IReferenceType<T>? refType)
        : base(refType) => _referenceTypeT = refType;

    /// <summary>Raised with the new value, after the untyped event of the same name.</summary>
    public new SimpleEvent<T?> OnValueChanged => _onValueChanged ??= new();

    public T? Value
    {
        get
        {
            try
            {
                return _referenceTypeT is null ? default : _referenceTypeT.GetValue();
            }
            catch (Exception exception)
            {
                EncounterError(exception);
                return default;
            }
        }
        set => TryWrite(value);
    }

    /// <summary>Whether <see cref="Value"/> reaches the source.</summary>
    internal bool IsBound => _referenceTypeT is not null;

    bool IShorthand.TryRead(DataValue value)
    {
        if (HandleShorthand<T>.ReadSource(value) is not { } source)
            return false;

        ReplaceSource(source);
        _referenceTypeT = null;
        return true;
    }

    // An inline value needs no owner, so it can be read while a file is validated and in fields that nothing initialises.
    void IAfterLoad.OnAfterLoad() => _referenceTypeT = RefType is BasicRefType<T> inline ? inline : null;

    internal override void Accept(IHandleVisitor visitor) => visitor.Visit(this);

    /// <returns>Whether the source took the write, be it a change or not.</returns>
    internal bool TryWrite(T? value)
    {
        try
        {
            _referenceTypeT?.SetValue(value);
            return IsBound;
        }
        catch (Exception exception)
        {
            EncounterError(exception);
            return false;
        }
    }

    protected override void InitializeVariable(InitializeContext ctx, bool onlyEssentials)
    {
        if (RefType is null)
            return;

        _referenceTypeT = RefType as IReferenceType<T>
            ?? throw new InvalidOperationException($"_referenceType must implement IReferenceType<{typeof(T).FullName}>!");
        base.InitializeVariable(ctx, onlyEssentials);
    }

    protected override void RefTypeOnValueChanged()
    {
        base.RefTypeOnValueChanged();
        var value = Value;
        _onValueChanged?.Trigger(value);
    }
}
