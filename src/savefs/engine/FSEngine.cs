using System.Runtime.InteropServices;

namespace SaveFS;

/// <summary>
/// Runs one container: owns its host stream, its loaded groups and directories, its open files and transactions.
/// </summary>
internal sealed partial class FSEngine : IDisposable
{
    private const int RootInode = 0;
    private const int RootBlockCount = 4;

    // Few are open at a time, and the one that ends is mostly the one begun last.
    private readonly List<Transaction> _allocatedTransactions = [];
    private readonly Dictionary<int, SaveFileStream> _opendedFiles = [];
    private readonly SaveFileStream _closedFileSaver = new();

    /// <summary>
    /// Opens the container in the stream, or formats one when it is empty. A failure closes the stream, which then holds no
    /// more than the finishing of a pending commit changed. Where the store opened the host file itself, its barriers reach
    /// the device. A host file known to last in its folder is noted so in the container, at once when it is formatted.
    /// </summary>
    public FSEngine(
        Stream stream, ushort blockSize, byte attributeSize, Customizer? customizer, bool reachesDevice = false,
        bool entryLasts = false)
    {
        if (stream is not { CanSeek: true, CanRead: true, CanWrite: true })
            throw new ArgumentException("stream is not valid");

        Host = new HostStream(stream, reachesDevice);
        try
        {
            Customizer = customizer ?? new Customizer();
            var isNew = Host.Length == 0;
            if (!isNew)
                Host.Recover();

            var data = isNew ? new FSHeadData(blockSize, attributeSize) : ReadHead();
            data.ThrowIfNotValid();
            Head = new FSHead(data);
            MaxFileSize = SaveFileStream.GetMaxFileSize(Head.InodeBlockPointersCount, Head.BlockSize);
            InodeSize = InodeData.GetInodeSize(Head.InodeBlockPointersCount, Head.AttributeSize);
            Pooling = new Pooling(Customizer);
            Pooling.UpdateBlockSize(Head.BlockSize);
            DirectoryCache = new DirectoryCache(Customizer);
            RootDirectory = Pooling.DirectoryPool.Get();

            if (entryLasts)
                Host.NoteEntryLasts();

            if (isNew)
                SetupFileSystem();
            else
                ThrowIfGroupsAreMissing();

            RootDirectory.LoadInfo(this, parent: null, GetInode(RootInode), SaveDirectory.ROOT_DIR_NAME.AsMemory(), 0);
            Host.FinishOpening();
        }
        catch
        {
            Host.Abandon();
            throw;
        }
    }

    public HostStream Host { get; }

    /// <summary>
    /// Runs at the start of every commit: a store that opened its host file flushes the file's folders there until they last.
    /// </summary>
    public Action? BeforeCommit { get; set; }

    public FSHead Head { get; }

    public int InodeSize { get; }

    public Customizer Customizer { get; }

    public Pooling Pooling { get; }

    public DirectoryCache DirectoryCache { get; }

    public SaveDirectory RootDirectory { get; }

    /// <summary>The most bytes a file can hold, which the head fixes.</summary>
    public int MaxFileSize { get; }

    public Transaction BeginTransaction(TransactionMode mode, string? friendlyName = null)
    {
        var transaction = Pooling.TransactionPool.HasItem ? Pooling.TransactionPool.Get() : new Transaction();

        // IDs wrap around, and directories tell the records of open transactions apart by them.
        do
        {
            transaction.ReInitialize(this, mode, friendlyName);
        }
        while (IsTransactionOpen(transaction.ID));

        _allocatedTransactions.Add(transaction);
        return transaction;
    }

    public void EndTransaction(Transaction transaction)
    {
        for (var index = _allocatedTransactions.Count - 1; index >= 0; index--)
        {
            if (_allocatedTransactions[index] == transaction)
            {
                _allocatedTransactions.RemoveAt(index);
                break;
            }
        }

        Pooling.TransactionPool.Return(transaction.Reusable());
    }

    public bool IsTransactionOpen(int id)
    {
        foreach (var transaction in _allocatedTransactions)
        {
            if (transaction.ID == id)
                return true;
        }

        return false;
    }

    /// <summary>Whether an open transaction other than the given one holds changes to a file.</summary>
    public bool IsFileChangedByAnother(int inodeGlobalIndex, Transaction transaction)
    {
        foreach (var open in _allocatedTransactions)
        {
            if (open != transaction && open.GetFileRecord(inodeGlobalIndex) is not null)
                return true;
        }

        return false;
    }

