namespace CobaltMarten;

/// <summary>Draws a value on request and keeps it in a result variable of its own.</summary>
public interface IValueRandomizer : IRequireInitialize
{
    object? LastRawValue { get; }

    void Generate();

    /// <summary>Forgets what earlier draws left behind, such as the rest of a round.</summary>
    void Reset();
}

/// <inheritdoc/>
public interface IValueRandomizer<T> : IValueRandomizer
{
    /// <summary>The result variable: the same handle after every draw.</summary>
    VariableReferenceBase<T> LastValue { get; }
}
