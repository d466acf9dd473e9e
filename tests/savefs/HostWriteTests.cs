namespace SaveFS.Tests;

/// <summary>What commits hand to the host file, and what the file holds after them.</summary>
public sealed class HostWriteTests : IDisposable
{
    // With blocks of 256 bytes and 4 attribute bytes, group 0's inode table of 2,048 records of 24 bytes starts here.
    private const long InodeTableStart = 256 + 32 + (2 * 256);
    private const long InodeTableEnd = InodeTableStart + (8 * 256 * 24);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("savefs");

    private string HostPath => Path.Combine(_folder.FullName, "host.smfs");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_rewrite_of_the_same_length_leaves_the_inode_unwritten_and_every_other_change_writes_it()
    {
        var host = new RecordingStream(new FileStream(HostPath, FileMode.CreateNew, FileAccess.ReadWrite));
        var store = new FileStore(host, blockSize: 256, attributeSize: 4);
        store.WriteAllBytes("a", Noise(200, seed: 1));
        store.WriteAllBytes("b", Noise(200, seed: 2));

        Assert.False(WritesInodes(() => store.WriteAllBytes("a", Noise(200, seed: 3))));
        Assert.True(WritesInodes(() => store.WriteAllBytes("a", Noise(300, seed: 4))));
        Assert.True(WritesInodes(() =>
        {
            using var transaction = store.BeginTransaction();
            using var file = store.OpenFile("a", OpenFileMode.Open, transaction)!;
            file.WriteAttributes([1, 2, 3, 4]);
        }));
        store.Dispose();

        using var reopened = new FileStore(HostPath);
        Assert.Equal(Noise(300, seed: 4), reopened.ReadAllBytes("a"));
        Assert.Equal(Noise(200, seed: 2), reopened.ReadAllBytes("b"));
        Assert.Equal([1, 2, 3, 4], reopened.ReadFileAttributes("a").ToArray());

        bool WritesInodes(Action commit)
        {
            host.Writes.Clear();
            commit();
            Assert.NotEmpty(host.Writes);
            return host.Writes.Exists(write => write.Start < InodeTableEnd && write.End > InodeTableStart);
        }
    }

    [Fact]
    public void After_a_failed_write_the_store_takes_nothing_more_and_the_reopened_one_writes_the_inode_again()
    {
        var host = new RecordingStream(new FileStream(HostPath, FileMode.CreateNew, FileAccess.ReadWrite));
        var store = new FileStore(host, blockSize: 256, attributeSize: 4);
        store.WriteAllBytes("a", Noise(200, seed: 1));

        // The commit hands the new record over, and the write fails after it.
        host.FailWrites = true;
        Assert.Throws<IOException>(() => SetAttributes(store, [9, 9, 9, 9]));
        host.FailWrites = false;
        Fails(ExceptionType.InvalidOperation, () => SetAttributes(store, [9, 9, 9, 9]));
        store.Dispose();

        using (var reopened = new FileStore(HostPath))
            SetAttributes(reopened, [9, 9, 9, 9]);

        using var again = new FileStore(HostPath);
        Assert.Equal([9, 9, 9, 9], again.ReadFileAttributes("a").ToArray());
        Assert.Equal(Noise(200, seed: 1), again.ReadAllBytes("a"));

        static void SetAttributes(FileStore store, byte[] attributes)
        {
            using var transaction = store.BeginTransaction();
            using var file = store.OpenFile("a", OpenFileMode.Open, transaction)!;
            file.WriteAttributes(attributes);
        }
    }

