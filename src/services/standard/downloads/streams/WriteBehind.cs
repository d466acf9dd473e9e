using System.Buffers;
using System.Runtime.ExceptionServices;
using System.Threading.Channels;

namespace JQV.Impl.Downloads;

/// <summary>
/// Appends to a file and feeds a checksum on two workers, each in the order in which the bytes came, so that the receiver
/// goes on receiving while the disk and the hash catch up.
/// </summary>
/// <remarks>One thread at a time may hand bytes over. A failure of the disk is raised by the next call that hands any over, and
/// by <see cref="Settle"/>.</remarks>
internal sealed class WriteBehind : IDisposable
{
    private const int BlockBytes = 128 * 1024;

    // As far as the receiver may run ahead of the slower of the two.
    private const int BlockCount = 32;

    private static readonly UnboundedChannelOptions OneReader = new() { SingleReader = true, SingleWriter = true };

    // A monitor, since the two sides wait for each other on it.
    private readonly object _gate = new();
    private readonly FileStream _file;
    private readonly Stack<Block> _free = new(BlockCount);
    private readonly Channel<Block> _toDisk = Channel.CreateUnbounded<Block>(OneReader);
    private readonly Channel<Block> _toHash = Channel.CreateUnbounded<Block>(OneReader);
    private long _length;
    private ExceptionDispatchInfo? _failure;
    private bool _disposed;

    /// <param name="file">Written from its position on, which is its end.</param>
    public WriteBehind(FileStream file)
    {
        (_file, _length) = (file, file.Length);
        for (var i = 0; i < BlockCount; i++)
            _free.Push(new Block(ArrayPool<byte>.Shared.Rent(BlockBytes)));

        Task.Run(() => ServeAsync(_toDisk.Reader, Store)).Forget();
        Task.Run(() => ServeAsync(_toHash.Reader, Hash)).Forget();
    }

    /// <summary>Hashes what is handed over from now on.</summary>
    public IChecksumVerifier? Verifier { get; set; }

    /// <summary>The bytes on disk.</summary>
    public long Length => Interlocked.Read(ref _length);

    /// <summary>Copies the bytes and returns; waits only while the workers are a full buffer behind.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            var block = Take();
            var count = Math.Min(bytes.Length, block.Bytes.Length);
            bytes[..count].CopyTo(block.Bytes);
            (block.Count, block.Users) = (count, 2);
            _toDisk.Writer.TryWrite(block);
            _toHash.Writer.TryWrite(block);
            bytes = bytes[count..];
        }
    }

    /// <summary>Waits until everything handed over is on disk and hashed.</summary>
    public void Settle()
    {
        lock (_gate)
        {
            while (_free.Count < BlockCount)
                Monitor.Wait(_gate);

            _failure?.Throw();
        }
    }

    /// <summary>Writes what was handed over, and gives the buffers back. A failure of the disk is not raised here.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;

            while (_free.Count < BlockCount)
                Monitor.Wait(_gate);

            _disposed = true;
            _toDisk.Writer.Complete();
            _toHash.Writer.Complete();
            foreach (var block in _free)
                ArrayPool<byte>.Shared.Return(block.Bytes);

            _free.Clear();
        }
    }

    private Block Take()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            while (_free.Count == 0)
                Monitor.Wait(_gate);

            _failure?.Throw();
            return _free.Pop();
        }
    }

    private void Release(Block block)
    {
        if (Interlocked.Decrement(ref block.Users) > 0)
            return;

        lock (_gate)
        {
            _free.Push(block);
            Monitor.PulseAll(_gate);
        }
    }

    private static void Store(WriteBehind self, Block block)
    {
        self._file.Write(block.Bytes, 0, block.Count);
        Interlocked.Add(ref self._length, block.Count);
    }

    private static void Hash(WriteBehind self, Block block) => self.Verifier?.Write(block.Bytes, 0, block.Count);

    // After a failure the blocks still go back, so that nobody waits for them in vain.
    private async Task ServeAsync(ChannelReader<Block> blocks, Action<WriteBehind, Block> step)
    {
        await foreach (var block in blocks.ReadAllAsync())
        {
            try
            {
                if (_failure is null)
                    step(this, block);
            }
            catch (Exception failure)
            {
                lock (_gate)
                    _failure ??= ExceptionDispatchInfo.Capture(failure);
            }

            Release(block);
        }
    }

    private sealed class Block(byte[] bytes)
    {
        public byte[] Bytes { get; } = bytes;

        public int Count { get; set; }

        // Counted down by both workers with Interlocked, which needs a field.
        public int Users;
    }
}
