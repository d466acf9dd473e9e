using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace SaveFS;

/// <summary>
/// The stream over one file of a container. Writes are held by its transaction until the commit, and reads fail while
/// there are any. Once disposed it stays so: disposing it again does nothing, and anything else fails.
/// </summary>
public sealed partial class SaveFileStream : Stream
{
    private static readonly byte[] Zeros = new byte[FSHeadData.MAX_BLOCK_SIZE];

    private FSEngine? _fsEngine;
    private int _inodeGlobalIndex;

    // Both are the stretches of the record in the inode table.
    private ArraySegment<BlockPointerData> _blockPointers = ArraySegment<BlockPointerData>.Empty;
    private ArraySegment<byte> _attributes = ArraySegment<byte>.Empty;

    private int _length;
    private int _position;
    private Transaction? _transaction;
    private int _transactionId;
    private bool _isWritten;

    // Set when the file's creation was rolled back under the open stream, which then can only be disposed.
    private bool _isOrphaned;

    // Set on a stream handed to a caller, who may go on holding it when it is disposed: the store then lets go of it rather
    // than hand the same object to the next file opened, whose stream a stale call would otherwise reach.
    private bool _isLent;

    internal SaveFileStream()
    {
    }

    public override bool CanRead => true;

    /// <summary>Always true, but writing also needs a transaction.</summary>
    public override bool CanWrite => true;

    public override bool CanSeek => true;

    /// <summary>The file's length as this stream sees it; unknown, and so refused, once the store has failed a write.</summary>
    public override long Length => Live()._length;

    /// <summary>The current position. Moving it beyond the end lengthens the file with zeros.</summary>
    public override long Position
    {
        get => Live()._position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > Length)
                SetLength(value);

