using System.Collections;

namespace Lumwick.Orvu.Stories;

/// <summary>
/// A step sequence that a reset replaces with a fresh one from its factory and stored arguments, instead of rewinding it.
/// </summary>
public abstract class ResetableSequence : IEnumerator
{
    /// <summary>The inner sequence that stepping goes to; none when the factory gave none.</summary>
    public IEnumerator? Enumerator { get; set; }

    public object? Current => Enumerator?.Current;

    /// <summary>The method that the factory calls: the label of a task made without a name.</summary>
    public string FactoryName => Factory.Method.Name;

    protected abstract Delegate Factory { get; }

    public bool MoveNext() => Enumerator?.MoveNext() ?? false;

    /// <summary>Drops the inner sequence as it stands and asks the factory for a fresh one.</summary>
    public void Reset()
    {
        Enumerator = Create();
        if (Enumerator is null)
            EngineLog.Error($"The step factory \"{FactoryName}\" gave no sequence; it runs without steps.");
    }

    /// <summary>Calls the factory with the stored arguments.</summary>
    protected abstract IEnumerator? Create();

    protected static IEnumerator Filled(ResetableSequence sequence)
    {
        sequence.Reset();
        return sequence;
    }
}
