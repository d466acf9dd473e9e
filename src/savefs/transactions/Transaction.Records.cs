using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SaveFS;

// What the groups, directories and streams hand over before they change. The first image of a thing is the one kept.
public sealed partial class Transaction
{
    private readonly List<DirectoryPlacement> _placements;
    private readonly WriteArena _arena;
    private readonly InodeImages _images;
    private readonly List<BlockPointerData> _freedAfterInodes;
    private readonly List<int> _inodesFreedAfterInodes;

    // What this transaction took in the bitmaps, in order: other transactions take and free bits of the same groups
    // meanwhile, so that a rollback gives back these rather than put whole bitmaps back.
    private readonly List<TakenRun> _taken;
    private Dictionary<int, Dictionary<int, InodeData>>? _inodeChanges;

    // The images of the group that changed last, which is mostly the one that changes next.
    private Dictionary<int, InodeData>? _lastImages;
    private int _lastImagesGroup;

    // The record of the file that changed last, which is mostly the one that changes next.
    private FileTransData? _lastFile;
    private int _lastFileInode;
    private HashSet<int>? _blockGroupChanges;

    // The records of the files by inode, and the same in the order they began, which is the order the commit saves them
    // in: files written one after the other take blocks side by side, and reach the host in one write. Both are emptied
    // when the transaction ends, and kept for its next use.
    private readonly Dictionary<int, FileTransData> _fileChanges;
    private readonly List<(int Inode, FileTransData Record)> _fileOrder;

    // How many file records hold the length of an inode that has no image, and how many inodes the container had been
    // written when the first of them was taken.
    private int _lengthsBefore;
    private long _inodeWritesBeforeLengths;

    /// <summary>
    /// Notes a group whose bitmaps change, which the commit writes. What changes in them is what the transaction takes
    /// and frees, which it records as it goes.
    /// </summary>
    internal void BlockGroupBeforeChange(int blockGroupId) =>
        (_blockGroupChanges ??= Pools.BlockGroupMetaPool.Get()).Add(blockGroupId);

    internal void InodeBeforeChange(int bgIndex, int inodeIndex, InodeData data)
    {
        if (_lastImagesGroup != bgIndex || _lastImages is null)
        {
            _inodeChanges ??= Pools.InodeDataForBlockGroupPool.Get();
            if (!_inodeChanges.TryGetValue(bgIndex, out _lastImages))
                _inodeChanges.Add(bgIndex, _lastImages = Pools.InodeDataPool.Get());

            _lastImagesGroup = bgIndex;
        }

        ref var image = ref CollectionsMarshal.GetValueRefOrAddDefault(_lastImages, inodeIndex, out var exists);
        if (exists)
            return;

        image = _images.Copy(data);

        // The length that the table shows may be one that this transaction has set already.
        if (_lengthsBefore > 0 && GetFileRecord(FSEngine.GetGlobalIndex(bgIndex, inodeIndex, Engine.Head.BlockSize)) is
            { inodeLengthBefore: >= 0 } record)
        {
            image = image with { length = record.inodeLengthBefore };
            ForgetLengthBefore(record);
        }
    }

    /// <summary>
    /// Keeps the length of a file's inode before the transaction changes it, when that is all it changes: the record then
    /// stands in for an image of the inode. An inode that has an image already needs nothing more. Answers false where the
    /// inode needs an image first: while another transaction has changed the file, the length that the table shows may be
    /// one that the container does not hold, and one that a rollback of the other takes back.
    /// </summary>
    internal bool InodeLengthBeforeChange(int inodeGlobalIndex, FileTransData record, int length)
    {
        if (record.inodeLengthBefore >= 0 || TryGetInodeImage(inodeGlobalIndex, out _))
            return true;

        if (Engine.IsFileChangedByAnother(inodeGlobalIndex, this))
            return false;

        if (_lengthsBefore++ == 0)
            _inodeWritesBeforeLengths = Engine.InodeWrites;

        record.inodeLengthBefore = length;
        return true;
    }

    /// <summary>
    /// Whether the container may hold an inode of a file that keeps its length before, in a form that this transaction set
    /// meanwhile: another commit writes the inodes it has touched as the table shows them at that moment.
    /// </summary>
    internal bool MayHaveWrittenSetLengths => Engine.InodeWrites != _inodeWritesBeforeLengths || Engine.Host.HasFailed;

    private void ForgetLengthBefore(FileTransData record)
    {
        if (record.inodeLengthBefore < 0)
            return;

        record.inodeLengthBefore = -1;
        _lengthsBefore--;
    }

    internal void DirectoryBeforeChange(SaveDirectory dir, int entryCount, int entryIndex, DirectoryEntryChangeData image)
    {
        var record = dir.GetTransactionData(ID);
        if (record.entryChanges is null)
            (record.entryChanges, record.originEntryCount) = (Pools.DirEntryChangesPool.Get(), entryCount);

        record.entryChanges.TryAdd(entryIndex, image);
    }

    internal void DirectoryCreated(SaveDirectory dir) => RecordPlacement(dir, formerParent: null);

    /// <summary>Records where a directory hangs, before it is moved or deleted.</summary>
    internal void DirectoryBeforeDetach(SaveDirectory dir) => RecordPlacement(dir, dir.Parent);