    [Fact]
    public void A_failed_resize_of_the_host_file_fails_the_write_so_that_the_reopened_store_writes_its_inodes_again()
    {
        var host = new WriteBackStream(new FileStream(HostPath, FileMode.CreateNew, FileAccess.ReadWrite));
        var store = new FileStore(host, blockSize: 256, attributeSize: 4);

        // Group 0's 2,048 blocks are nearly full, so that the growth of "c" takes a new group.
        for (var i = 0; i < 19; i++)
            store.WriteAllBytes($"filler/{i}", Noise(100 * 256, seed: 10 + i));
        store.WriteAllBytes("a", Noise(200, seed: 1));
        store.WriteAllBytes("c", Noise(200, seed: 3));
        store.Flush();

        // A commit hands the new record of "a" over. The next cannot grow the host file for a new group: the device is
        // full, and what the file took since the last flush is lost, the record too.
        SetAttributes([9, 9, 9, 9]);
        host.FailResize = true;
        var transaction = store.BeginTransaction();
        using (var file = store.OpenFile("c", OpenFileMode.Append, transaction)!)
            file.Write(Noise(60_000, seed: 4));
        Assert.Equal("no space left on the device", Assert.Throws<IOException>(transaction.Commit).Message);

        host.FailResize = false;
        Fails(ExceptionType.InvalidOperation, () => SetAttributes([9, 9, 9, 9]));
        store.Dispose();

        store = new FileStore(HostPath);
        SetAttributes([9, 9, 9, 9]);
        store.Dispose();

        using var reopened = new FileStore(HostPath);
        Assert.Equal([9, 9, 9, 9], reopened.ReadFileAttributes("a").ToArray());
        Assert.Equal(Noise(200, seed: 1), reopened.ReadAllBytes("a"));
        Assert.Equal(Noise(200, seed: 3), reopened.ReadAllBytes("c"));
        for (var i = 0; i < 19; i++)
            Assert.Equal(Noise(100 * 256, seed: 10 + i), reopened.ReadAllBytes($"filler/{i}"));

        void SetAttributes(byte[] attributes)
        {
            using var transaction = store.BeginTransaction();
            using var file = store.OpenFile("a", OpenFileMode.Open, transaction)!;
            file.WriteAttributes(attributes);
        }
    }

    [Fact]
    public void Writes_beyond_what_one_stretch_of_a_transaction_holds_and_writes_cut_short_in_it_commit_whole()
    {
        var store = new FileStore(HostPath, blockSize: 256, attributeSize: 4);
        var abandoned = store.BeginTransaction();
        store.WriteAllBytes("gone", Noise(5000, seed: 9), abandoned);
        abandoned.Rollback();

        var transaction = store.BeginTransaction();
        for (var i = 0; i < 100; i++)
            store.WriteAllBytes($"files/{i}", Noise(1500, seed: i), transaction);

        store.WriteAllBytes("files/7", Noise(40, seed: 70), transaction);
        using (var file = store.OpenFile("files/8", OpenFileMode.Open, transaction)!)
        {
            file.Position = 1000;
            file.Write(Noise(100, seed: 80));
            file.SetLength(1050);
        }

        transaction.Commit();
        store.Dispose();

        using var reopened = new FileStore(HostPath);
        Assert.Equal(SaveFSType.Any, reopened.Exists("gone"));
        Assert.Equal(Noise(40, seed: 70), reopened.ReadAllBytes("files/7"));
        byte[] cut = [.. Noise(1500, seed: 8).Take(1000), .. Noise(100, seed: 80).Take(50)];
        Assert.Equal(cut, reopened.ReadAllBytes("files/8"));
        foreach (var i in Enumerable.Range(0, 100).Except([7, 8]))
            Assert.Equal(Noise(1500, seed: i), reopened.ReadAllBytes($"files/{i}"));
    }

    [Fact]
    public void A_container_left_by_a_kill_after_a_commit_opens_on_a_device_that_takes_no_writes_and_goes_on_once_it_does()
    {
        var left = Path.Combine(_folder.FullName, "left.smfs");
        var host = new FileStream(HostPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite);
        using (var store = new FileStore(host, blockSize: 256, attributeSize: 4))
        {
            store.WriteAllBytes("a", Noise(200, seed: 1));
            store.WriteAllBytes("b", Noise(200, seed: 2));
            store.WriteAllBytes("a", Noise(200, seed: 3));

            // What a kill leaves: the last commit's announcement stands, and its record lies behind the container.
            File.Copy(HostPath, left);
        }

        var refusing = new FailingStream(new FileStream(left, FileMode.Open, FileAccess.ReadWrite)) { WritesLeft = 0 };
        var opened = new FileStore(refusing, blockSize: 256, attributeSize: 4);
        Assert.Equal(Noise(200, seed: 3), opened.ReadAllBytes("a"));
        Assert.Equal(Noise(200, seed: 2), opened.ReadAllBytes("b"));
        Assert.Equal(0, refusing.Writes);

        refusing.WritesLeft = int.MaxValue;
        opened.WriteAllBytes("b", Noise(200, seed: 4));
        opened.Dispose();

        using var reopened = new FileStore(left);
        Assert.Equal(Noise(200, seed: 3), reopened.ReadAllBytes("a"));
        Assert.Equal(Noise(200, seed: 4), reopened.ReadAllBytes("b"));
    }

