namespace SaveFS;

/// <summary>The settings of one open container. None of them is stored in it.</summary>
public sealed class Customizer
{
    public IEqualityComparer<ReadOnlyMemory<char>> NameComparer { get; set; } = SaveFS.NameComparer.Ordinal;

    /// <summary>The size of scratch buffers in bytes; 0 or less stands for eight blocks.</summary>
    public int BufferSize { get; set; }

    /// <summary>How many directories stay loaded before some of the unchanged ones are released.</summary>
    public int MaxCachedDirectoires { get; set; } = 100;

    /// <summary>How many heads of block groups are remembered for the search for free space.</summary>
    public int MaxCachedBlockGroupHead { get; set; } = 12800;

    /// <summary>Has no effect; <see cref="TransactionsMaxCapacity"/> limits the pool of transactions.</summary>
    public int MaxCachedTransactions { get; set; } = 100;

    /// <summary>How many ended transactions, and records of them, are kept for reuse.</summary>
    public int TransactionsMaxCapacity { get; set; } = 16;

    /// <summary>The capacity to which a transaction's collections are trimmed when it ends.</summary>
    public int TransactionsMaxCollectionCapacity { get; set; } = 32;
}
