using System.Diagnostics.CodeAnalysis;

namespace SaveFS;

/// <summary>
/// A loaded directory. The loaded ones form a tree below the root. Loading one may release any other that is neither above
/// it nor changed, so nothing keeps a directory for long except through a <see cref="SaveDirectoryInfo"/>.
/// </summary>
internal sealed partial class SaveDirectory(Pooling pooling, IEqualityComparer<ReadOnlyMemory<char>> nameComparer) : IDisposable
{
    public const string ROOT_DIR_NAME = "^r";

    private readonly Dictionary<int, SaveDirectory> _loadedDirectories = [];
    private readonly EntryTable _entries = new(pooling, nameComparer);
    private FSEngine? _fsEngine;
    private SaveFileStream? _stream;
    private string? _fullPath;
    private bool _initialized;

    public int InodeGlobalIndex { get; private set; } = -1;

    public ReadOnlyMemory<char> Name { get; private set; }

    /// <summary>Null for the root and for a deleted directory.</summary>
    public SaveDirectory? Parent { get; private set; }

    /// <summary>The index of this directory's entry in its parent.</summary>
    public int Index { get; private set; }

    /// <summary>False while the object is in the pool.</summary>
    public bool IsValid => InodeGlobalIndex >= 0;

    /// <summary>Whether a transaction that is still open has deleted the directory.</summary>
    public bool IsDeleted { get; private set; }

    /// <summary>The path from below the root, without a leading separator; empty for the root.</summary>
    public string FullPath => _fullPath ??= Parent?.BuildFullName(Name.Span) ?? "";

    public Dictionary<int, SaveDirectory>.ValueCollection LoadedChildren => _loadedDirectories.Values;

    // The throws lie in helpers of their own, so that the getters stay small enough to be inlined.
    private FSEngine Engine => _fsEngine ?? ThrowDisposed();

    private SaveFileStream Stream => _stream ?? ThrowGone();

    /// <summary>The entries, read on first use. Fails for a directory that is deleted or released.</summary>
    private EntryTable Entries
    {
        get
        {
            var stream = Stream;
            if (!_initialized)
            {
                _entries.Load(stream);
                _initialized = true;
            }

            return _entries;
        }
    }

    /// <summary>Binds a pooled object to a directory and hangs it in the tree.</summary>
    public void LoadInfo(FSEngine engine, SaveDirectory? parent, InodeInfo inode, ReadOnlyMemory<char> name, int childEntryIndex)
    {
        // An inode has one stream at a time, which also stops a damaged entry from leading back to a directory above it.
        _stream = engine.LoadFileStream(inode, transaction: null, parentDir: null);
        _stream.HoldsEntries = true;
        (_fsEngine, InodeGlobalIndex, Parent, Name, Index) = (engine, inode.globalIndex, parent, name, childEntryIndex);
        engine.DirectoryCache.OnLoaded(this);
        parent?._loadedDirectories.Add(childEntryIndex, this);
    }

    /// <summary>Takes this object and those below it out of the tree and returns them to the pool.</summary>
    public void Dispose()
    {
        if (IsDirty)
            throw new SaveFSException(ExceptionType.UnsaveChangesMade, FullPath);

        Discard();
    }

    /// <summary>Like <see cref="Dispose"/>, for a directory that no longer exists and whose changes are therefore moot.</summary>
    public void Discard()
    {
        foreach (var child in LoadedChildren)
            child.Discard();

        Detach();
        foreach (var transactionId in _transactionData.Keys)
            DisposeTransactionData(transactionId);

        CloseStream();
        Engine.DirectoryCache.OnReleased();
        pooling.DirectoryPool.Return(this);
    }

    public void InPool()
    {
        _entries.Release();
        (_fsEngine, InodeGlobalIndex, Name, _fullPath, _lastEntered, _lastParent) = (null, -1, default, null, null, null);
        (_initialized, IsDeleted) = (false, false);
    }

    /// <summary>Hangs this object under another entry. Its unsaved changes go with it.</summary>
    public void MoveTo(SaveDirectory parent, int index, ReadOnlyMemory<char> name)
    {
        Detach();
        (Parent, Index, Name) = (parent, index, name);
        parent._loadedDirectories[index] = this;
        ForgetFullPath();
        foreach (var transactionId in _transactionData.Keys)
        {
            if (Engine.IsTransactionOpen(transactionId))
                MarkPathFromRoot(transactionId);
            else
                DisposeTransactionData(transactionId);
        }
    }

    private string BuildFullName(ReadOnlySpan<char> childName) => SaveFSUtil.Path.BuildPath(FullPath, childName);

    private SaveDirectory GetDirectory(int entryIndex)
    {
        if (_loadedDirectories.TryGetValue(entryIndex, out var directory))
            return directory;

        var inode = Engine.GetInode(Entries[entryIndex].inodeGlobalIndex);
        directory = pooling.DirectoryPool.Get();
        directory.LoadInfo(Engine, this, inode, Entries.NameAt(entryIndex), entryIndex);
        return directory;
    }

    private bool IsWithin(SaveDirectory ancestor) => this == ancestor || Parent?.IsWithin(ancestor) == true;

    private void SetAsDeleted()
    {
        Detach();
        CloseStream();
        IsDeleted = true;
    }

    private void CloseStream()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private void Detach()
    {
        if (Parent is null)
            return;

        Parent._loadedDirectories.Remove(Index);
        foreach (var record in Parent._transactionData.Values)
            record.childrenChanges?.Remove(Index);

        Parent = null;
    }

    private void ForgetFullPath()
    {
        _fullPath = null;
        foreach (var child in LoadedChildren)
            child.ForgetFullPath();
    }

    [DoesNotReturn]
    private static FSEngine ThrowDisposed() => throw new SaveFSException(ExceptionType.DirectoryAlreadyDisposed);

    [DoesNotReturn]
    private SaveFileStream ThrowGone() => throw new SaveFSException(
        IsDeleted ? ExceptionType.DirectoryAlreadyDeleted : ExceptionType.DirectoryAlreadyDisposed);
}