    /// <summary>The record of a file that is about to change, begun with its present length if there is none yet.</summary>
    internal FileTransData FileBeforeChange(int inodeGlobalIndex, int length)
    {
        if (_isSavingFiles)
        {
            throw new SaveFSException(
                ExceptionType.TransactionIsAlreadyCommiting, "cannot write new data while transaction is commiting");
        }

        if (_lastFile is { } last && _lastFileInode == inodeGlobalIndex)
            return last;

        ref var record = ref CollectionsMarshal.GetValueRefOrAddDefault(_fileChanges, inodeGlobalIndex, out var exists);
        if (!exists)
        {
            record = Pools.FileTransDataPool.Get();
            record.originLength = record.length = length;
            record.arena = _arena;
            _fileOrder.Add((inodeGlobalIndex, record));
        }

        (_lastFile, _lastFileInode) = (record, inodeGlobalIndex);
        return record!;
    }

    /// <summary>The inode as it was before this transaction first changed it, if it has.</summary>
    internal bool TryGetInodeImage(int inodeGlobalIndex, out InodeData image)
    {
        image = default;
        if (_inodeChanges is null)
            return false;

        var (group, index) = FSEngine.GetLocalIndex(inodeGlobalIndex, Engine.Head.BlockSize);
        var images = _lastImagesGroup == group && _lastImages is not null ? _lastImages : _inodeChanges.GetValueOrDefault(group);
        return images is not null && images.TryGetValue(index, out image);
    }

    /// <summary>
    /// Frees a run that the stored inodes may still point at once the commit has written them, and keeps it taken until then.
    /// </summary>
    internal void FreeAfterInodes(BlockPointerData run) => _freedAfterInodes.Add(run);

    /// <summary>Frees a deleted file's inode once the commit has written the inodes, and keeps it taken until then.</summary>
    internal void FreeInodeAfterInodes(int inodeGlobalIndex) => _inodesFreedAfterInodes.Add(inodeGlobalIndex);

    internal void Took(in TakenRun run) => _taken.Add(run);

    /// <summary>What this transaction has taken in the bitmaps, which only its commit stores.</summary>
    internal ReadOnlySpan<TakenRun> Taken => CollectionsMarshal.AsSpan(_taken);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal FileTransData? GetFileRecord(int inodeGlobalIndex) =>
        _fileChanges.TryGetValue(inodeGlobalIndex, out var record) ? record : null;

    /// <summary>
    /// Forgets the writes to a deleted file, which the next owner of its inode must not receive, and answers the length that
    /// the record kept of the file's inode, or -1.
    /// </summary>
    internal int DropFileRecord(int inodeGlobalIndex)
    {
        if (!_fileChanges.Remove(inodeGlobalIndex, out var record))
            return -1;

        var lengthBefore = record.inodeLengthBefore;
        ForgetLengthBefore(record);
        record.Dispose(Pools);
        _fileOrder.Remove((inodeGlobalIndex, record));
        _lastFile = null;
        return lengthBefore;
    }

    /// <summary>
    /// Gives this transaction's image of a file's inode the length that another transaction kept of it, when that one
    /// lets go of the file: the image, taken meanwhile, shows the length that the other had set.
    /// </summary>
    internal void TakeLengthOfDroppedRecord(int inodeGlobalIndex, int length)
    {
        var (group, index) = FSEngine.GetLocalIndex(inodeGlobalIndex, Engine.Head.BlockSize);
        if (_inodeChanges?.GetValueOrDefault(group) is not { } images)
            return;

        ref var image = ref CollectionsMarshal.GetValueRefOrNullRef(images, index);
        if (!Unsafe.IsNullRef(ref image) && !image.IsEmpty)
            image = image with { length = length };
    }

    private void RecordPlacement(SaveDirectory dir, SaveDirectory? formerParent)
    {
        // Having a record keeps the object from being released and reused while the placement refers to it.
        dir.GetTransactionData(ID);
        _placements.Add(new DirectoryPlacement(dir, formerParent, dir.Index, dir.Name));
    }

    private void Clear()
    {
        var pools = Pools;
        if (_inodeChanges is not null)
        {
            foreach (var images in _inodeChanges.Values)
                pools.InodeDataPool.Return(images);

            pools.InodeDataForBlockGroupPool.Return(_inodeChanges);
        }

        if (_blockGroupChanges is not null)
            pools.BlockGroupMetaPool.Return(_blockGroupChanges);

        foreach (var (_, record) in _fileOrder)
            record.Dispose(pools);

        TransactionPooling.EmptyAndTrim(_fileChanges, pools.RecordsBound);
        _fileOrder.Clear();
        if (_fileOrder.Capacity > pools.RecordsBound)
            _fileOrder.Capacity = pools.RecordsBound;

        _placements.Clear();
        _freedAfterInodes.Clear();
        _inodesFreedAfterInodes.Clear();
        _taken.Clear();
        _arena.Reset();
        _images.Reset();
        (_inodeChanges, _lastImages, _blockGroupChanges, _lastFile) = (null, null, null, null);
        _lengthsBefore = 0;
        _isCommiting = false;
    }
}
