using System.Collections;

namespace CobaltMarten;

/// <summary>A handle to a list or a map.</summary>
public abstract class SizedVariableReference<T> : VariableReferenceBase<T>
{
    protected SizedVariableReference()
    {
    }

    protected SizedVariableReference(IReferenceType? refType)
        : base(refType)
    {
    }

    protected SizedVariableReference(IReferenceType<T>? refType)
        : base(refType)
    {
    }

    /// <exception cref="NotSupportedException">The handle holds no collection.</exception>
    public int Count => Value is ICollection collection ? collection.Count : GetCount();

    /// <summary>Counts a value that is not an <see cref="ICollection"/>; a handle that can hold one overrides it.</summary>
    protected virtual int GetCount() => throw new NotSupportedException(
        $"The variable '{Name}' holds {(Value is { } value ? "a " + value.GetType().Name : "no value")}, which has no count.");
}
