using System.Diagnostics.CodeAnalysis;

namespace SaveFS;

/// <summary>
/// A group of changes that is written to the container together, or undone. Disposing it commits it.
/// </summary>
/// <remarks>
/// Changes to names, lengths and attributes are visible at once, also to other transactions; only file content waits for
/// the commit. Once it has ended, committing, rolling back or disposing it fails, and it touches no transaction begun since.
/// </remarks>
public sealed partial class Transaction : IDisposable
{
    private static uint _globalId;

    private FSEngine? _fsEngine;
    private string? _friendlyName;
    private bool _isCommiting;
    private bool _isSavingFiles;

    // Set on a transaction handed to a caller, who may go on holding it when it has ended: the store then reuses what it
    // recorded in, but not the object, so that a call on it never reaches the transaction begun next.
    private bool _isLent;

    internal Transaction()
    {
        (_arena, _images) = (new WriteArena(), new InodeImages());
        _placements = [];
        _freedAfterInodes = [];
        _inodesFreedAfterInodes = [];
        _taken = [];
        (_fileChanges, _fileOrder) = ([], []);
    }

    /// <summary>A new object for the emptied records of a transaction that has ended.</summary>
    private Transaction(Transaction ended)
    {
        (_placements, _arena, _images) = (ended._placements, ended._arena, ended._images);
        (_freedAfterInodes, _inodesFreedAfterInodes) = (ended._freedAfterInodes, ended._inodesFreedAfterInodes);
        (_taken, _fileChanges, _fileOrder) = (ended._taken, ended._fileChanges, ended._fileOrder);
    }

    /// <summary>A number from 1 to 65535 that no other open transaction of the store has.</summary>
    public int ID { get; private set; }

    public string FriendlyName => string.IsNullOrEmpty(_friendlyName) ? $"{ID}" : _friendlyName;

    public TransactionMode Mode { get; set; }

    /// <summary>Whether the transaction has ended.</summary>
    public bool Disposed => _fsEngine is null;

    /// <summary>Whether the transaction is committing or rolling back now.</summary>
    internal bool IsCommiting => _isCommiting;

    // The throw lies in a helper of its own, so that the getter stays small enough to be inlined.
    private FSEngine Engine => _fsEngine ?? ThrowDisposed();

    private TransactionPooling Pools => Engine.Pooling.TransactionPooling;

    /// <summary>
    /// Writes the changes, whole or not at all across every file they touch, and ends all but an immediate transaction.
    /// </summary>
    /// <remarks>
    /// When a file has outgrown the size limit, nothing is written and the transaction is rolled back. After any other
    /// failure it can be neither repeated nor undone, and the store takes nothing more until it is opened again.
    /// </remarks>
    public void Commit()
    {
        ThrowIfCommiting(nameof(Commit));
        if (HasOversizedFile())
        {
            Rollback();
            throw new SaveFSException(ExceptionType.FileTooLarge);
        }

        // Each step feeds the next: directories save as file writes, and files take blocks and rewrite their inodes. What
        // changes the stored files is held back, and reaches the host together at the end.
        Engine.BeforeCommit?.Invoke();
        _isCommiting = true;
        var host = Engine.Host;
        try
        {
            SaveDirectories();
            SaveFiles();
            host.Holding = WriteHolding.Structure;
            SaveGroups();
            host.WriteHeld();
        }
        catch (Exception failure)
        {
            host.DropHeld(failure);
            throw;
        }

        if (Mode == TransactionMode.Immediate)
            Clear();
        else
            TruelyDispose();
    }

    /// <summary>Undoes the changes, none of which has been written, and ends the transaction.</summary>
    public void Rollback()
    {
        ThrowIfCommiting(nameof(Rollback));
        _isCommiting = true;
        RevertGroups();

        // Before the directories, because a deleted one may need its inode back from a file that is still open.
        RevertFiles();
        RevertDirectories();
        TruelyDispose();
    }

    /// <summary>Commits or rolls back, unless the transaction has ended already.</summary>
    public void Complete(bool commit)
    {
        if (Disposed)
            return;

        if (commit)
            Commit();
        else
            Rollback();
    }

    /// <summary>Commits and ends the transaction. Like <see cref="Commit"/>, this fails when it has ended already.</summary>
    public void Dispose()
    {
        Commit();
        if (!Disposed)
            TruelyDispose();
    }

    /// <summary>Marks a transaction that leaves the store's hands.</summary>
    internal Transaction Lent()
    {
        _isLent = true;
        return this;
    }

    /// <summary>What the pool takes back of an ended transaction: the object itself, unless a caller may still hold it.</summary>
    internal Transaction Reusable() => _isLent ? new Transaction(this) : this;

    internal void ReInitialize(FSEngine fsEngine, TransactionMode mode, string? name) =>
        (_fsEngine, Mode, _friendlyName, ID) = (fsEngine, mode, name, GetGlobalId());

    internal void ThrowIfNotOpenIn(FSEngine fsEngine)
    {
        if (Engine != fsEngine)
            ThrowMismatch();
    }

    [DoesNotReturn]
    private static void ThrowMismatch() =>
        throw new SaveFSException(ExceptionType.TransactionMismatch, "the transaction belongs to another container");

    // Each container may be used from a thread of its own.
    private static int GetGlobalId() => (int)((Interlocked.Increment(ref _globalId) - 1) % ushort.MaxValue) + 1;

