/*
 * Breaks containers and checks that the store either works with them or answers with a
 * SaveFSException, and with no other error. SampleContainer supplies the intact bytes. They are
 * broken by random changes in Damaged, by a set offset or length, or by WriteRecorder, which
 * replays a commit up to one of its writes. ReadAndChange then opens the result and uses it in
 * many ways, so that damage missed at the opening can still show.
 */
namespace SaveFS.Tests;

public sealed class DamageTests
{
    [Theory]
    [InlineData(128, 4000)]
    [InlineData(256, 2000)]
    [InlineData(1024, 1000)]
    public void A_damaged_container_either_works_or_raises_the_file_systems_own_error(ushort blockSize, int trials)
    {
        var (_, failures) = Damage.Check(
            Damaged(SampleContainer(blockSize), trials), ReadAndChange, error => error is SaveFSException, mostBytes: 32 << 20);

        // For 4000 trials this asks for 1000 to 3999 failures. Fewer would mean that the damage
        // misses the structures, and a failure in every trial that nothing damaged still works.
        Assert.InRange(failures, trials / 4, trials - 1);
    }

    /// <summary>Copies with a few changed bytes where the structures are, and every tenth one cut short.</summary>
    private static IEnumerable<byte[]> Damaged(byte[] intact, int trials)
    {
        // Keeps the offsets where at least one of the next four bytes is not zero, so zeros just
        // before a value count as well. The last three offsets are left out because four bytes
        // would not fit there.
        var meaningful = Enumerable.Range(0, intact.Length - 3)
            .Where(i => intact.AsSpan(i, 4).ContainsAnyExcept((byte)0))
            .ToArray();
        var random = new Random(7);
        for (var trial = 0; trial < trials; trial++)
        {
            // Trials 0, 10, 20 and so on are cut at one of these offsets. The index starts at 1,
            // so the cut is not at the first of them.
            var length = trial % 10 == 0 ? meaningful[random.Next(1, meaningful.Length)] : intact.Length;
            var bytes = intact[..length];
            // One to three places are changed, and those behind the cut are skipped, since they
            // are no longer in the array.
            foreach (var offset in random.GetItems(meaningful, random.Next(1, 4)).Where(offset => offset < length))
                bytes[offset] ^= (byte)(random.Next(2) == 0 ? 1 << random.Next(8) : random.Next(256));

            yield return bytes;
        }
    }

    [Theory]
    [InlineData(255, ExceptionType.UnknownFileFormat)]
    [InlineData(270, ExceptionType.InconsistantDataValue)]
    [InlineData(5000, ExceptionType.InconsistantDataValue)]
    public void A_container_cut_short_within_its_tables_does_not_open(int length, ExceptionType expected) =>
        Fails(expected, () => _ = new FileStore(new MemoryStream(SampleContainer()[..length])));

    [Theory]
    [InlineData(0, 0x58, ExceptionType.UnknownFileFormat)]
    [InlineData(8, 33, ExceptionType.UnknownFileFormat)]
    [InlineData(12, 0x7F, ExceptionType.InconsistantDataValue)]
    [InlineData(260, 0, ExceptionType.InconsistantDataValue)]
    public void A_container_with_a_damaged_head_does_not_open(int offset, byte value, ExceptionType expected)
    {
        var bytes = SampleContainer();
        bytes[offset] = value;
        Fails(expected, () => _ = new FileStore(new MemoryStream(bytes)));
    }

