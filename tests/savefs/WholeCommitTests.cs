using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace SaveFS.Tests;

/// <summary>
/// A commit under every way the host may stop: after any write, inside one (any prefix or suffix of its bytes, however
/// short), or with one of the writes since the last flush lost while the later ones stay. Whatever it was, the container
/// opens, shows the commit whole or absent across all its files, takes a further commit and opens again. So does an opening
/// that finishes a commit and stops in its turn.
/// </summary>
public sealed class WholeCommitTests
{
    // Tears of writes up to this long are tried at every byte count; of longer ones, at their half and next to both ends.
    private const int EveryCountUpTo = 64;

    private const string NewGroup = "files that take a new group";
    private const string JoinedAcross = "changes joined across a file between them";
    private const string SizesWithin = "lengths that change within their blocks";
    private const string Outgrown = "files that outgrow their blocks among others";

    private static readonly Dictionary<string, Action<FileStore, Transaction, ushort>> Changes = new()
    {
        ["several files"] = (store, transaction, _) =>
        {
            store.WriteAllBytes("notes/first", Noise(40, seed: 11), transaction);
            store.WriteAllBytes("notes/other", Noise(20, seed: 12), transaction);
            store.WriteAllBytes("cows/b", Noise(5000, seed: 13), transaction);
        },
        ["same-length replaces"] = (store, transaction, _) =>
        {
            store.WriteAllBytes("notes/first", Noise(30, seed: 21), transaction);
            store.WriteAllBytes("notes/other", Noise(44, seed: 22), transaction);
            store.WriteAllBytes("cows/a", Noise(300, seed: 23), transaction);
        },
        ["one same-length replace"] = (store, transaction, _) =>
            store.WriteAllBytes("notes/other", Noise(44, seed: 31), transaction),
        ["overwrites through a stream"] = (store, transaction, _) =>
        {
            using (var file = store.OpenFile("cows/b", OpenFileMode.Open, transaction)!)
            {
                file.Position = 1000;
                file.Write(Noise(44, seed: 41));
            }

            using (var file = store.OpenFile("notes/first", OpenFileMode.Open, transaction)!)
            {
                file.Position = 10;
                file.Write(Noise(10, seed: 42));
            }
        },
        ["appends"] = (store, transaction, _) =>
        {
            using (var file = store.OpenFile("top", OpenFileMode.Append, transaction)!)
                file.Write(Noise(10, seed: 51));

            using (var file = store.OpenFile("cows/a", OpenFileMode.Append, transaction)!)
                file.Write(Noise(1000, seed: 52));
        },
        ["renames"] = (store, transaction, _) =>
        {
            store.Move("notes/first", "cows/first", transaction: transaction);
            store.Move("cows/b", "moved/b", transaction: transaction);
        },
        ["deletes"] = (store, transaction, _) =>
        {
            store.Delete("notes/other", SaveFSType.File, transaction);
            store.Delete("cows", SaveFSType.Directory, transaction);
        },
        [NewGroup] = (store, transaction, blockSize) =>
        {
            // Each nearly as large as a file can be; together larger than the room left in the first group.
            var size = (blockSize < 1024 ? 3 : 7) * 255 * blockSize * 9 / 10;
            var groupRoom = 8 * blockSize * blockSize;
            for (var i = 0; i * size < groupRoom; i++)
                store.WriteAllBytes($"large/{i}", Noise(size, seed: 70 + i), transaction);
        },
        [JoinedAcross] = (store, transaction, _) =>
        {
            // The one in between stays as it is: the write that joins the two puts back what the host holds there.
            store.WriteAllBytes("notes/first", Noise(30, seed: 101), transaction);
            store.WriteAllBytes("cows/a", Noise(300, seed: 102), transaction);
        },
        [SizesWithin] = (store, transaction, _) =>
        {
            store.WriteAllBytes("notes/first", Noise(12, seed: 111), transaction);
            store.WriteAllBytes("notes/other", Noise(100, seed: 112), transaction);
            store.WriteAllBytes("top", Noise(200, seed: 113), transaction);
        },
        [Outgrown] = (store, transaction, blockSize) =>
        {
            // Two grow past the blocks they hold, among files stored close by, while the one between them changes in place.
            store.WriteAllBytes("notes/first", Noise((3 * blockSize) + 5, seed: 121), transaction);
            store.WriteAllBytes("notes/other", Noise(44, seed: 122), transaction);
            store.WriteAllBytes("cows/a", Noise((4 * blockSize) + 1, seed: 123), transaction);
        },
        ["a mixed transaction"] = (store, transaction, _) =>
        {
            store.WriteAllBytes("fresh/new", Noise(700, seed: 81), transaction);
            store.Delete("top", SaveFSType.File, transaction);
            store.Move("notes/other", "cows/other", transaction: transaction);
            store.WriteAllBytes("notes/first", Noise(30, seed: 82), transaction);
            using var file = store.OpenFile("cows/a", OpenFileMode.Append, transaction)!;
            file.Write(Noise(20, seed: 83));
        },
    };

