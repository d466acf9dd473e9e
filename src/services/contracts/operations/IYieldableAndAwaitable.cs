namespace JQV;

/// <summary>A long operation that can be awaited, or waited for by a routine.</summary>
public interface IYieldableAndAwaitable
{
    /// <summary>Raised once, when <see cref="IsDone"/> has turned true.</summary>
    event Action? Complete;

    bool IsDone { get; }
}

/// <summary>Lets an operation raise its failure to the code that awaits it.</summary>
public interface IYieldableAndAwaitableVoidResult
{
    void GetResult();
}

/// <summary>Lets an operation give a result to the code that awaits it.</summary>
public interface IYieldableAndAwaitableResult
{
    object? GetResult();
}
