using System.Buffers.Binary;
using System.IO.Compression;

namespace SaveFS.Tests;

/// <summary>
/// The journal of a commit as someone who means harm sees it: file content that ends in a real record, a record behind the
/// store's own, claims of records of any size, and an opening that fails while it finishes one.
/// </summary>
public sealed class JournalTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("savefs");

    private string Saved => Path.Combine(_folder.FullName, "saved.smfs");

    private string Failed => Path.Combine(_folder.FullName, "failed.smfs");

    private string Victim => Path.Combine(_folder.FullName, "victim.smfs");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData(128)]
    [InlineData(256)]
    public void A_file_that_ends_in_the_bytes_of_a_real_pending_journal_changes_nothing_at_the_next_two_openings(
        ushort blockSize)
    {
        Build(blockSize);

        // The record's length grows with the patch: one more byte makes the record end where a block of the writer ends.
        var (record, start) = CapturePending(patchLength: 1);
        var patchLength = 1 + ((blockSize - (record.Length % blockSize)) % blockSize);
        (record, start) = CapturePending(patchLength);
        Assert.Equal(0, record.Length % blockSize);

        // The same steps on another container, then the writer's file, which lies last, takes the record as more content.
        File.Copy(Saved, Victim);
        Assert.Equal(start, new FileInfo(Victim).Length);
        using (var store = new FileStore(Victim))
        {
            using var writer = store.OpenFile("writer", OpenFileMode.Append)!;
            writer.Write(record);
        }

        Assert.Equal(record, File.ReadAllBytes(Victim)[^record.Length..]);
        for (var opening = 0; opening < 2; opening++)
        {
            using var store = new FileStore(Victim);
            Assert.False(store.Exists("renamed", SaveFSType.File));
            Assert.Equal(Noise(600, seed: 1), store.ReadAllBytes("victim"));
            Assert.Equal(Noise(1000, seed: 2), store.ReadAllBytes("other"));
            Assert.Equal(Noise(2000, seed: 3), store.ReadAllBytes("patched"));
            Assert.Equal([.. Noise(4 * blockSize, seed: 5), .. record], store.ReadAllBytes("writer"));
            BlockOwners.AssertOwned(store);
        }
    }

    [Theory]
    [InlineData(128)]
    [InlineData(1024)]
    public void A_store_that_is_never_closed_leaves_its_host_no_longer_however_often_that_happens(ushort blockSize)
    {
        var lengths = new List<long>();
        var abandoned = new List<FileStream>();
        try
        {
            for (var run = 0; run < 12; run++)
            {
                // Opened as the store opens its host, but shared, so that a store left open stands for a process that died.
                var host = new FileStream(Saved, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
                abandoned.Add(host);
                var store = new FileStore(host, blockSize);
                Assert.Equal(run == 0 ? [] : [Noise(3000, seed: run), Noise(3000, seed: run + 100)], ReadBoth(store, run));

                // Two same-length replaces apart from each other, each across sectors: one commit through the journal.
                var transaction = store.BeginTransaction();
                store.WriteAllBytes("first", Noise(3000, seed: run + 1), transaction);
                store.WriteAllBytes("last", Noise(3000, seed: run + 101), transaction);
                transaction.Commit();

                store.Flush();
                lengths.Add(host.Length);
            }
        }
        finally
        {
            abandoned.ForEach(host => host.Dispose());
        }

        // The first runs make the files and take the room of the first record; from then on every record goes where it went.
        Assert.All(lengths.Skip(3), length => Assert.Equal(lengths[2], length));
        using var reopened = new FileStore(Saved);
        Assert.Equal([Noise(3000, seed: 12), Noise(3000, seed: 112)], ReadBoth(reopened, 1));
        BlockOwners.AssertOwned(reopened);

        static byte[][] ReadBoth(FileStore store, int run) =>
            run == 0 ? [] : [store.ReadAllBytes("first"), store.ReadAllBytes("last")];
    }

    [Fact]
    public void A_record_behind_the_stores_own_pending_one_goes_at_the_first_opening_and_commits_after_it_stay()
    {
        Build(256);
        CapturePending(patchLength: 5);

        // A whole record in the older form, with a trailer, whose one write puts back the bytes it names.
        var host = File.ReadAllBytes(Failed);
        var forgedStart = host.Length;
        byte[] forged = [.. ForgedTrailerRecord(forgedStart, location: 0, host.AsSpan(0, 4))];
        File.WriteAllBytes(Failed, [.. host, .. forged]);

        using (var store = new FileStore(Failed))
        {
            Assert.Equal(Noise(1000, seed: 2), store.ReadAllBytes("renamed"));
            store.WriteAllBytes("between", Noise(700, seed: 9));
            store.WriteAllBytes("patched", Noise(2000, seed: 10));
        }

        for (var opening = 0; opening < 2; opening++)
        {
            using var store = new FileStore(Failed);
            Assert.Equal(Noise(700, seed: 9), store.ReadAllBytes("between"));
            Assert.Equal(Noise(2000, seed: 10), store.ReadAllBytes("patched"));
            Assert.Equal(Noise(1000, seed: 2), store.ReadAllBytes("renamed"));
            BlockOwners.AssertOwned(store);
        }
    }

    [Fact]
    public void A_file_that_ends_in_a_record_of_the_older_form_in_a_container_of_the_older_form_stays_content()
    {
        const ushort blockSize = 256;
        Build(blockSize);
        var host = File.ReadAllBytes(Saved);
        var victimAt = host.AsSpan().IndexOf(Noise(600, seed: 1).AsSpan(0, 64));
        var hacked = new byte[blockSize - 12 - 32];
        "victim: HACKED"u8.CopyTo(hacked);

        // The writer's content ends in a whole record that starts where the writer's file ended, in a block of its own.
        var record = ForgedTrailerRecord(host.Length, victimAt, hacked);
        using (var store = new FileStore(Saved))
        {
            using var writer = store.OpenFile("writer", OpenFileMode.Append)!;
            writer.Write(record);
        }

        // A head that announces no records at all, as those of the older form do.
        using (var stream = File.Open(Saved, FileMode.Open))
        {
            stream.Position = 16;
            stream.Write(new byte[32]);
        }

        Assert.Equal(record, File.ReadAllBytes(Saved)[^record.Length..]);
        for (var opening = 0; opening < 2; opening++)
        {
            using var store = new FileStore(Saved);
            Assert.Equal(Noise(600, seed: 1), store.ReadAllBytes("victim"));
            Assert.Equal([.. Noise(4 * blockSize, seed: 5), .. record], store.ReadAllBytes("writer"));
            BlockOwners.AssertOwned(store);
        }
    }

    [Theory]
    [InlineData(128)]
    [InlineData(256)]
    public void A_real_pending_record_of_the_older_form_is_finished_though_the_last_file_has_blocks_taken_behind_it(
        ushort blockSize)
    {
        // The last file was given more blocks than it fills, which the host does not reach yet: a commit of the older form
        // put its record where the host ended, in front of them.
        Build(blockSize);
        var announced = 0;
        for (var writesLeft = 0; ; writesLeft++)
        {
            if (Record.Exception(() => Commit(patchLength: 5, writesLeft)) is null)
                break;

            var host = File.ReadAllBytes(Failed);
            var (count, start, length) = (
                BinaryPrimitives.ReadInt32LittleEndian(host.AsSpan(20)), BinaryPrimitives.ReadInt64LittleEndian(host.AsSpan(24)),
                BinaryPrimitives.ReadInt64LittleEndian(host.AsSpan(32)));
            if (length == 0)
                continue;

            // The same container as the older form leaves it: a head that announces nothing, and the record's trailer.
            announced++;
            var trailer = new byte[32];
            "SMFJ"u8.CopyTo(trailer);
            BinaryPrimitives.WriteInt32LittleEndian(trailer.AsSpan(4), count);
            BinaryPrimitives.WriteInt64LittleEndian(trailer.AsSpan(8), start);
            BinaryPrimitives.WriteInt64LittleEndian(trailer.AsSpan(16), length);
            byte[] older = [.. host.AsSpan(0, (int)(start + length)), .. trailer];
            older.AsSpan(16, 32).Clear();
            BinaryPrimitives.WriteUInt64LittleEndian(
                older.AsSpan(older.Length - 8), Checksum(older.AsSpan((int)start, (int)length + 24)));
            // Also where the opening that finishes it fails at any write: the next finishes it alike.
            for (var finishingWrites = 0; ; finishingWrites++)
            {
                File.WriteAllBytes(Victim, older);
                var finishing = new FailingStream(File.Open(Victim, FileMode.Open)) { WritesLeft = finishingWrites };
                var failed = Record.Exception(() => new FileStore(finishing).Dispose()) is IOException;
                for (var opening = 0; opening < 2; opening++)
                {
                    using var store = new FileStore(Victim);
                    Assert.False(
                        store.Exists("other", SaveFSType.File),
                        $"the record left at write {writesLeft} was not finished after {finishingWrites} writes");
                    Assert.Equal(Noise(1000, seed: 2), store.ReadAllBytes("renamed"));
                    Assert.Equal([.. Noise(5, seed: 4), .. Noise(2000, seed: 3)[5..]], store.ReadAllBytes("patched"));
                    Assert.Equal(Noise(4 * blockSize, seed: 5), store.ReadAllBytes("writer"));
                    BlockOwners.AssertOwned(store);
                }

                if (!failed)
                    break;
            }
        }

        Assert.True(announced > 1, $"{announced} failures behind the record");
    }

    [Fact]
    public void A_record_of_the_older_form_is_finished_once_whichever_write_of_its_finishing_fails()
    {
        Build(256);
        var host = File.ReadAllBytes(Saved);
        var victimAt = host.AsSpan().IndexOf(Noise(600, seed: 1).AsSpan(0, 64));

        // In front of the pending record, whose one write puts back the bytes it names, lie bytes that also end in a whole
        // record, as the freed blocks of a file can: once its record is finished, the container no longer ends in a record.
        var hostile = ForgedTrailerRecord(host.Length, victimAt, "victim: HACKED"u8);
        var pending = ForgedTrailerRecord(host.Length + hostile.Length, location: 0, host.AsSpan(0, 4));
        Span<byte> olderHead = host.AsSpan(16, 32);
        olderHead.Clear();
        byte[] older = [.. host, .. hostile, .. pending];

        var failures = 0;
        for (var writesLeft = 0; ; writesLeft++, failures++)
        {
            File.WriteAllBytes(Failed, older);
            var failing = new FailingStream(File.Open(Failed, FileMode.Open)) { WritesLeft = writesLeft };
            if (Record.Exception(() => new FileStore(failing).Dispose()) is not { } error)
                break;

            Assert.IsType<IOException>(error);
            for (var opening = 0; opening < 2; opening++)
            {
                using var store = new FileStore(Failed);
                Assert.Equal(Noise(600, seed: 1), store.ReadAllBytes("victim"));
                BlockOwners.AssertOwned(store);
            }
        }

        Assert.True(failures > 2, $"{failures} failures");
    }

    [Fact]
    public void An_opening_that_fails_at_any_write_while_it_finishes_a_journal_leaves_it_for_the_next()
    {
        Build(256);
        CapturePending(patchLength: 5);
        var pending = File.ReadAllBytes(Failed);

        var failures = 0;
        for (var writesLeft = 0; ; writesLeft++, failures++)
        {
            File.WriteAllBytes(Failed, pending);
            var host = new FailingStream(File.Open(Failed, FileMode.Open)) { WritesLeft = writesLeft, Tears = true };
            if (Record.Exception(() => new FileStore(host).Dispose()) is not { } error)
                break;

            Assert.IsType<IOException>(error);
            AssertFinished();
        }

        Assert.True(failures > 2, $"{failures} failures");
        AssertFinished();

        void AssertFinished()
        {
            using var store = new FileStore(Failed);
            Assert.False(store.Exists("other", SaveFSType.File));
            Assert.Equal(Noise(1000, seed: 2), store.ReadAllBytes("renamed"));
            BlockOwners.AssertOwned(store);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_claim_of_a_record_of_two_gigabytes_costs_no_large_allocation(bool inTheHead)
    {
        const long HostLength = 3L << 30;
        const long Claimed = 2_000_000_000;
        using (var store = new FileStore(Saved, blockSize: 256, attributeSize: 4))
            store.WriteAllBytes("a", Noise(500, seed: 1));

        // A sparse host: the claim lies a gigabyte behind the blocks, and ends the host.
        using (var host = File.Open(Saved, FileMode.Open))
        {
            host.SetLength(HostLength);
            Span<byte> claim = stackalloc byte[32];
            "SMFJ"u8.CopyTo(claim);
            BinaryPrimitives.WriteInt32LittleEndian(claim[4..], 1);
            BinaryPrimitives.WriteInt64LittleEndian(claim[8..], HostLength - Claimed);
            BinaryPrimitives.WriteInt64LittleEndian(claim[16..], inTheHead ? Claimed : Claimed - 32);
            BinaryPrimitives.WriteUInt64LittleEndian(claim[24..], 0x0123456789ABCDEF);
            host.Position = inTheHead ? 16 : HostLength - 32;
            host.Write(claim);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var error = Record.Exception(() =>
        {
            using var store = new FileStore(Saved);
            Assert.Equal(Noise(500, seed: 1), store.ReadAllBytes("a"));
        });
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // A trailer is content; only the head announces records, and one there that is not whole was let go.
        Assert.True(allocated < (8 << 20), $"{allocated} bytes allocated");
        Assert.Null(error);
    }

    [Fact]
    public void A_damaged_container_of_the_older_form_is_refused_as_it_was_found()
    {
        // A head that announces nothing, as those of the older form do, and the container cut short in its first group.
        Build(256);
        var older = File.ReadAllBytes(Saved)[..300];
        older.AsSpan(16, 40).Clear();
        File.WriteAllBytes(Saved, older);

        Assert.IsType<SaveFSException>(Record.Exception(() => new FileStore(Saved).Dispose()));
        Assert.Equal(older, File.ReadAllBytes(Saved));
    }

    [Fact]
    public void A_host_that_ends_where_the_announced_record_of_an_earlier_store_starts_is_refused_as_it_was_found()
    {
        // Written by a store that announced a record without waiting for it to reach the device: its loss leaves the host
        // ending where the record starts, as a record finished and cut off does.
        var fixture = Path.Combine("containers", "announced-pending.smfs.gz");
        using (var packed = new GZipStream(File.OpenRead(fixture), CompressionMode.Decompress))
        using (var host = File.Create(Saved))
            packed.CopyTo(host);

        var pending = File.ReadAllBytes(Saved);
        var cut = pending[..(int)BinaryPrimitives.ReadInt64LittleEndian(pending.AsSpan(24))];
        File.WriteAllBytes(Saved, cut);

        var error = Assert.IsType<SaveFSException>(Record.Exception(() => new FileStore(Saved).Dispose()));
        Assert.Equal(ExceptionType.InconsistantDataValue, error.ExceptionType);
        Assert.Equal(cut, File.ReadAllBytes(Saved));
    }

    /// <summary>
    /// A small container: the victim, another file that the failed commit renames, one that it patches, and last the
    /// writer's, behind fillers that take the blocks up to where the host file has to grow.
    /// </summary>
    private void Build(ushort blockSize)
    {
        using (var store = new FileStore(Saved, blockSize, attributeSize: 4))
        {
            store.WriteAllBytes("victim", Noise(600, seed: 1));
            store.WriteAllBytes("other", Noise(1000, seed: 2));
            store.WriteAllBytes("patched", Noise(2000, seed: 3));
        }

        for (var filler = 0; new FileInfo(Saved).Length == 256 + (8 * blockSize * blockSize); filler++)
        {
            using var store = new FileStore(Saved);
            store.WriteAllBytes($"fill/{filler}", Noise(10 * blockSize, seed: 100 + filler));
        }

        using (var store = new FileStore(Saved))
            store.WriteAllBytes("writer", Noise(4 * blockSize, seed: 5));
    }

    /// <summary>
    /// Renames a file and patches another in place, on a copy of the saved container, failing at each write in turn until
    /// a failure leaves a journal that the next opening finishes; answers its bytes, those the copy has beyond what a
    /// commit that came back leaves, and where they lie. The copy stays as the failure left it.
    /// </summary>
    private (byte[] Record, long Start) CapturePending(int patchLength)
    {
        var committed = Commit(patchLength, int.MaxValue);
        for (var writesLeft = 0; writesLeft < 100; writesLeft++)
        {
            Assert.IsType<IOException>(Record.Exception(() => Commit(patchLength, writesLeft)));
            var host = File.ReadAllBytes(Failed);
            if (host.Length <= committed)
                continue;

            File.WriteAllBytes(Victim, host);
            bool finished;
            using (var reopened = new FileStore(Victim))
                finished = reopened.Exists("renamed", SaveFSType.File);

            File.Delete(Victim);
            if (finished)
                return (host[(int)committed..], committed);
        }

        throw new InvalidOperationException("no failure left a journal to finish");
    }

    private long Commit(int patchLength, int writesLeft)
    {
        File.Copy(Saved, Failed, overwrite: true);
        var host = new FailingStream(File.Open(Failed, FileMode.Open));
        var store = new FileStore(host);
        try
        {
            host.WritesLeft = writesLeft;
            using var transaction = store.BeginTransaction();
            store.Move("other", "renamed", transaction: transaction);
            using var file = store.OpenFile("patched", OpenFileMode.Open, transaction)!;
            file.Write(Noise(patchLength, seed: 4));
        }
        finally
        {
            store.ForceDispose();
        }

        return new FileInfo(Failed).Length;
    }

    [Theory]
    [InlineData(new[] { 5, 13, 1, 300 })]
    [InlineData(new[] { 8, 16, 200 })]
    [InlineData(new[] { 7 })]
    public void A_record_and_its_announcement_carry_the_checksums_that_stored_containers_hold_whatever_the_lengths_of_its_writes(
        int[] lengths)
    {
        // Writes far apart, so that none joins another: the record holds each after its own head, most of them ending
        // within a word.
        using var writes = new HeldWrites();
        for (var i = 0; i < lengths.Length; i++)
            writes.Add(4096L * (i + 1), Enumerable.Range(0, lengths[i]).Select(b => (byte)((b * 7) + i)).ToArray());

        using var record = Journal.Build(writes, start: 1 << 20, out var announcement);
        Assert.Equal(Checksum(record.Span), announcement.Checksum);

        var head = new byte[Journal.AnnouncementSize];
        announcement.Write(head);
        Assert.Equal(Checksum(head.AsSpan(0, 32)), BinaryPrimitives.ReadUInt64LittleEndian(head.AsSpan(32)));
    }

    /// <summary>A record in the form that ends in a trailer, with one write, whole by its checksum.</summary>
    private static byte[] ForgedTrailerRecord(long start, long location, ReadOnlySpan<byte> bytes)
    {
        var record = new byte[12 + bytes.Length + 32];
        BinaryPrimitives.WriteInt64LittleEndian(record, location);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(8), bytes.Length);
        bytes.CopyTo(record.AsSpan(12));
        var trailer = record.AsSpan(12 + bytes.Length);
        "SMFJ"u8.CopyTo(trailer);
        BinaryPrimitives.WriteInt32LittleEndian(trailer[4..], 1);
        BinaryPrimitives.WriteInt64LittleEndian(trailer[8..], start);
        BinaryPrimitives.WriteInt64LittleEndian(trailer[16..], 12 + bytes.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(trailer[24..], Checksum(record.AsSpan(0, record.Length - 8)));
        return record;
    }

    // The checksum that records carry, as the store computes it.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        const ulong Prime1 = 0xC2B2AE3D27D4EB4F;
        const ulong Prime2 = 0x165667B19E3779F9;
        var hash = 0x9E3779B97F4A7C15 ^ (ulong)bytes.Length;
        for (; bytes.Length >= 8; bytes = bytes[8..])
            hash = ulong.RotateLeft(hash ^ (BinaryPrimitives.ReadUInt64LittleEndian(bytes) * Prime1), 31) * Prime2;

        foreach (var b in bytes)
            hash = ulong.RotateLeft(hash ^ (b * Prime1), 31) * Prime2;

        hash ^= hash >> 33;
        hash *= Prime2;
        return hash ^ (hash >> 29);
    }
}