    [Theory]
    [InlineData(9, 0)]
    [InlineData(12, 0x7F)]
    [InlineData(260, 0)]
    public void An_opening_that_fails_on_a_damaged_container_leaves_its_host_file_as_it_found_it(int offset, byte value)
    {
        var folder = Directory.CreateTempSubdirectory("savefs");
        try
        {
            var host = Path.Combine(folder.FullName, "damaged.smfs");
            var bytes = SampleContainer();
            bytes[offset] = value;
            File.WriteAllBytes(host, bytes);

            // What lies behind the blocks in use that a damaged head or table shows is no free room, but what a backup of
            // the file or a closer look may still need.
            Assert.IsType<SaveFSException>(Record.Exception(() => new FileStore(host).Dispose()));
            // Comparing the whole content covers the length too, so cutting off the end would fail
            // as much as a changed byte.
            Assert.Equal(bytes, File.ReadAllBytes(host));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(128, true)]
    [InlineData(1024, false)]
    public void A_commit_cut_short_at_any_write_leaves_a_container_that_works_or_raises_the_file_systems_own_error(
        ushort blockSize, bool addsGroup)
    {
        var before = SampleContainer(blockSize);
        var recorder = new WriteRecorder();
        // The starting bytes go in before recording begins, as does the opening of the store, so
        // Writes holds just what the commit and the closing do.
        recorder.Write(before);
        using (var store = new FileStore(recorder))
        {
            recorder.IsRecording = true;
            // Declared inside the block of the store, the transaction is disposed before the store
            // is, and that commits it while recording is on.
            using var transaction = store.BeginTransaction();
            store.WriteAllBytes("a/1", Noise(30_000), transaction);
            using (var file = store.OpenFile("5", OpenFileMode.Append, transaction)!)
                file.Write(Noise(5_000, seed: 2));

            store.Move("a/b", "c/b", transaction: transaction);
            store.Delete("a/2", transaction: transaction);
            for (var i = 0; i < 40; i++)
                store.WriteAllBytes($"d/{i % 7}/{i}", Noise(300, i), transaction);

            // With blocks of 128 bytes the 90,000 bytes need more than 700 blocks, which forces a
            // new block group. The check below makes sure that the two cases really differ in
            // this.
            store.WriteAllBytes("big", Noise(addsGroup ? 90_000 : 1000, seed: 3), transaction);
        }

        Assert.Equal(addsGroup, GroupCount(recorder.ToArray()) > GroupCount(before));

        // Its fresh blocks, its record, the announcement and its writes in place, each a place to stop at.
        Assert.True(recorder.Writes.Count > 4, $"{recorder.Writes.Count} writes");
        // A cut at 3 keeps writes 0 to 2. Torn, it also keeps the first half of write 3.
        for (var cut = 0; cut < recorder.Writes.Count; cut++)
        {
            foreach (var torn in new[] { false, true })
            {
                var bytes = recorder.StateAfter(before, cut, torn);
                var error = Record.Exception(() => ReadAndChange(bytes));
                Assert.True(error is null or SaveFSException, $"cut at write {cut} (torn: {torn}): {error}");
            }
        }
    }

    private static int GroupCount(byte[] container)
    {
        using var engine = new FSEngine(new MemoryStream(container), 0, 0, null);
        return engine.Head.BlockGroupCount;
    }

    // The files hold zeros, so that the damage goes to the structures.
    private static byte[] SampleContainer(ushort blockSize = 128)
    {
        using var container = new Container(blockSize);
        foreach (var path in new[] { "a/1", "a/2", "a/b/3", "a/b/gone", "c/4", "5" })
            container.Store.WriteAllBytes(path, new byte[100]);

        // The file grows from 100 to 900 bytes and another is deleted, so the tables hold longer
        // runs and freed places besides fresh entries.
        container.Store.WriteAllBytes("a/1", new byte[900]);
        container.Store.Delete("a/b/gone");
        return container.Bytes();
    }

    private static void ReadAndChange(byte[] bytes)
    {
        // A MemoryStream made over an array cannot grow, and the store has to grow the host here,
        // so the bytes are written into an empty one.
        var host = new MemoryStream();
        host.Write(bytes);
        var store = new FileStore(host);
        foreach (var path in AllFiles(store))
            store.WriteAllBytes(path, [.. store.ReadAllBytes(path), .. new byte[2000]]);

        store.WriteAllText("a/b/new", "text");
        store.Move("a", "c/a");
        store.ClearDirectory("/");
        // Closing belongs to what is tested: an error it raises has to be a SaveFSException too.
        store.Dispose();
    }

    /// <summary>
    /// A host that notes each write and each change of length, so that a commit can be replayed up to where the process died.
    /// </summary>
    private sealed class WriteRecorder : MemoryStream
    {
        public bool IsRecording { get; set; }

        /// <summary>Bytes and where they went, or a new length without bytes.</summary>
        public List<(long Location, byte[]? Bytes)> Writes { get; } = [];

        public override void SetLength(long value)
        {
            if (IsRecording)
                Writes.Add((value, null));

            base.SetLength(value);
        }

        /// <summary>
        /// Passes on to the array version, so that a write is noted once whichever of the two the
        /// store calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (IsRecording)
                Writes.Add((Position, buffer[offset..(offset + count)]));

            base.Write(buffer, offset, count);
        }

        /// <summary>The bytes after the first writes, and half of the next one when it is torn.</summary>
        public byte[] StateAfter(byte[] before, int count, bool torn)
        {
            var state = new MemoryStream();
            state.Write(before);
            for (var i = 0; i < count + (torn ? 1 : 0); i++)
            {
                var (location, bytes) = Writes[i];
                // A change of length has no half, so it is made in full even when it is the torn
                // one.
                if (bytes is null)
                {
                    state.SetLength(location);
                    continue;
                }

                state.Position = location;
                // Of a torn write of 100 bytes the first 50 arrive, and the rest keeps what was
                // there before.
                state.Write(bytes, 0, i < count ? bytes.Length : bytes.Length / 2);
            }

            return state.ToArray();
        }
    }
}
