namespace Lumwick.Orvu.Stories;

/// <summary>One slot of an authored value record: a value of one kind, handed out as a general object.</summary>
internal interface IVqSlot
{
    object? Boxed { get; }

    /// <summary>Takes a value of exactly the slot's type; a reference kind also takes none.</summary>
    /// <exception cref="InvalidCastException">The value is of another type.</exception>
    void Store(object? value);
}

/// <summary>The base of the slot classes: one field of type <typeparamref name="T"/>.</summary>
public abstract class VqDataBase<T> : IVqSlot
{
    public T Value = default!;

    protected VqDataBase()
    {
    }

    protected VqDataBase(T value) => Value = value;

    public object? Boxed => Value;

    public void Store(object? value)
    {
        if (value is T typed && (value.GetType() == typeof(T) || !typeof(T).IsValueType))
        {
            Value = typed;
        }
        else if (value is null && !typeof(T).IsValueType)
        {
            Value = default!;
        }
        else
        {
            throw new InvalidCastException(
                $"A {typeof(T).Name} slot cannot hold {(value is null ? "none" : $"a {value.GetType().Name}")}.");
        }
    }
}
