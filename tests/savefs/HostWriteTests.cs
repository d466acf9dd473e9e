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

        // The groups' 2,048 blocks each are nearly full, so that the growth of "c", nearly as large as a file can be, takes a
        // new group.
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
            file.Write(Noise(190_000, seed: 4));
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

    /// <param name="others">How many other files the last commit changes, in the way of <see cref="ChangeMany"/>.</param>
    [Theory]
    [InlineData(0, 256)]
    [InlineData(100, 128)]
    [InlineData(300, 256)]
    public void A_container_left_by_a_kill_after_a_commit_opens_on_a_device_that_takes_no_writes_and_goes_on_once_it_does(
        int others, ushort blockSize)
    {
        var left = Path.Combine(_folder.FullName, "left.smfs");
        var host = new FileStream(HostPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite);
        Dictionary<string, byte[]?> expected;
        using (var store = new FileStore(host, blockSize, attributeSize: 4))
        {
            store.WriteAllBytes("b", Noise(200, seed: 2));
            WriteMany(store, others);
            expected = ChangeMany(store, others);

            // What a kill leaves: the last commit's announcement stands, and its record lies behind the container.
            File.Copy(HostPath, left);
        }

        var refusing = new FailingStream(new FileStream(left, FileMode.Open, FileAccess.ReadWrite)) { WritesLeft = 0 };
        var opened = new FileStore(refusing, blockSize, attributeSize: 4);
        Assert.True(Same(expected, Read(opened, expected.Keys)));
        Assert.Equal(Noise(200, seed: 2), opened.ReadAllBytes("b"));
        Assert.Equal(0, refusing.Writes);

        refusing.WritesLeft = int.MaxValue;
        opened.WriteAllBytes("b", Noise(200, seed: 4));
        opened.Dispose();

        using var reopened = new FileStore(left);
        Assert.True(Same(expected, Read(reopened, expected.Keys)));
        Assert.Equal(Noise(200, seed: 4), reopened.ReadAllBytes("b"));
    }

    /// <summary>
    /// A commit of so many changes that it writes the group's bitmaps again far behind its first write of them, stopped in
    /// front of each of its writes, inside each, and with each write since the last flush lost: the opening makes the last
    /// write of each place, or none of the commit's.
    /// </summary>
    [Fact]
    public void A_commit_that_writes_a_place_again_far_behind_its_first_write_is_whole_or_absent_wherever_the_host_stops()
    {
        const int others = 100;
        var host = new PagedStream([]);
        using var store = new FileStore(host, blockSize: 128, attributeSize: 4);
        WriteMany(store, others);
        store.Flush();
        var image = new byte[host.Length];
        host.Position = 0;
        host.ReadExactly(image);

        var before = Read(store, ChangedByMany(others));
        host.Recording = true;
        var after = ChangeMany(store, others);
        var log = host.Log;
        for (var (stop, flushed) = (0, 0); stop <= log.Count; stop++)
        {
            var length = stop < log.Count && log[stop].Kind == HostOperation.Change.Write ? log[stop].Bytes.Length : 0;
            Check($"in front of operation {stop}", Replay(stop));
            if (length > 1)
            {
                Check($"inside write {stop}, its first half", Replay(stop, tornTo: (0, length / 2)));
                Check($"inside write {stop}, its last half", Replay(stop, tornTo: (length / 2, length)));
            }

            for (var lost = flushed; lost < stop; lost++)
                Check($"in front of operation {stop}, write {lost} lost", Replay(stop, lost));

            if (stop < log.Count && log[stop].Kind == HostOperation.Change.Flush)
                flushed = stop + 1;
        }

        PagedStream Replay(int stop, int lost = -1, (int Start, int End) tornTo = default)
        {
            var stopped = new PagedStream(image);
            for (var i = 0; i < stop; i++)
            {
                if (i != lost)
                    stopped.Apply(log[i]);
            }

            if (tornTo != default)
                stopped.Apply(log[stop], tornTo.Start, tornTo.End);

            return stopped;
        }

        void Check(string stop, PagedStream stopped)
        {
            using var opened = new FileStore(stopped);
            var seen = Read(opened, after.Keys);
            Assert.True(Same(seen, before) || Same(seen, after), $"stopped {stop}: neither as before nor as committed");
        }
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

    [Fact]
    public void Writes_in_place_that_lie_close_together_reach_the_host_as_one_with_the_bytes_between_them_as_they_were()
    {
        var host = new WatchedFile(HostPath);
        var store = new FileStore(host, 256, 4, customizer: null, reachesDevice: false);
        int Length(int record, int revision) => revision == 0 ? 20 + (record * 37 % 500) : 10 + (record * 37 % 400);
        for (var i = 0; i < 40; i++)
            store.WriteAllBytes($"r/{i}", Noise(Length(i, 0), seed: i));

        // Every other record changes, half of them in length, all within the blocks they hold.
        host.Steps.Clear();
        var transaction = store.BeginTransaction();
        for (var i = 0; i < 40; i += 2)
            store.WriteAllBytes($"r/{i}", Noise(Length(i, i % 4 / 2), seed: 100 + i), transaction);

        transaction.Commit();
        var steps = host.Steps;
        var announced = steps.IndexOf(("write", 16));

        // One write over the contents, the unchanged ones between them, and one over the inodes of the lengths that changed.
        Assert.Equal(2, steps[(announced + 2)..^1].Count);
        store.Dispose();

        using var reopened = new FileStore(HostPath);
        for (var i = 0; i < 40; i++)
        {
            var expected = i % 2 == 1 ? Noise(Length(i, 0), seed: i) : Noise(Length(i, i % 4 / 2), seed: 100 + i);
            Assert.Equal(expected, reopened.ReadAllBytes($"r/{i}"));
        }
    }

    /// <summary>
    /// A commit that changes "a" and "c" in place, with "b" untouched between them, on a host whose reads give nothing from a
    /// place on, or throw there: at the first byte of the writes' stretch, inside "b", or at the start of the last write. The
    /// store then refuses everything, in words that say a read failed.
    /// </summary>
    [Theory]
    [InlineData("a", false)]
    [InlineData("b", false)]
    [InlineData("c", false)]
    [InlineData("b", true)]
    public void A_commit_whose_host_gives_fewer_bytes_between_its_writes_than_it_holds_fails_before_it_writes_in_place(
        string cutIn, bool throws)
    {
        var host = new CutShortStream(new FileStream(HostPath, FileMode.CreateNew, FileAccess.ReadWrite));
        var store = new FileStore(host, blockSize: 256, attributeSize: 4);
        store.WriteAllBytes("a", Noise(200, seed: 1));
        store.WriteAllBytes("b", Noise(6000, seed: 2));
        store.WriteAllBytes("c", Noise(200, seed: 3));
        var (a, b, c) = (HostPlaceOf(store, "a"), HostPlaceOf(store, "b"), HostPlaceOf(store, "c"));
        Assert.True(a < b && b + 6000 <= c && c - a < 16 * 1024, $"a at {a}, b at {b}, c at {c}");

        var transaction = store.BeginTransaction();
        Overwrite("a", 0, Noise(100, seed: 4));
        Overwrite("c", 100, Noise(100, seed: 5));
        (host.CutAt, host.Throws) = (cutIn switch { "a" => a, "b" => b + 3000, _ => c + 100 }, throws);
        Assert.Contains(throws ? "the device is gone" : "gave no bytes", Assert.Throws<IOException>(transaction.Commit).Message);

        host.CutAt = long.MaxValue;
        var refusal = Assert.Throws<SaveFSException>(() => store.ReadAllBytes("b"));
        Assert.Equal(ExceptionType.InvalidOperation, refusal.ExceptionType);
        Assert.Contains("a read from the container's host that a commit needed failed", refusal.Message);
        Assert.DoesNotContain("write", refusal.Message);
        store.Dispose();

        using var reopened = new FileStore(HostPath);
        Assert.Equal(Noise(200, seed: 1), reopened.ReadAllBytes("a"));
        Assert.Equal(Noise(6000, seed: 2), reopened.ReadAllBytes("b"));
        Assert.Equal(Noise(200, seed: 3), reopened.ReadAllBytes("c"));

        void Overwrite(string path, int position, byte[] bytes)
        {
            using var file = store.OpenFile(path, OpenFileMode.Open, transaction)!;
            file.Position = position;
            file.Write(bytes);
        }
    }

    /// <summary>A change of more than 64 KB moves the file to fresh blocks, whether it starts at the file's start or not.</summary>
    [Theory]
    [InlineData(0, 65_537)]
    [InlineData(1000, 65_537)]
    [InlineData(3000, 67_000)]
    [InlineData(2000, 73_000)]
    public void A_file_that_moves_to_fresh_blocks_writes_each_of_its_bytes_there_once(int position, int length)
    {
        var host = new RecordingStream(new FileStream(HostPath, FileMode.CreateNew, FileAccess.ReadWrite));
        var store = new FileStore(host, blockSize: 256, attributeSize: 4);
        store.WriteAllBytes("a", Noise(70_000, seed: 1));
        var before = PlaceOf(store, "a").BlockPointers;

        host.Writes.Clear();
        var transaction = store.BeginTransaction();
        using (var file = store.OpenFile("a", OpenFileMode.Open, transaction)!)
        {
            file.Position = position;
            file.Write(Noise(length, seed: 2));
        }

        transaction.Commit();
        byte[] expected = [.. Noise(70_000, seed: 1), .. new byte[Math.Max(position + length - 70_000, 0)]];
        Noise(length, seed: 2).CopyTo(expected, position);
        var runs = PlaceOf(store, "a").BlockPointers.Where(run => run.BlockCount > 0).ToArray();
        Assert.NotEqual(before, PlaceOf(store, "a").BlockPointers);

        // How often each byte of the file's blocks, in the order of the file, was written by the commit.
        var counts = runs.SelectMany(run => Enumerable.Range(run.GlobalIndex, run.BlockCount))
            .SelectMany(block => Enumerable.Range(0, 256).Select(offset => BlockLocation(block) + offset))
            .Take(expected.Length)
            .Select(place => host.Writes.Count(write => write.Start <= place && place < write.End));
        Assert.All(counts, count => Assert.Equal(1, count));
        store.Dispose();

        using var reopened = new FileStore(HostPath);
        Assert.Equal(expected, reopened.ReadAllBytes("a"));
    }

    /// <summary>Where the content of a file begins in its host.</summary>
    private static long HostPlaceOf(FileStore store, string path) => BlockLocation(PlaceOf(store, path).BlockPointers[0].GlobalIndex);

    private static long BlockLocation(int block)
    {
        var (group, local) = FSEngine.GetLocalIndex(block, 256);
        return BlockGroup.GetBlockLocation(group, local, 256, 24);
    }

    private static void WriteMany(FileStore store, int others)
    {
        store.WriteAllBytes("a", Noise(200, seed: 1));
        for (var i = 0; i < others; i++)
            store.WriteAllBytes($"old/{i % 7}/{i}", Noise(20 + (i % 50), seed: 10 + i));
    }

    /// <summary>
    /// Replaces "a" and, of the others that <see cref="WriteMany"/> wrote, replaces a third, deletes a third and writes a
    /// third anew elsewhere, in one commit; answers what each of those files holds after it.
    /// </summary>
    private static Dictionary<string, byte[]?> ChangeMany(FileStore store, int others)
    {
        var after = new Dictionary<string, byte[]?>(StringComparer.Ordinal) { ["a"] = Noise(200, seed: 3) };
        var transaction = store.BeginTransaction();
        store.WriteAllBytes("a", after["a"]!, transaction);
        var paths = ChangedByMany(others);
        for (var i = 0; i < others; i++)
        {
            var content = (i % 3) switch
            {
                0 => Noise(20 + (i % 50), seed: 1000 + i),
                1 => Noise(30, seed: 2000 + i),
                _ => null,
            };

            if (content is null)
                store.Delete(paths[i + 1], SaveFSType.File, transaction);
            else
                store.WriteAllBytes(paths[i + 1], content, transaction);

            after[paths[i + 1]] = content;
        }

        transaction.Commit();
        return after;
    }

    private static string[] ChangedByMany(int others) =>
        ["a", .. Enumerable.Range(0, others).Select(i => i % 3 == 1 ? $"new/{i % 5}/{i}" : $"old/{i % 7}/{i}")];

    private static Dictionary<string, byte[]?> Read(FileStore store, IEnumerable<string> paths) =>
        paths.ToDictionary(path => path, path => store.Exists(path, SaveFSType.File) ? store.ReadAllBytes(path) : null);

    private static bool Same(Dictionary<string, byte[]?> seen, Dictionary<string, byte[]?> expected) =>
        seen.Count == expected.Count && seen.All(pair =>
            expected.TryGetValue(pair.Key, out var content) && (content ?? []).AsSpan().SequenceEqual(pair.Value ?? [])
            && (content is null) == (pair.Value is null));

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

    /// <summary>A host file whose reads give nothing from a place on, as a host that misbehaves, or one cut short, does.</summary>
    private sealed class CutShortStream(FileStream inner) : HostFile(inner)
    {
        public long CutAt { get; set; } = long.MaxValue;

        /// <summary>Whether a read that reaches <see cref="CutAt"/> throws, rather than ending there.</summary>
        public bool Throws { get; set; }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var left = CutAt - Inner.Position;
            if (Throws && left < buffer.Length)
                throw new IOException("the device is gone");

            return left <= 0 ? 0 : Inner.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
        }

        public override void Write(ReadOnlySpan<byte> buffer) => Inner.Write(buffer);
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
