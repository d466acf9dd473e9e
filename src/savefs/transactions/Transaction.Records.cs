namespace SaveFS;

// What the groups, directories and streams hand over before they change. The first image of a thing is the one kept.
public sealed partial class Transaction
{
    private readonly List<DirectoryPlacement> _placements = [];
    private readonly WriteArena _arena = new();
    private Dictionary<int, Dictionary<int, InodeData>>? _inodeChanges;
    private Dictionary<int, BlockGroupTransData>? _blockGroupChanges;
    private Dictionary<int, FileTransData>? _fileChanges;

    internal void BlockGroupBeforeChange(int blockGroupId, ReadOnlySpan<byte> inodeBitmap, ReadOnlySpan<byte> blockBitmap)
    {
        _blockGroupChanges ??= Pools.BlockGroupMetaPool.Get();
        if (!_blockGroupChanges.ContainsKey(blockGroupId))
            _blockGroupChanges.Add(blockGroupId, new BlockGroupTransData(inodeBitmap, blockBitmap));
    }

    internal void InodeBeforeChange(int bgIndex, int inodeIndex, InodeData data)
    {
        _inodeChanges ??= Pools.InodeDataForBlockGroupPool.Get();
        if (!_inodeChanges.TryGetValue(bgIndex, out var images))
            _inodeChanges.Add(bgIndex, images = Pools.InodeDataPool.Get());

        if (!images.ContainsKey(inodeIndex))
            images.Add(inodeIndex, data.Copy(Engine.Pooling));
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

        _fileChanges ??= Pools.FileTransDataDictPool.Get();
        if (!_fileChanges.TryGetValue(inodeGlobalIndex, out var record))
        {
            _fileChanges.Add(inodeGlobalIndex, record = Pools.FileTransDataPool.Get());
            record.originLength = record.length = length;
            record.arena = _arena;
        }

        return record;
    }

    internal FileTransData? GetFileRecord(int inodeGlobalIndex) =>
        _fileChanges is not null && _fileChanges.TryGetValue(inodeGlobalIndex, out var record) ? record : null;

    /// <summary>Forgets the writes to a deleted file, which the next owner of its inode must not receive.</summary>
    internal void DropFileRecord(int inodeGlobalIndex)
    {
        if (_fileChanges is not null && _fileChanges.Remove(inodeGlobalIndex, out var record))
            record.Dispose(Pools);
    }

    private void RecordPlacement(SaveDirectory dir, SaveDirectory? formerParent)
    {
        // Having a record keeps the object from being released and reused while the placement refers to it.
        dir.GetTransactionData(ID);
        _placements.Add(new DirectoryPlacement(dir, formerParent, dir.Index, dir.Name));
    }

    private void Clear()
    {
        if (_inodeChanges is not null)
        {
            foreach (var images in _inodeChanges.Values)
            {
                foreach (var image in images.Values)
                    image.Free(Engine.Pooling);

                Pools.InodeDataPool.Return(images);
            }

            Pools.InodeDataForBlockGroupPool.Return(_inodeChanges);
        }

        if (_blockGroupChanges is not null)
        {
            foreach (var images in _blockGroupChanges.Values)
                images.Dispose();

            Pools.BlockGroupMetaPool.Return(_blockGroupChanges);
        }

        if (_fileChanges is not null)
        {
            foreach (var record in _fileChanges.Values)
                record.Dispose(Pools);

            Pools.FileTransDataDictPool.Return(_fileChanges);
        }

        _placements.Clear();
        _arena.Reset();
        (_inodeChanges, _blockGroupChanges, _fileChanges, _isCommiting) = (null, null, null, false);
    }
}
