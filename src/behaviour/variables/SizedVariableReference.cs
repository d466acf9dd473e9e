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

    /// <exception cref="NotImplementedException">The handle holds no collection.</exception>
    public int Count => Value is ICollection collection ? collection.Count : GetCount();

    /// <summary>Counts a value that is not an <see cref="ICollection"/>.</summary>
    protected virtual int GetCount() => throw new NotImplementedException();
}