    /// <summary>Opens the one stream that an inode may have at a time.</summary>
    public SaveFileStream LoadFileStream(in InodeInfo inode, Transaction? transaction, SaveDirectory? parentDir)
    {
        // The place in the registry is taken first, and given up again if the stream cannot be loaded.
        ref var registered = ref CollectionsMarshal.GetValueRefOrAddDefault(_opendedFiles, inode.globalIndex, out var isOpen);
        if (isOpen)
            throw new SaveFSException(ExceptionType.FileAlreadyOpened);

        var stream = registered = Pooling.FileStreamPool.Get();
        try
        {
            stream.LoadFileStream(this, in inode, parentDir);
            if (transaction is not null)
                stream.WithTransaction(transaction);
        }
        catch
        {
            _opendedFiles.Remove(inode.globalIndex);
            Pooling.FileStreamPool.Return(stream);
            throw;
        }

        return stream;
    }

    /// <summary>
    /// Saves a transaction's record of a file that has no open stream, through a stream that only the commit knows of: while
    /// it saves, nothing else can open a file.
    /// </summary>
    public void SaveClosedFile(in InodeInfo inode, Transaction transaction, FileTransData record)
    {
        var stream = _closedFileSaver;
        try
        {
            stream.LoadFileStream(this, in inode, parentDir: null);
            stream.SaveChanges(transaction, record);
        }
        finally
        {
            stream.InPool();
        }
    }

    public void CloseFile(int inodeGlobalIndex, SaveFileStream file)
    {
        if (!_opendedFiles.Remove(inodeGlobalIndex, out var open) || open != file)
        {
            if (open is not null)
                _opendedFiles.Add(inodeGlobalIndex, open);

            throw new SaveFSException(ExceptionType.InvalidFileStream);
        }
    }

    public bool IsFileOpen(int inodeGlobalIndex) => _opendedFiles.ContainsKey(inodeGlobalIndex);

    // A commit asks this of every file it saves, and most often none is open.
    public SaveFileStream? GetLoadedFileStream(int inodeGlobalIndex) =>
        _opendedFiles.Count == 0 ? null : _opendedFiles.GetValueOrDefault(inodeGlobalIndex);

    public void Backup(Stream target, Span<byte> buffer)
    {
        if (target is not { CanWrite: true })
            throw new ArgumentException("stream is invalid");

        using var scratch = Pooling.RentBuffer(out var scratchSpan);
        buffer = buffer.IsEmpty ? scratchSpan : buffer;
        for (long location = 0; Host.Read(location, buffer) is > 0 and var count; location += count)
            target.Write(buffer[..count]);
    }

    public void Flush() => Host.Flush();

    /// <summary>Fails with the store's own error once a write to the host has failed, until it is opened again.</summary>
    public void ThrowIfFailed() => Host.ThrowIfFailed();

    /// <summary>
    /// Closes the container. One whose host failed a write keeps nothing that could still be saved, and only lets go of
    /// the host, with the transactions that it could neither commit nor roll back.
    /// </summary>
    public void Dispose()
    {
        if (Host.HasFailed)
        {
            Host.Dispose();
            return;
        }

        if (_allocatedTransactions.Count > 0)
            throw new SaveFSException(ExceptionType.UnsaveChangesMade);

        if (RootDirectory.IsValid)
            RootDirectory.Dispose();

        // A stream left open still reads its file's record in its group's slots, which then stay out of the table pool.
        var recordsInUse = _opendedFiles.Count > 0;
        foreach (var group in _loadedBlockGroups.Values)
        {
            if (recordsInUse)
                group.DisposeKeepingRecords();
            else
                group.Dispose();
        }

        _loadedBlockGroups.Clear();
        _lastGroup = null;
        Host.Dispose();
    }

    public void ForceDispose() => Host.Dispose();

    private void SetupFileSystem()
    {
        WriteHead();
        AllocateBlockGroup();
        using var transaction = BeginTransaction(TransactionMode.Immediate);
        AllocateInode(transaction, InodeUsage.Directory, RootBlockCount);
    }

    private FSHeadData ReadHead()
    {
        Span<byte> bytes = stackalloc byte[FSHeadData.RESERVED_SIZE];
        Host.ReadExactly(0, bytes, ExceptionType.UnknownFileFormat);
        return FSHeadData.Read(bytes);
    }

    /// <summary>Writes the head of a container being formatted, which announces no record.</summary>
    private void WriteHead()
    {
        Span<byte> bytes = stackalloc byte[FSHeadData.RESERVED_SIZE];
        Head.ToHeadData().Write(bytes);
        Host.Write(0, bytes);
    }

    /// <summary>
    /// Holds back the head's count of groups for the next commit, which then takes it together with what uses the group:
    /// only the fields in front of the announcement, which the commit's own writes in place must leave as they are.
    /// </summary>
    private void HoldGroupCount()
    {
        Span<byte> bytes = stackalloc byte[FSHeadData.RESERVED_SIZE];
        Head.ToHeadData().Write(bytes);
        Host.Hold(0, bytes[..Journal.AnnouncementOffset]);
    }
}
