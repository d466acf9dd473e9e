namespace SaveFS;

/// <summary>The pools of one engine, and its rule for the size of scratch buffers.</summary>
internal sealed class Pooling
{
    private const int MIN_CACHE_FILE_SIZE = 100;
    private const int MIN_CACHE_BLOCK_SIZE = 100;
    private const int MIN_BUFFER_SIZE = 1024;
    private const int DEFAULT_BLOCK_SIZE = 1024;
    private const int BlocksPerBuffer = 8;

    public Pooling(Customizer customizer)
    {
        MaxBufferSize = customizer.BufferSize;
        TransactionPooling = new(customizer.TransactionsMaxCapacity, customizer.TransactionsMaxCollectionCapacity);
        TransactionPool = new CrudeObjectPool<Transaction>(
            () => throw new SaveFSException(ExceptionType.InternalError, "Cannot Create Transaction here"),
            customizer.TransactionsMaxCapacity);
        IntListPool = Pool(() => new List<int>(), list => list.Clear());
        BlockGroupPool = Pool(() => new BlockGroup(), group => group.InPool(), MIN_CACHE_BLOCK_SIZE);
        FileStreamPool = Pool(() => new SaveFileStream(), stream => stream.InPool(), MIN_CACHE_FILE_SIZE);
        DirectoryPool = Pool(() => new SaveDirectory(this, customizer.NameComparer), dir => dir.InPool(), MIN_CACHE_FILE_SIZE);
        UpdateBlockSize(DEFAULT_BLOCK_SIZE);
    }

    public int BlockSize { get; private set; }

    /// <summary>The size of scratch buffers. A setting of 0 or less follows the block size; a tiny one is raised.</summary>
    public int MaxBufferSize
    {
        get => field > 0 ? field : BlocksPerBuffer * BlockSize;
        set => field = value > 0 ? Math.Max(value, MIN_BUFFER_SIZE) : value;
    }

    public CrudeObjectPool<List<int>> IntListPool { get; }

    public CrudeObjectPool<BlockGroup> BlockGroupPool { get; }

    public CrudeObjectPool<SaveFileStream> FileStreamPool { get; }

    public CrudeObjectPool<SaveDirectory> DirectoryPool { get; }

    public CrudeObjectPool<Transaction> TransactionPool { get; }

    public TransactionPooling TransactionPooling { get; }

    public void UpdateBlockSize(int blockSize)
    {
        BlockSize = blockSize;
        IntListPool.MaxCapacity = BlockGroup.GetInodeTableItemsCount(blockSize);
    }

    /// <summary>
    /// Rents a buffer of the given size, or of <see cref="MaxBufferSize"/> when none is given or that is smaller.
    /// </summary>
    public BufferHolder<byte> RentBuffer(out Span<byte> span, int minSize = 0, bool exactSize = true)
    {
        var holder = new BufferHolder<byte>(minSize > 0 ? Math.Min(minSize, MaxBufferSize) : MaxBufferSize, exactSize);
        span = holder.Span;
        return holder;
    }

    private static CrudeObjectPool<T> Pool<T>(Func<T> create, Action<T> onReturn, int capacity = 1) =>
        new(create, capacity, onReturn: onReturn);
}
