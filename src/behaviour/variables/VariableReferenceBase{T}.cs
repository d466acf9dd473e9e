using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>A handle to a <typeparamref name="T"/> that lives in an interchangeable source.</summary>
public abstract class VariableReferenceBase<T> : VariableReferenceBase, IShorthand, IAfterLoad
{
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
        : base(refType) => Bind(refType);

    /// <summary>Raised with the new value, after the untyped event of the same name.</summary>
    public new SimpleEvent<T?> OnValueChanged
    {
        get
        {
            if (TypedListeners is SimpleEvent<T?> made)
                return made;

            var @event = new LoneEvent();
            if (TypedListeners is ISimpleEventListener<T?> lone)
                @event.AddListener(lone);

            // Made from inside the lone listener's call, the event holds what is asked of it until the call ends, as it would
            // have held it during its own dispatch.
            if (_callingLone)
                @event.Hold();

            TypedListeners = @event;
            return @event;
        }
    }

    public T? Value
    {
        get
        {
            try
            {
                return BoundSource is { } source ? source.GetValue() : default;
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
    internal bool IsBound => _binding != Binding.None;

    private IReferenceType<T>? BoundSource => _binding switch
    {
        Binding.Own => (IReferenceType<T>?)OwnSource,
        Binding.Other => (IReferenceType<T>?)OtherSource,
        _ => null,
    };

    bool IShorthand.TryRead(DataValue value)
    {
        if (HandleShorthand<T>.ReadSource(value) is not { } source)
            return false;

        ReplaceSource(source);
        Bind(null);
        return true;
    }

    /// <summary>Adds a listener object to <see cref="OnValueChanged"/>, which a lone one does not need to be made for.</summary>
    public void AddValueListener(ISimpleEventListener<T?> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (TypedListeners is null)
            TypedListeners = listener;
        else
            OnValueChanged.AddListener(listener);
    }

    /// <summary>Removes one registration of a listener object from <see cref="OnValueChanged"/>.</summary>
    public void RemoveValueListener(ISimpleEventListener<T?> listener)
    {
        if (ReferenceEquals(TypedListeners, listener))
            TypedListeners = null;
        else
            (TypedListeners as SimpleEvent<T?>)?.RemoveListener(listener);
    }

    // An inline value needs no owner, so it can be read while a file is validated and in fields that nothing initialises.
    void IAfterLoad.OnAfterLoad() => Bind(RefType as BasicRefType<T>);

    internal override void Accept(IHandleVisitor visitor) => visitor.Visit(this);

    /// <returns>Whether the source took the write, be it a change or not.</returns>
    internal bool TryWrite(T? value)
    {
        try
        {
            BoundSource?.SetValue(value);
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

        Bind(RefType as IReferenceType<T>
            ?? throw new InvalidOperationException($"_referenceType must implement IReferenceType<{typeof(T).FullName}>!"));
        base.InitializeVariable(ctx, onlyEssentials);
    }

    protected override void RefTypeOnValueChanged()
    {
        base.RefTypeOnValueChanged();
        var value = Value;

        // As the event drops a change announced from inside its own dispatch, also once it has been made meanwhile.
        if (_callingLone)
            return;

        if (TypedListeners is SimpleEvent<T?> made)
            made.Trigger(value);
        else if (TypedListeners is ISimpleEventListener<T?> lone)
            CallLone(lone, value);
    }

    private void Bind(IReferenceType<T>? source)
    {
        _binding = source is null ? Binding.None : ReferenceEquals(source, OwnSource) ? Binding.Own : Binding.Other;
        OtherSource = _binding == Binding.Other ? source : null;
    }

    /// <summary>Calls the lone listener as the event would: what it throws is logged.</summary>
    private void CallLone(ISimpleEventListener<T?> lone, T? value)
    {
        _callingLone = true;
        try
        {
            lone.OnEvent(value);
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
        }
        finally
        {
            _callingLone = false;

            // An event here was made during the call.
            if (TypedListeners is LoneEvent made)
                made.Release();
        }
    }

    /// <summary>The event of a handle, which can hold what is asked of it while the handle calls its lone listener.</summary>
    private sealed class LoneEvent : SimpleEvent<T?>
    {
        public void Hold() => StartTrigger();

        public void Release() => EndTrigger();
    }
}