    public static TheoryData<string, ushort> Cases()
    {
        var cases = new TheoryData<string, ushort>();
        foreach (var change in Changes.Keys)
        {
            // A group of blocks of 1,024 bytes holds 8 MB, which is too much to copy at every way of stopping.
            foreach (ushort blockSize in (ushort[])[128, 256, 1024])
            {
                if (change != NewGroup || blockSize < 1024)
                    cases.Add(change, blockSize);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_commit_is_whole_or_absent_across_its_files_however_the_host_stops(string change, ushort blockSize) =>
        CommitAndStop(change, blockSize, afterKill: false);

    /// <summary>
    /// The same after a process that made a commit and was killed: the opening finds the commit's announcement standing,
    /// leaves it, and the next commit takes its place.
    /// </summary>
    [Theory]
    [MemberData(nameof(CasesAfterKill))]
    public void A_commit_after_an_opening_that_found_an_announcement_standing_is_whole_or_absent(string change, ushort blockSize) =>
        CommitAndStop(change, blockSize, afterKill: true);

    /// <summary>
    /// The same after a process whose commit joined its writes in place across a file between them and was killed inside
    /// that write: the opening finishes the commit, and the next one reads back the bytes between its writes from what the
    /// torn write and the opening left.
    /// </summary>
    [Theory]
    [InlineData(128, true)]
    [InlineData(256, false)]
    [InlineData(1024, true)]
    public void A_commit_after_an_opening_that_finished_a_joined_write_torn_in_its_gap_is_whole_or_absent(
        ushort blockSize, bool prefix)
    {
        var image = Build(blockSize);
        var killed = new PagedStream(image) { Recording = true };
        var store = new FileStore(killed);
        var transaction = store.BeginTransaction();
        Changes[JoinedAcross](store, transaction, blockSize);
        transaction.Commit();

        // The last write is the joined one, over the file between the two, which lies at its middle.
        var log = killed.Log;
        var joined = log.FindLastIndex(operation => operation.Kind == HostOperation.Change.Write);
        var length = log[joined].Bytes.Length;
        Assert.True(length > blockSize + 300, $"a write in place of {length} bytes");
        var host = Replay(image, log, joined);
        host.Apply(log[joined], prefix ? 0 : length / 2, prefix ? length / 2 : length);

        host.Recording = true;
        store = new FileStore(host);
        Assert.Equal(Noise(44, seed: 2), store.ReadAllBytes("notes/other"));
        Assert.Equal(Noise(300, seed: 102), store.ReadAllBytes("cows/a"));
        CommitAndCheck(host, store, (store, transaction) => Changes[SizesWithin](store, transaction, blockSize));
    }

    public static TheoryData<string, ushort> CasesAfterKill()
    {
        var cases = new TheoryData<string, ushort>();
        foreach (var change in Changes.Keys)
            cases.Add(change, change == NewGroup ? (ushort)128 : (ushort)256);

        return cases;
    }

    /// <summary>
    /// The first commit on a container written by an earlier store, which takes the place of what its head holds: no
    /// announcement, an announcement of the form without a checksum of its own, or one that the opening finished.
    /// </summary>
    [Theory]
    [InlineData("written-before.smfs.gz")]
    [InlineData("written-today.smfs.gz")]
    [InlineData("pending-today.smfs.gz")]
    [InlineData("announced.smfs.gz")]
    [InlineData("announced-pending.smfs.gz")]
    public void The_first_commit_on_a_container_of_an_earlier_store_is_whole_or_absent(string fixture)
    {
        byte[] image;
        using (var packed = new GZipStream(File.OpenRead(Path.Combine("containers", fixture)), CompressionMode.Decompress))
        using (var unpacked = new MemoryStream())
        {
            packed.CopyTo(unpacked);
            image = unpacked.ToArray();
        }

        CommitAndStop(image, (store, transaction) =>
        {
            var name = store.Exists("notes/deep/c", SaveFSType.File) ? "notes/deep/c" : "notes/b2";
            var length = store.GetFileInfo(name).Size;
            store.WriteAllBytes(name, Noise((int)length, seed: 91), transaction);
            store.WriteAllBytes("fresh", Noise(20, seed: 92), transaction);
        });
    }

    private static void CommitAndStop(string change, ushort blockSize, bool afterKill) =>
        CommitAndStop(Build(blockSize), (store, transaction) => Changes[change](store, transaction, blockSize), afterKill);

    private static void CommitAndStop(byte[] image, Action<FileStore, Transaction> change, bool? afterKill = null)
    {
        var host = new PagedStream(image) { Recording = true };
        var store = new FileStore(host);

        // The commit comes after another, whose announcement it takes the place of; on a container of an earlier store,
        // after the opening alone.
        if (afterKill == false)
        {
            Assert.Empty(host.Log);
            store.WriteAllBytes("notes/first", Noise(30, seed: 6));
        }
        else if (afterKill == true)
        {
            // The killed commit frees the blocks that the container ended in, so that its record lies further out than
            // where the content ends when the next opening looks.
            store.WriteAllBytes("tail", Noise(3000, seed: 5));
            var killed = store.BeginTransaction();
            store.WriteAllBytes("notes/first", Noise(30, seed: 6), killed);
            store.Delete("tail", SaveFSType.File, killed);
            killed.Commit();
        }

        if (afterKill == true)
        {
            host = host.Copy();
            host.Recording = true;
            store = new FileStore(host);
            Assert.DoesNotContain(host.Log, operation => operation.Kind == HostOperation.Change.Write);
        }

        CommitAndCheck(host, store, change);
    }

    /// <summary>
    /// Commits on a store whose host holds what the opening left, then tries the commit stopped in every way: each must open
    /// to the files as they were or as committed, and take a further commit.
    /// </summary>
    private static void CommitAndCheck(PagedStream host, FileStore store, Action<FileStore, Transaction> change)
    {
        var before = Image(host);
        host.Log.Clear();
        var old = State(store);
        var transaction = store.BeginTransaction();
        change(store, transaction);
        transaction.Commit();

        store.Dispose();
        using (var reopened = new FileStore(host.Copy()))
        {
            var changed = State(reopened);
            Assert.NotEqual(old, changed);
            // The opening that finishes the commit is stopped in its turn where it has the most to do: before the first
            // write in place.
            var finishing = false;
            foreach (var (stop, stopped, clean) in Stops(before, host.Log))
                finishing |= Check(stop, stopped, old, changed, finishing: clean && !finishing);
        }
    }

    /// <summary>
    /// Every way in which the host may hold what it took when it stopped: after each write, which is a clean stop, inside
    /// each, and with each write since a flush lost where the host stops before the next flush.
    /// </summary>
    /// <remarks>Each way that leaves the host holding what another way left it holding already is passed over.</remarks>
    private static IEnumerable<(string Name, PagedStream Host, bool Clean)> Stops(byte[] image, List<HostOperation> log) =>
        AllStops(image, log).DistinctBy(stop => stop.Host.Digest());

    private static IEnumerable<(string Name, PagedStream Host, bool Clean)> AllStops(byte[] image, List<HostOperation> log)
    {
        for (var stop = 0; stop <= log.Count; stop++)
        {
            yield return ($"stopped in front of operation {stop}", Replay(image, log, stop), true);
            if (stop == log.Count || log[stop].Kind != HostOperation.Change.Write)
                continue;

            var length = log[stop].Bytes.Length;
            var counts = length <= EveryCountUpTo ? Enumerable.Range(1, length - 1) : [1, length / 2, length - 1];
            foreach (var count in counts)
            {
                var prefix = Replay(image, log, stop);
                prefix.Apply(log[stop], 0, count);
                yield return ($"write {stop} torn after its first {count} of {length} bytes", prefix, false);
                var suffix = Replay(image, log, stop);
                suffix.Apply(log[stop], length - count);
                yield return ($"write {stop} torn to its last {count} of {length} bytes", suffix, false);
            }
        }

        for (var (from, flush) = (0, 0); flush <= log.Count; flush++)
        {
            if (flush < log.Count && log[flush].Kind != HostOperation.Change.Flush)
                continue;

            for (var lost = from; lost < flush; lost++)
            {
                if (log[lost].Kind == HostOperation.Change.Write)
                    yield return ($"write {lost} lost before operation {flush}", Replay(image, log, flush, lost), false);
            }

            from = flush + 1;
        }
    }

    private static PagedStream Replay(byte[] image, List<HostOperation> log, int count, int lost = -1)
    {
        var host = new PagedStream(image);
        for (var index = 0; index < count; index++)
        {
            if (index != lost)
                host.Apply(log[index]);
        }

        return host;
    }

    /// <summary>
    /// Opens what the host holds, which must show the files as they were or as the commit left them; then commits once more.
    /// Where the opening itself writes, it may stop in all the same ways, when asked: answers whether it was.
    /// </summary>
    private static bool Check(string stop, PagedStream host, string old, string changed, bool finishing)
    {
        var opening = host.Copy();
        opening.Recording = true;
        string seen;
        try
        {
            using var store = new FileStore(opening);
            seen = State(store);
        }
        catch (Exception error)
        {
            Assert.Fail($"{stop}: the container does not open: {error.Message}");
            throw;
        }

        Assert.True(seen == old || seen == changed, $"{stop}: the files are neither as they were nor as committed:\n{seen}");
        finishing &= opening.Log.Exists(operation => operation.Kind == HostOperation.Change.Write);
        if (finishing)
        {
            var image = Image(host);
            foreach (var (again, stopped, _) in Stops(image, opening.Log))
                Check($"{stop}, then in the opening {again}", stopped, old, changed, finishing: false);
        }

        try
        {
            using (var store = new FileStore(opening))
                store.WriteAllBytes("later", Noise(500, seed: 99));

            using (var store = new FileStore(opening))
            {
                Assert.Equal(seen, State(store, except: "later"));
                Assert.Equal(Noise(500, seed: 99), store.ReadAllBytes("later"));
            }
        }
        catch (SaveFSException error)
        {
            Assert.Fail($"{stop}: the next commit fails: {error.Message}");
        }

        return finishing;
    }

    /// <summary>
    /// A container of notes, cows and a file at the top, and a directory left empty, written and closed: its host's bytes.
    /// </summary>
    private static byte[] Build(ushort blockSize)
    {
        var host = new PagedStream([]);
        using (var store = new FileStore(host, blockSize, attributeSize: 4))
        {
            store.WriteAllBytes("notes/first", Noise(30, seed: 1));
            store.WriteAllBytes("notes/other", Noise(44, seed: 2));
            store.WriteAllBytes("cows/a", Noise(300, seed: 3));
            store.WriteAllBytes("cows/b", Noise(3000, seed: 4));
            store.WriteAllBytes("top", Noise(250, seed: 5));
            store.CreateDirectory("empty");
            var transaction = store.BeginTransaction();
            using (var file = store.OpenFile("cows/a", OpenFileMode.Open, transaction)!)
                file.WriteAttributes([1, 2, 3, 4]);

            transaction.Commit();
        }

        return Image(host);
    }

    private static byte[] Image(PagedStream host)
    {
        var bytes = new byte[host.Length];
        host.Position = 0;
        host.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The directories and files of a store, each file with its length, a digest of its bytes and its attributes.</summary>
    private static string State(FileStore store, string? except = null)
    {
        var text = new StringBuilder();
        foreach (var directory in AllDirectories(store).Order(StringComparer.Ordinal))
            text.Append("directory ").AppendLine(directory);

        foreach (var file in AllFiles(store).Where(file => file != except).Order(StringComparer.Ordinal))
            text.Append(Describe(file, store.ReadAllBytes(file), store.ReadFileAttributes(file)));

        return text.ToString();
    }

    private static string Describe(string file, byte[] bytes, ReadOnlySpan<byte> attributes) =>
        $"file {file}: {bytes.Length} bytes {Convert.ToHexString(SHA256.HashData(bytes))[..16]}, {Convert.ToHexString(attributes)}\n";
}