            _position = (int)value;
        }
    }

    public bool IsValid => _fsEngine is not null;

    /// <summary>Whether the file holds the entries of a directory, which name and place other files.</summary>
    internal bool HoldsEntries { get; set; }

    /// <summary>The directory that held the file when it was opened.</summary>
    public SaveDirectoryInfo DirectoryInfo { get; private set; }

    internal InodeInfo InodeInfo =>
        new(_inodeGlobalIndex, new InodeData(_length, InodeUsage.NormalFile, _attributes, _blockPointers));

    // The throw lies in a helper of its own, so that the getter stays small enough to be inlined.
    private FSEngine Engine => _fsEngine ?? ThrowInvalid();

    private int BlockSize => Engine.Head.BlockSize;

    private BlockGroup InodeGroup => Engine.GetGroupOf(_inodeGlobalIndex, out _);

    /// <summary>The attached transaction, unless it has ended; its object may be serving another one by now.</summary>
    private Transaction? OpenTransaction =>
        _transaction is { Disposed: false } && _transaction.ID == _transactionId ? _transaction : null;

    public static int GetMaxBlocksCanAllocate(int pointerCount) => pointerCount * BlockPointerData.MaxBlockCount;

    public static int GetMaxFileSize(int pointerCount, int blockSize) => GetMaxBlocksCanAllocate(pointerCount) * blockSize;

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    /// <summary>Fills the buffer, which must not be empty, as far as the file reaches.</summary>
    public override int Read(Span<byte> buffer)
    {
        if (buffer.IsEmpty)
            throw new ArgumentNullException(nameof(buffer));

        if (_isWritten)
            throw new SaveFSException(ExceptionType.UnsaveChangesMade);

        Engine.ThrowIfFailed();
        var count = (int)Math.Clamp(Length - _position, 0, buffer.Length);
        ReadBlocks(_position, buffer[..count]);
        _position += count;
        return count;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    /// <summary>Records the bytes in the transaction. A file that outgrows the size limit fails at the commit.</summary>
    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (buffer.IsEmpty)
            return;

        var record = RequireTransaction().FileBeforeChange(_inodeGlobalIndex, _length);
        if (buffer.Length > int.MaxValue - _position)
            throw new SaveFSException(ExceptionType.FileTooLarge);

        // A shrink leaves the position behind the end, and the blocks in between still hold the old content.
        RecordZerosUpTo(record, _position);
        RecordWrite(record, _position, buffer);
        _position += buffer.Length;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        var position = offset + origin switch
        {
            SeekOrigin.Begin => 0,
            SeekOrigin.Current => Position,
            SeekOrigin.End => Length,
            _ => throw new NotSupportedException($"{origin}"),
        };
        if (offset > Length || position < 0 || position > Length)
            throw new ArgumentOutOfRangeException(nameof(offset));

        return Position = position;
    }

    /// <summary>Lengthens the file with zeros, or shortens it. A shortened file keeps its blocks.</summary>
    public override void SetLength(long value)
    {
        var transaction = RequireTransaction();
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        if (value > Engine.MaxFileSize)
            throw new SaveFSException(ExceptionType.FileTooLarge);

        var record = transaction.FileBeforeChange(_inodeGlobalIndex, _length);
        if (value > _length)
            RecordZerosUpTo(record, (int)value);
        else
            record.Truncate(_length = (int)value);

        // Readers see the new length at once. The record keeps the old one, which is all that changes in the inode, unless
        // the inode must have an image.
        var group = Engine.GetGroupOf(_inodeGlobalIndex, out var local);
        if (transaction.InodeLengthBeforeChange(_inodeGlobalIndex, record, group.GetInodeData(local).length))
            group.SetInodeLength(local, _length);
        else
            group.UpdateInode(transaction, InodeInfo);
    }

    /// <summary>Commits an immediate transaction; any other is left to its owner.</summary>
    public override void Flush()
    {
        if (AttachedTransaction() is { Mode: TransactionMode.Immediate } transaction)
            transaction.Commit();
    }

    /// <summary>Copies the file's attribute bytes to the start of the buffer.</summary>
    public void ReadAttributes(Span<byte> buffer)
    {
        Engine.ThrowIfFailed();
        ThrowIfTooSmallForAttributes(buffer);
        _attributes.AsSpan().CopyTo(buffer);
    }

    /// <summary>Replaces the file's attribute bytes by the first bytes of the data. Readers see the change at once.</summary>
    public void WriteAttributes(ReadOnlySpan<byte> data)
    {
        var transaction = RequireTransaction();
        ThrowIfTooSmallForAttributes(data);
        transaction.FileBeforeChange(_inodeGlobalIndex, _length);
        InodeGroup.UpdateInode(transaction, InodeInfo);

        // Last, because the update has to record the old bytes.
        data[.._attributes.Count].CopyTo(_attributes);
    }

    public SaveFileDebugInfo GetDebugInfo() =>
        IsValid ? new SaveFileDebugInfo(_inodeGlobalIndex, _blockPointers, DirectoryInfo.Directory) : throw Invalid();

    internal static int GetBlocksAllocated(ReadOnlySpan<BlockPointerData> pointers)
    {
        var blocks = 0;
        foreach (var pointer in pointers)
            blocks += pointer.blockCount;

        return blocks;
    }

    internal void LoadFileStream(FSEngine fsEngine, in InodeInfo inodeInfo, SaveDirectory? parentDir)
    {
        if (parentDir is { IsValid: false })
            throw new SaveFSException(ExceptionType.InvalidDirectory);

        inodeInfo.ThrowsIfNotValid();
        if (inodeInfo.data.blockPointers[0].IsEmpty)
            throw new SaveFSException(ExceptionType.InvalidInode, "inode doesn't preallocate any block, it's empty");

        (_inodeGlobalIndex, (_length, _, _attributes, _blockPointers)) = inodeInfo;
        _fsEngine = fsEngine;
        DirectoryInfo = new SaveDirectoryInfo(fsEngine, parentDir);
    }

    /// <summary>Attaches a transaction, and carries on from what it has already done to the file.</summary>
    internal void WithTransaction(Transaction transaction)
    {
        if (_transaction is not null)
            throw new SaveFSException(ExceptionType.TransactionAlreadySet);

        // An ended transaction is refused as every operation refuses it: it holds no changes of its own to show.
        transaction.ThrowIfNotOpenIn(Engine);

        (_transaction, _transactionId) = (transaction, transaction.ID);
        if (transaction.GetFileRecord(_inodeGlobalIndex) is { } record)
            (_length, _isWritten) = (record.length, record.HasWrites);
    }

    internal void ClearTransaction() => _transaction = null;

    /// <summary>Marks a stream that leaves the store's hands, which the store does not reuse.</summary>
    internal SaveFileStream Lent()
    {
        _isLent = true;
        return this;
    }

    internal void InPool()
    {
        (_fsEngine, _transaction, DirectoryInfo) = (null, null, default);
        (_blockPointers, _attributes) = (ArraySegment<BlockPointerData>.Empty, ArraySegment<byte>.Empty);
        (_position, _isWritten, HoldsEntries) = (0, false, false);
    }

    protected override void Dispose(bool disposing)
    {
        if (_isOrphaned)
        {
            _isOrphaned = false;
            return;
        }

        // Disposed already: a second dispose does nothing.
        if (_fsEngine is not { } engine)
            return;

        try
        {
            if (OpenTransaction is { Mode: TransactionMode.Temproary } own)
                own.Dispose();
        }
        finally
        {
            // A commit that was rolled back may have orphaned the stream just now.
            if (!_isOrphaned)
                engine.CloseFile(_inodeGlobalIndex, this);

            _isOrphaned = false;
            if (_isLent)
                InPool();
            else
                engine.Pooling.FileStreamPool.Return(this);
        }
    }

    private static SaveFSException Invalid() => new(ExceptionType.InvalidFileStream);

    [DoesNotReturn]
    private static FSEngine ThrowInvalid() => throw Invalid();

    // The stream, unless it is disposed or its store has failed a write: like all else it handed out, it then shows nothing.
    private SaveFileStream Live()
    {
        Engine.ThrowIfFailed();
        return this;
    }

    private Transaction? AttachedTransaction()
    {
        if (!IsValid)
            throw Invalid();

        Engine.ThrowIfFailed();
        return _transaction is null ? throw new SaveFSException(ExceptionType.MissingTransaction) : OpenTransaction;
    }

    private Transaction RequireTransaction() => AttachedTransaction() ?? ThrowNoTransaction();

    [DoesNotReturn]
    private static Transaction ThrowNoTransaction() => throw new SaveFSException(ExceptionType.TransactionAlreadyDisposed);

    private void ThrowIfTooSmallForAttributes(ReadOnlySpan<byte> buffer)
    {
        if (buffer.Length < Engine.Head.AttributeSize)
            throw new ArgumentException("buffer size is too small");
    }

    private void RecordWrite(FileTransData record, int location, ReadOnlySpan<byte> bytes)
    {
        var pooling = Engine.Pooling;
        _isWritten = true;
        _length = Math.Max(_length, location + bytes.Length);
        while (!bytes.IsEmpty)
        {
            var count = Math.Min(bytes.Length, pooling.MaxBufferSize);
            record.AddWrite(location, bytes[..count]);
            location += count;
            bytes = bytes[count..];
        }
    }

    private void RecordZerosUpTo(FileTransData record, int end)
    {
        while (_length < end)
            RecordWrite(record, _length, Zeros.AsSpan(0, Math.Min(end - _length, Zeros.Length)));
    }

    private void ReadBlocks(int position, Span<byte> buffer)
    {
        while (!buffer.IsEmpty)
        {
            var (group, block, offset, count) = Locate(position, buffer.Length);
            var read = group.ReadContent(block, offset, buffer[..count]);
            if (read != count)
            {
                throw new SaveFSException(
                    ExceptionType.InconsistantDataValue, $"content size read: {read} is not match the requested length: {count}");
            }

            position += count;
            buffer = buffer[count..];
        }
    }

    /// <summary>Writes the bytes from a position of the file on, and returns where in the host the last of them ends.</summary>
    private long WriteBlocks(int position, ReadOnlySpan<byte> bytes)
    {
        var hostEnd = -1L;
        while (!bytes.IsEmpty)
        {
            var (group, block, offset, count) = Locate(position, bytes.Length);
            hostEnd = group.WriteRawData(block, offset, bytes[..count]);
            position += count;
            bytes = bytes[count..];
        }

        return hostEnd;
    }

    /// <summary>Where a position of the file lies, and how many of the wanted bytes follow it in the same run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private (BlockGroup Group, int Block, int Offset, int Count) Locate(int position, int wanted)
    {
        var (block, offset) = SaveFSUtil.Number.DivRem(position, BlockSize);
        foreach (var run in _blockPointers)
        {
            if (block < run.blockCount)
            {
                var group = Engine.GetGroupOf(run.globalIndex, out var start);
                return (group, start + block, offset, Math.Min(wanted, ((run.blockCount - block) * BlockSize) - offset));
            }

            block -= run.blockCount;
        }

        throw new SaveFSException(ExceptionType.InvalidFileStream, "unable to fetch the right block");
    }
}
