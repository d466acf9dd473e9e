namespace SaveFS;

/// <summary>Who ends a transaction.</summary>
public enum TransactionMode
{
    /// <summary>The operation that uses it. A commit leaves it open for further changes.</summary>
    Immediate = 0,

    /// <summary>The caller that began it.</summary>
    Manual = 1,

    /// <summary>The stream it was made for, when that is disposed.</summary>
    Temproary = 2,
}
