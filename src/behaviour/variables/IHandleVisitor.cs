namespace CobaltMarten;

/// <summary>Generic work on a handle whose value type is known only at run time, without reflection or boxing.</summary>
internal interface IHandleVisitor
{
    void Visit<T>(VariableReferenceBase<T> handle);

    /// <summary>For a handle class that has no value type.</summary>
    void VisitUntyped(VariableReferenceBase handle);
}