    /// <summary>Fails for a transaction that has ended or is ending, and for any once the store has failed a write.</summary>
    /// <remarks>The store's failure goes first: the transaction whose commit failed stays committing for good.</remarks>
    private void ThrowIfCommiting(string operation)
    {
        if (Disposed)
            throw new SaveFSException(ExceptionType.TransactionAlreadyDisposed);

        Engine.ThrowIfFailed();
        if (_isCommiting)
            throw new SaveFSException(ExceptionType.TransactionIsAlreadyCommiting, operation);
    }

    private bool HasOversizedFile()
    {
        var maxFileSize = Engine.MaxFileSize;
        foreach (var (_, record) in _fileOrder)
        {
            if (record.length > maxFileSize)
                return true;
        }

        return false;
    }

    private void SaveDirectories()
    {
        VisitChangedDirectories(static (directory, transaction) => directory.SaveChanges(transaction));
        foreach (var placement in _placements)
        {
            if (placement.Directory.IsDeleted && placement.Directory.HasTransactionData(ID))
                placement.Directory.Discard();
        }
    }

    private void RevertDirectories()
    {
        for (var i = _placements.Count - 1; i >= 0; i--)
        {
            // The record is gone when another transaction has deleted the directory for good.
            var (directory, parent, index, name) = _placements[i];
            if (!directory.HasTransactionData(ID))
                continue;

            if (parent?.HasTransactionData(ID) == true)
                directory.MoveTo(parent, index, name);
            else
                directory.Discard();
        }

        VisitChangedDirectories(static (directory, transaction) => directory.RevertChanges(transaction.ID));
    }

    /// <summary>Visits the directories that have a record of this transaction, children before their parent.</summary>
    private void VisitChangedDirectories(Action<SaveDirectory, Transaction> visit)
    {
        if (!Engine.RootDirectory.HasTransactionData(ID))
            return;

        var stack = Pools.DirSaveStackPool.Get();
        try
        {
            stack.Add((Engine.RootDirectory, false));
            while (stack is [.., var (directory, visited)])
            {
                if (visited)
                {
                    stack.RemoveAt(stack.Count - 1);
                    visit(directory, this);
                }
                else
                {
                    stack[^1] = (directory, true);
                    directory.SaveChangesFillChildren(ID, stack);
                }
            }
        }
        finally
        {
            Pools.DirSaveStackPool.Return(stack);
        }
    }

    private void SaveFiles()
    {
        _isSavingFiles = true;
        try
        {
            foreach (var (inode, record) in _fileOrder)
            {
                // A closed file's inode was checked when its stream was opened, and only the engine has changed it since.
                if (Engine.GetLoadedFileStream(inode) is { } open)
                {
                    open.SaveChanges(this, record);
                }
                else if (Engine.GetGroupOf(inode, out var local).TryGetInode(local, out var closed))
                {
                    Engine.SaveClosedFile(in closed, this, record);
                }
            }
        }
        finally
        {
            _isSavingFiles = false;
        }
    }

    private void RevertFiles()
    {
        foreach (var (inode, record) in _fileOrder)
        {
            // Another transaction may have deleted the file meanwhile.
            if (record.inodeLengthBefore >= 0 && Engine.GetGroupOf(inode, out var local) is var group
                && group.InodeBitmap.Check(local))
            {
                group.SetInodeLength(local, record.inodeLengthBefore);
            }

            Engine.GetLoadedFileStream(inode)?.RevertChanges(record);
        }
    }

    private void SaveGroups()
    {
        if (_blockGroupChanges is not null)
        {
            foreach (var groupIndex in _blockGroupChanges)
                Engine.GetBlockGroup(groupIndex).SaveMetaChanges();
        }

        if (_inodeChanges is not null)
        {
            foreach (var (groupIndex, images) in _inodeChanges)
                Engine.GetBlockGroup(groupIndex).SaveInodeChanges(images);
        }

        FreeRunsLeftBehind();
    }

    /// <summary>
    /// Frees the runs that the written inodes no longer point at and the inodes of deleted files, and writes their groups'
    /// bitmaps again.
    /// </summary>
    private void FreeRunsLeftBehind()
    {
        foreach (var inode in _inodesFreedAfterInodes)
        {
            var group = Engine.GetGroupOf(inode, out var local);
            group.FreeInodeBit(this, local);
            if (!HasRunInGroup(group, _freedAfterInodes.Count))
                group.SaveMetaChanges();
        }

        var runs = _freedAfterInodes;
        foreach (var run in runs)
            Engine.GetGroupOf(run.globalIndex, out _).FreeBlocks(this, run);

        for (var i = 0; i < runs.Count; i++)
        {
            var group = Engine.GetGroupOf(runs[i].globalIndex, out _);
            if (!HasRunInGroup(group, i))
                group.SaveMetaChanges();
        }
    }

    /// <summary>Whether one of the first freed runs lies in the group, whose bitmaps are then written for it.</summary>
    private bool HasRunInGroup(BlockGroup group, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (Engine.GetGroupOf(_freedAfterInodes[i].globalIndex, out _) == group)
                return true;
        }

        return false;
    }

    private void RevertGroups()
    {
        if (_inodeChanges is not null)
        {
            foreach (var (groupIndex, images) in _inodeChanges)
                Engine.GetBlockGroup(groupIndex).RevertInodeChanges(images);
        }

        for (var i = _taken.Count - 1; i >= 0; i--)
            Engine.GetBlockGroup(_taken[i].GroupIndex).GiveBack(_taken[i]);
    }

    private void TruelyDispose()
    {
        try
        {
            Clear();
            Engine.EndTransaction(this);
        }
        finally
        {
            (_fsEngine, _friendlyName) = (null, null);
        }
    }

    [DoesNotReturn]
    private static FSEngine ThrowDisposed() => throw new SaveFSException(ExceptionType.TransactionAlreadyDisposed);
}