    [Theory]
    [InlineData(true, "device")]
    [InlineData(false, "flush")]
    public void A_commit_waits_for_its_record_its_announcement_and_its_writes_in_place_each_before_the_next_step_and_close(
        bool opensItself, string barrier)
    {
        var host = new WatchedFile(HostPath);
        var store = new FileStore(host, 256, 4, customizer: null, reachesDevice: opensItself);
        store.WriteAllBytes("a", Noise(200, seed: 1));
        store.WriteAllBytes("b", Noise(200, seed: 2));
        host.Steps.Clear();

        var transaction = store.BeginTransaction();
        store.WriteAllBytes("a", Noise(200, seed: 3), transaction);
        store.Move("b", "c", transaction: transaction);
        transaction.Commit();

        // The record goes behind all that the commit writes in place, and the head announces it at byte 16.
        var steps = host.Steps;
        var announced = steps.IndexOf(("write", 16));
        Assert.Equal([(barrier, 0), ("write", 16), (barrier, 0)], steps[(announced - 1)..(announced + 2)]);
        Assert.Equal((barrier, 0), steps[^1]);
        var record = steps[announced - 2];
        var inPlace = steps[(announced + 2)..^1];
        Assert.Equal("write", record.Kind);
        Assert.NotEmpty(inPlace);
        Assert.All(inPlace, step => Assert.True(step.Kind == "write" && step.Position < record.Position, $"{step}"));

        // Closing, it lets the record go before the record is cut off.
        host.Steps.Clear();
        store.Dispose();
        Assert.Equal([("write", 16), (barrier, 0)], steps.Take(2));
        Assert.DoesNotContain(steps, step => step.Kind == (opensItself ? "flush" : "device"));
    }

    /// <summary>
    /// A host file whose writes reach the device at a flush. When its length cannot change, because the device is full,
    /// the writes since the last flush are lost, as a cache drops what it failed to write back.
    /// </summary>
    private sealed class WriteBackStream(FileStream inner) : HostFile(inner)
    {
        // What each write since the last flush overwrote, and the length at the last flush.
        private readonly List<(long Position, byte[] Before)> _overwritten = [];
        private long _flushedLength = inner.Length;

        public bool FailResize { get; set; }

        public override void Flush()
        {
            Inner.Flush();
            _flushedLength = Inner.Length;
            _overwritten.Clear();
        }

        public override void SetLength(long value)
        {
            if (FailResize)
            {
                for (var index = _overwritten.Count - 1; index >= 0; index--)
                {
                    var (position, before) = _overwritten[index];
                    Inner.Position = position;
                    Inner.Write(before);
                }

                _overwritten.Clear();
                Inner.SetLength(_flushedLength);
                throw new IOException("no space left on the device");
            }

            Inner.SetLength(value);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var position = Inner.Position;
            var before = new byte[Math.Clamp(Inner.Length - position, 0, buffer.Length)];
            Inner.ReadExactly(before);
            Inner.Position = position;
            _overwritten.Add((position, before));
            Inner.Write(buffer);
        }
    }

    /// <summary>A host stream that notes where each write goes.</summary>
    private sealed class RecordingStream(FileStream inner) : HostFile(inner)
    {
        public List<(long Start, long End)> Writes { get; } = [];

        public bool FailWrites { get; set; }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (FailWrites)
                throw new IOException("the device is gone");

            Writes.Add((Inner.Position, Inner.Position + buffer.Length));
            Inner.Write(buffer);
        }
    }

    /// <summary>A host file as the store opens it, which notes where each write goes and each flush, to the device or not.</summary>
    private sealed class WatchedFile(string path)
        : FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1)
    {
        public List<(string Kind, long Position)> Steps { get; } = [];

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Steps.Add(("write", Position));
            base.Write(buffer);
        }

        public override void Flush(bool flushToDisk)
        {
            Steps.Add((flushToDisk ? "device" : "flush", 0));
            base.Flush(flushToDisk);
        }
    }
}
