/*
 * Lets a commit fail at one host write after another and checks what the reopened container holds.
 * A test builds a container at Saved, and each run works on a fresh copy of it at HostPath, opened
 * through a FailingStream whose WritesLeft says how many writes still succeed. A first run without
 * a limit counts the writes, and the next ones fail at each of them in turn, which FailAtEachWrite
 * and Change do for most tests. The container is then opened again from its path, and its files
 * are compared with their states before and after the commit.
 */
namespace SaveFS.Tests;

/// <summary>
/// A commit whose host write fails leaves each file with its old content, attributes and name or its new, never a mix, and no
/// block taken that no file uses.
/// </summary>
public sealed class FailedCommitTests : IDisposable
{
    /// <summary>
    /// Four bytes long, because the containers here are made with an attribute size of 4.
    /// </summary>
    private static readonly byte[] OldAttributes = [1, 2, 3, 4];
    private static readonly byte[] NewAttributes = [5, 6, 7, 8];

    /// <summary>
    /// The test framework makes a new instance for each case, so cases do not share these files.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("savefs");

    /// <summary>
    /// Holds the container as it was before the commit under test. The runs write to the copy at
    /// HostPath and leave this one alone, or later runs would start from a changed state.
    /// </summary>
    private string Saved => Path.Combine(_folder.FullName, "saved.smfs");

    private string HostPath => Path.Combine(_folder.FullName, "host.smfs");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData(128)]
    [InlineData(256)]
    public void A_commit_that_fails_at_any_host_write_leaves_every_file_old_or_new_in_a_container_that_goes_on(
        ushort blockSize)
    {
        var before = new Dictionary<string, (byte[] Content, byte[] Attributes)>();
        using (var store = new FileStore(Saved, blockSize, attributeSize: 4))
        {
            // The names tell what Commit does to the files: "shorter" goes from 1000 to 600 bytes,
            // "longer" to 3000, "same" keeps its length, and "kept" is not touched.
            foreach (var (path, length, seed) in new[] { ("shorter", 1000, 1), ("longer", 1000, 2), ("same", 1000, 3),
                         ("patched", 2000, 4), ("appended", 700, 5), ("kept", 900, 6) })
                Write(store, path, OldAttributes, Noise(length, seed));

            // Three runs, each closed by another file, so that a rewrite spans them and growth reorganises them.
            foreach (var path in new[] { "spread", "grown" })
            {
                // After each append a fence file takes the blocks that follow, so the next append
                // has to start a new run elsewhere. The three appends make 600 + 1000 + 1000 =
                // 2600 bytes.
                for (var i = 0; i < 3; i++)
                {
                    Append(store, path, Noise(i == 0 ? 600 : 1000, seed: 30 + i));
                    Write(store, $"{path}-fence{i}", OldAttributes, Noise(100, seed: 40 + i));
                }

                // Makes sure that the layout came out as meant. Without three runs the commit
                // would not reach the cases that these files are for.
                Assert.Equal(3, PlaceOf(store, path).BlockPointers.Count(run => run.BlockCount > 0));
            }

            foreach (var path in AllFiles(store))
                before[path] = (store.ReadAllBytes(path), store.ReadFileAttributes(path).ToArray());
        }

        File.Copy(Saved, HostPath);
        // This run has no limit: it gives the state each file should reach and the number of
        // writes to fail at.
        var after = Commit(new FailingStream(File.Open(HostPath, FileMode.Open)), before, out var writes);
        Assert.True(writes > 4, $"{writes} writes");
        for (var failAt = 0; failAt < writes; failAt++)
        {
            File.Copy(Saved, HostPath, overwrite: true);
            var host = new FailingStream(File.Open(HostPath, FileMode.Open)) { WritesLeft = failAt };
            // The error of the host has to reach the caller as it is. A commit that hid it would
            // look successful.
            Assert.True(Record.Exception(() => Commit(host, before, out _)) is IOException, $"no failure at write {failAt}");

            using var reopened = new FileStore(HostPath);
            foreach (var (path, old) in before)
            {
                // Content and attributes are compared as a pair, so new content with old
                // attributes fails. Files are judged one by one here, while AssertWholeOrAbsent
                // also wants them all on one side.
                var found = (reopened.ReadAllBytes(path), reopened.ReadFileAttributes(path).ToArray());
                Assert.True(
                    Same(found, old) || Same(found, after[path]), $"{path} is neither old nor new after {failAt} writes");
            }

            BlockOwners.AssertOwned(reopened);
            // The container has to take new work after the failure: a new file and a rewrite, both
            // read back.
            reopened.WriteAllBytes("later", Noise(5000, seed: 20));
            Write(reopened, "shorter", NewAttributes, Noise(3000, seed: 21));
            Assert.Equal(Noise(5000, seed: 20), reopened.ReadAllBytes("later"));
            Assert.Equal(Noise(3000, seed: 21), reopened.ReadAllBytes("shorter"));
        }
    }

    [Theory]
    [InlineData(128, false)]
    [InlineData(256, true)]
    [InlineData(1024, false)]
    public void A_store_that_failed_a_write_refuses_all_until_reopened_and_the_reopened_one_holds_each_file_old_or_new(
        ushort blockSize, bool torn)
    {
        // A null state means that there is no such file, which lets the same comparison handle
        // deleted and created files.
        Dictionary<string, (byte[] Content, byte[] Attributes)?> before = new()
        {
            ["kept"] = (Noise(700, seed: 1), OldAttributes),
            ["gone"] = (Noise(1500, seed: 2), OldAttributes),
            ["named/old"] = (Noise(900, seed: 3), OldAttributes),
            ["rewritten"] = (Noise(1200, seed: 4), OldAttributes),
            ["replaced"] = (Noise(3 * blockSize, seed: 5), OldAttributes),
            ["source"] = (Noise(400, seed: 6), OldAttributes),
        };
        WriteAll(blockSize, before);
        // Starts from a copy of the state before, so files that are not named here have to stay as
        // they were. The copied file is expected with four zero bytes as attributes, although its
        // source has others.
        var after = new Dictionary<string, (byte[] Content, byte[] Attributes)?>(before)
        {
            ["gone"] = null,
            ["named/old"] = null,
            ["named/new"] = before["named/old"],
            ["rewritten"] = (Noise(2600, seed: 7), NewAttributes),
            ["replaced"] = (Noise(3 * blockSize, seed: 8), OldAttributes),
            ["made/one"] = (Noise(5000, seed: 9), NewAttributes),
            ["copy"] = (Noise(400, seed: 6), new byte[4]),
        };

        void Mix(FileStore store)
        {
            // Disposing the transaction at the end of the method commits it, so a failing host
            // write can surface there.
            using var transaction = store.BeginTransaction();
            store.Delete("gone", transaction: transaction);
            store.Move("named/old", "named/new", transaction: transaction);
            Write(store, "rewritten", NewAttributes, after["rewritten"]!.Value.Content, transaction);
            store.WriteAllBytes("replaced", after["replaced"]!.Value.Content, transaction);
            Write(store, "made/one", NewAttributes, after["made/one"]!.Value.Content, transaction);
            store.Copy("source", "copy", transaction: transaction);
        }

        // Counts the host writes of the commit on a copy of its own, as the upper bound for the
        // loop.
        var writes = Change(Mix, int.MaxValue, torn);
        for (var failAt = 0; failAt < writes; failAt++)
        {
            File.Copy(Saved, HostPath, overwrite: true);
            var host = new FailingStream(File.Open(HostPath, FileMode.Open)) { Tears = torn };
            var store = new FileStore(host);
            var open = store.BeginTransaction();
            // A second transaction with a change of its own is open while the other one fails. Its
            // content, made with seed 10, must not turn up after the reopening.
            store.WriteAllBytes("kept", Noise(700, seed: 10), open);
            // Set after the opening and the other transaction's write, so that the limit is spent
            // on the failing commit alone.
            host.WritesLeft = failAt;
            Assert.IsType<IOException>(Record.Exception(() => Mix(store)));
            // The host works again from here on, so the refusals below come from the store and not
            // from the stream.
            host.WritesLeft = int.MaxValue;

            // The store's own error, for the transaction left open, for a new commit and for reads of all kinds.
            Fails(ExceptionType.InvalidOperation, open.Rollback);
            Fails(ExceptionType.InvalidOperation, () => store.WriteAllBytes("later", Noise(100, seed: 11)));
            Fails(ExceptionType.InvalidOperation, () => store.ReadAllBytes("kept"));
            Fails(ExceptionType.InvalidOperation, () => store.Exists("kept", SaveFSType.File));
            Fails(ExceptionType.InvalidOperation, () => AllFiles(store));
            Fails(ExceptionType.InvalidOperation, store.Flush);
            // Closing has to work even in this state, since the host file must be free for the
            // next opening.
            store.Dispose();

            using var reopened = new FileStore(HostPath);
            // The old and the new state of "kept" are the same here, so this also checks that the
            // change left open is gone.
            AssertWholeOrAbsent(reopened, failAt, before, after);
            reopened.WriteAllBytes("later", Noise(100, seed: 11));
            Assert.Equal(Noise(100, seed: 11), reopened.ReadAllBytes("later"));
        }
    }

    [Fact]
    public void What_the_store_handed_out_before_a_failed_write_refuses_as_the_store_does_until_it_is_reopened()
    {
        using (var store = new FileStore(Saved, 256, attributeSize: 4))
        {
            store.WriteAllBytes("d/gone", Noise(300, seed: 1));
            store.WriteAllBytes("d/kept", Noise(300, seed: 2));
        }

        File.Copy(Saved, HostPath);
        var host = new FailingStream(File.Open(HostPath, FileMode.Open));
        var failed = new FileStore(host);
        // These objects are fetched while the store still works. The point is that they do not go
        // on answering from what they remember.
        var (directory, root, file) = (failed.GetDirectoryInfo("d"), failed.GetDirectoryInfo("/"), failed.GetFileInfo("d/gone"));
        var other = failed.BeginTransaction();
        var transaction = failed.BeginTransaction();
        failed.WriteAllBytes("d/made", Noise(900, seed: 3), transaction);
        failed.Delete("d/gone", transaction: transaction);
        var reading = failed.OpenFile("d/kept", OpenFileMode.Open)!;
        var growing = failed.OpenFile("d/made", OpenFileMode.Append, transaction)!;
        // Written through a stream that is still open when the commit is tried, so the stream too
        // holds a state that did not reach the container.
        growing.Write(Noise(100, seed: 4));
        // The first host write of the commit fails, so nothing of it gets into the file.
        host.WritesLeft = 0;
        Assert.IsType<IOException>(Record.Exception(transaction.Commit));
        host.WritesLeft = int.MaxValue;

        // The listings, the descriptions and the transaction whose commit failed would show what the container does not hold.
        var calls = new Dictionary<string, Action>
        {
            ["list a directory"] = () => directory.GetFiles(),
            ["list the root"] = () => root.GetDirectories(topDirectoryOnly: false),
            ["name a directory"] = () => _ = directory.Name,
            ["look for a file"] = () => _ = file.Exists,
            ["read a file's attributes"] = () => _ = file.Attributes.Length,
            ["open a file by its description"] = () => file.Open(),
            ["open a file by its directory"] = () => failed.OpenFile(directory, "kept", OpenFileMode.Open),
            ["move a file by its description"] = () => failed.Move(file, "moved"),
            ["measure a stream opened to read"] = () => _ = reading.Length,
            ["measure a stream of the failed transaction"] = () => _ = growing.Length,
            ["seek to the end of a stream"] = () => growing.Seek(0, SeekOrigin.End),
            ["ask where a stream stands"] = () => _ = reading.Position,
            ["commit the failed transaction"] = transaction.Commit,
            ["roll the failed transaction back"] = transaction.Rollback,
            ["dispose of the failed transaction"] = transaction.Dispose,
            ["commit another transaction"] = other.Commit,
            ["dispose of another transaction"] = other.Dispose,
        };
        foreach (var (call, act) in calls)
        {
            // Asked twice, because a first refusal could leave an object marked as finished, and
            // the second call would then pass without an error.
            for (var time = 0; time < 2; time++)
            {
                var error = Record.Exception(act);
                Assert.True(
                    error is SaveFSException { ExceptionType: ExceptionType.InvalidOperation },
                    $"{call}, time {time + 1}: {error?.GetType().Name ?? "no error"} {(error as SaveFSException)?.ExceptionType}");
            }
        }

        // Disposing the streams and the store has to stay quiet, the store even the second time,
        // and has to release the host file before it is opened again.
        reading.Dispose();
        growing.Dispose();
        failed.Dispose();
        failed.Dispose();
        using var reopened = new FileStore(HostPath);
        // The deleted file is back and the made one is missing, so no part of the commit took
        // effect. The file can then be made anew.
        Assert.Equal(["d/gone", "d/kept"], AllFiles(reopened));
        reopened.WriteAllBytes("d/made", Noise(900, seed: 3));
        Assert.Equal(Noise(900, seed: 3), reopened.ReadAllBytes("d/made"));
    }

    [Fact]
    public void A_file_deleted_and_made_again_in_one_transaction_keeps_its_old_content_when_the_commit_fails()
    {
        using (var store = new FileStore(Saved, blockSize: 256, attributeSize: 4))
            Write(store, "note", OldAttributes, Noise(200, seed: 1));

        // The new file takes the inode that the old one frees, while the stored inode still points at the old blocks.
        static void Replace(FileStore store)
        {
            // Deleting and writing share one transaction, so a failure must not leave the time
            // between them, when there is no note, as the result.
            using var transaction = store.BeginTransaction();
            store.Delete("note", SaveFSType.File, transaction);
            Write(store, "note", NewAttributes, Noise(400, seed: 2), transaction);
        }

        FailAtEachWrite(Replace, (reopened, failAt) =>
        {
            var found = (reopened.ReadAllBytes("note"), reopened.ReadFileAttributes("note").ToArray());
            // Both the content and the attributes differ between the two versions, so a mix of
            // them matches neither.
            Assert.True(
                Same(found, (Noise(200, seed: 1), OldAttributes)) || Same(found, (Noise(400, seed: 2), NewAttributes)),
                $"the note is neither old nor new after {failAt} writes");
            BlockOwners.AssertOwned(reopened);
        });
    }

    [Fact]
    public void A_commit_that_fails_after_deleting_a_file_and_writing_others_leaves_the_deleted_file_whole_or_gone()
    {
        using (var store = new FileStore(Saved, 128, attributeSize: 4))
        {
            store.WriteAllBytes("victim", Noise(2000, seed: 1));
            store.WriteAllBytes("other", Noise(100, seed: 2));
        }

        var writes = FailAtEachWrite(
            store =>
            {
                using var transaction = store.BeginTransaction();
                // The fresh file needs 4000 bytes, twice what the victim gives up. If the victim's
                // blocks were overwritten before the delete is certain, a failure would leave it
                // damaged, and the check below would see that.
                store.Delete("victim", transaction: transaction);
                store.WriteAllBytes("fresh", Noise(4000, seed: 3), transaction);
            },
            (reopened, _) =>
            {
                // Either outcome is allowed for the victim, but if its name is still there its
                // content has to be whole.
                if (reopened.Exists("victim", SaveFSType.File))
                    Assert.Equal(Noise(2000, seed: 1), reopened.ReadAllBytes("victim"));

                Assert.Equal(Noise(100, seed: 2), reopened.ReadAllBytes("other"));
                BlockOwners.AssertOwned(reopened);
            });
        // A commit with few writes would leave the loop few places to fail at and the test little
        // to show.
        Assert.True(writes > 3, $"{writes} writes");
    }

    [Theory]
    [InlineData(128, false)]
    [InlineData(128, true)]
    [InlineData(256, false)]
    public void A_commit_that_creates_deletes_and_renames_files_is_whole_or_absent_after_a_failure_at_any_write(
        ushort blockSize, bool torn)
    {
        Dictionary<string, (byte[] Content, byte[] Attributes)?> before = new()
        {
            ["keep"] = (Noise(500, seed: 1), OldAttributes),
            ["gone/x"] = (Noise(1500, seed: 2), OldAttributes),
            ["gone/y"] = (Noise(300, seed: 3), OldAttributes),
            ["names/old"] = (Noise(800, seed: 4), OldAttributes),
            ["names/away"] = (Noise(600, seed: 5), OldAttributes),
            ["rewritten"] = (Noise(1000, seed: 6), OldAttributes),
            ["patched"] = (Noise(1200, seed: 7), OldAttributes),
        };
        WriteAll(blockSize, before);

        // The new files take the inodes and entries that the deleted ones free; with small blocks the commit adds a group.
        byte[] patched = [.. before["patched"]!.Value.Content];
        // The spread above copied the content, so the state before keeps the old bytes while 600
        // to 629 change here.
        Noise(30, seed: 14).CopyTo(patched, 600);
        // With blocks of 128 bytes the two large files take 97,000 + 40,000 bytes, which is 758 +
        // 313 = 1071 blocks. With 256 they stay small, so the commit is tested with and without a
        // new group.
        var after = new Dictionary<string, (byte[] Content, byte[] Attributes)?>(before)
        {
            ["gone/x"] = null,
            ["gone/y"] = null,
            ["gone/z"] = (Noise(700, seed: 10), NewAttributes),
            ["made/small"] = (Noise(50, seed: 11), NewAttributes),
            ["made/large"] = (Noise(blockSize == 128 ? 97_000 : 3000, seed: 12), NewAttributes),
            ["made/more"] = (Noise(blockSize == 128 ? 40_000 : 100, seed: 13), NewAttributes),
            ["names/old"] = null,
            ["names/new"] = before["names/old"],
            ["names/away"] = null,
            ["far/deeper/away"] = before["names/away"],
            ["rewritten"] = (Noise(2500, seed: 15), NewAttributes),
            ["patched"] = (patched, OldAttributes),
        };

        void Change(FileStore store)
        {
            using var transaction = store.BeginTransaction();
            store.Delete("gone/x", transaction: transaction);
            store.Delete("gone/y", transaction: transaction);
            store.Move("names/old", "names/new", transaction: transaction);
            store.Move("names/away", "far/deeper/away", transaction: transaction);
            foreach (var path in new[] { "gone/z", "made/small", "made/large", "made/more", "rewritten" })
                Write(store, path, NewAttributes, after[path]!.Value.Content, transaction);

            // The file is declared after the transaction and therefore disposed before it, so the
            // patch is complete when the transaction commits.
            using var file = store.OpenFile("patched", OpenFileMode.Open, transaction)!;
            file.Position = 600;
            file.Write(Noise(30, seed: 14));
        }

        var writes = FailAtEachWrite(Change, torn, (reopened, failAt) =>
        {
            AssertWholeOrAbsent(reopened, failAt, before, after);

            // The reopened container has to go on working: one file is added and one deleted, and
            // the bitmaps are checked once more after that.
            reopened.WriteAllBytes("later/one", Noise(5000, seed: 20));
            reopened.Delete("keep");
            Assert.Equal(Noise(5000, seed: 20), reopened.ReadAllBytes("later/one"));
            BlockOwners.AssertOwned(reopened);
        });
        Assert.True(writes > 6, $"{writes} writes");
    }

    [Theory]
    [InlineData(128, false)]
    [InlineData(256, true)]
    public void Renames_over_files_and_files_made_and_unmade_in_one_commit_are_whole_or_absent_after_a_failure(
        ushort blockSize, bool torn)
    {
        Dictionary<string, (byte[] Content, byte[] Attributes)?> before = new()
        {
            ["over/source"] = (Noise(900, seed: 1), OldAttributes),
            ["over/target"] = (Noise(1300, seed: 2), OldAttributes),
            ["swap/a"] = (Noise(400, seed: 3), OldAttributes),
            ["swap/b"] = (Noise(700, seed: 4), NewAttributes),
            ["copied"] = (Noise(600, seed: 5), OldAttributes),
        };
        WriteAll(blockSize, before);

        // Names used just on the way, "swap/t" and "made/early", are in neither state, so
        // AssertWholeOrAbsent reports them if they are left behind. "brief" is listed as absent
        // both before and after.
        var after = new Dictionary<string, (byte[] Content, byte[] Attributes)?>(before)
        {
            ["over/source"] = null,
            ["over/target"] = before["over/source"],
            ["swap/a"] = before["swap/b"],
            ["swap/b"] = before["swap/a"],
            ["brief"] = null,
            ["made/moved"] = (Noise(2200, seed: 7), NewAttributes),
            ["copy/of"] = (Noise(600, seed: 5), new byte[4]),
        };

        static void Change(FileStore store)
        {
            using var transaction = store.BeginTransaction();
            // The target exists, so the move replaces it: the target's blocks become free and the
            // source's content gets its name.
            store.Move("over/source", "over/target", transaction: transaction);
            // Three moves through a third name swap the two files. They have to count as one
            // change, since after the first one alone "swap/a" would be missing.
            store.Move("swap/a", "swap/t", transaction: transaction);
            store.Move("swap/b", "swap/a", transaction: transaction);
            store.Move("swap/t", "swap/b", transaction: transaction);
            // The file takes blocks and an inode and gives them back before the commit, so none of
            // them may stay taken.
            Write(store, "brief", NewAttributes, Noise(3000, seed: 6), transaction);
            store.Delete("brief", transaction: transaction);
            Write(store, "made/early", NewAttributes, Noise(2200, seed: 7), transaction);
            store.Move("made/early", "made/moved", transaction: transaction);
            store.Copy("copied", "copy/of", transaction: transaction);
        }

        var writes = FailAtEachWrite(Change, torn, (reopened, failAt) =>
        {
            AssertWholeOrAbsent(reopened, failAt, before, after);
            reopened.WriteAllBytes("later", Noise(5000, seed: 20));
            Assert.Equal(Noise(5000, seed: 20), reopened.ReadAllBytes("later"));
            BlockOwners.AssertOwned(reopened);
        });
        Assert.True(writes > 2, $"{writes} writes");
    }

    [Fact]
    public void A_commit_that_fails_behind_its_journal_is_refused_by_its_store_and_finished_once_by_the_next_opening()
    {
        using (var store = new FileStore(Saved, 256, attributeSize: 4))
        {
            store.WriteAllBytes("a", Noise(300, seed: 1));
            store.WriteAllBytes("b", Noise(300, seed: 2));
        }

        static void Change(FileStore store)
        {
            using var transaction = store.BeginTransaction();
            store.Delete("a", transaction: transaction);
            store.Move("b", "d/b", transaction: transaction);
            store.WriteAllBytes("c", Noise(900, seed: 3), transaction);
        }

        // The first pass takes either outcome. Whether "a" is gone decides which state the rest
        // has to match.
        var writes = FailAtEachWrite(Change, (reopened, _) => AssertChanged(reopened, !reopened.Exists("a", SaveFSType.File)));
        var behindJournal = 0;
        for (var failAt = 0; failAt < writes; failAt++)
        {
            File.Copy(Saved, HostPath, overwrite: true);
            var host = new FailingStream(File.Open(HostPath, FileMode.Open));
            var store = new FileStore(host);
            host.WritesLeft = failAt;
            Assert.Throws<IOException>(() => Change(store));
            host.WritesLeft = int.MaxValue;
            // Read from the host before the store is closed, so that it shows what the failed
            // commit itself left in the head.
            var announced = IsAnnounced(host);
            Fails(ExceptionType.InvalidOperation, () => store.ReadAllBytes("b"));
            Fails(ExceptionType.InvalidOperation, () => store.WriteAllBytes("e", Noise(100, seed: 4)));
            store.Dispose();
            // Without the announcement the commit did not happen, and the pass above has covered
            // that. The rest is about commits that the next opening must finish.
            if (!announced)
                continue;

            behindJournal++;
            // The opening has to finish the commit before anything is read. Then "c", which that
            // commit made, is deleted and "e" is written.
            using (var reopened = new FileStore(HostPath))
            {
                AssertChanged(reopened, changed: true);
                reopened.WriteAllBytes("e", Noise(100, seed: 4));
                reopened.Delete("c");
            }

            // If the record were applied a second time here, "c" would come back, and "e" might be
            // lost.
            using var again = new FileStore(HostPath);
            Assert.False(again.Exists("c", SaveFSType.File));
            Assert.Equal(Noise(100, seed: 4), again.ReadAllBytes("e"));
        }

        // Without this the test could pass with the loop skipping each failure, and show nothing
        // about finishing a commit.
        Assert.True(behindJournal > 0, "no commit failed behind its journal");

        void AssertChanged(FileStore reopened, bool changed)
        {
            Assert.Equal(!changed, reopened.Exists("a", SaveFSType.File));
            Assert.Equal(Noise(300, seed: 2), reopened.ReadAllBytes(changed ? "d/b" : "b"));
            Assert.Equal(changed, reopened.Exists("c", SaveFSType.File));
            if (changed)
                Assert.Equal(Noise(900, seed: 3), reopened.ReadAllBytes("c"));

            BlockOwners.AssertOwned(reopened);
        }
    }

    /// <summary>Whether the head of a container announces the record of a commit that is still to be finished.</summary>
    internal static bool IsAnnounced(Stream host)
    {
        Span<byte> length = stackalloc byte[8];
        // Eight bytes of the head at offset 32 are zero as long as nothing is announced. Reading
        // them moves the position of the stream.
        host.Position = 32;
        host.ReadExactly(length);
        return length.IndexOfAnyExcept((byte)0) >= 0;
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(120, 16)]
    [InlineData(100, 300)]
    public void A_patch_that_keeps_length_and_attributes_is_old_or_new_after_a_failure_at_any_write(int at, int length)
    {
        using (var store = new FileStore(Saved, 128, attributeSize: 4))
        {
            Write(store, "file", OldAttributes, Noise(1000, seed: 1));
            Write(store, "file2", OldAttributes, Noise(1000, seed: 2));
        }

        var patched = Noise(1000, seed: 1);
        // With blocks of 128 bytes, 10 bytes at 0 stay within the first 128, 16 bytes at 120 cross
        // into the next, and 300 bytes at 100 reach from there to byte 399, over four such
        // stretches.
        Noise(length, seed: 5).CopyTo(patched, at);
        FailAtEachWrite(
            store =>
            {
                using var transaction = store.BeginTransaction();
                // The other file changes its content and attributes in the same commit, so that
                // the patch is not its only work.
                Write(store, "file2", NewAttributes, Noise(1000, seed: 3), transaction);
                using var file = store.OpenFile("file", OpenFileMode.Open, transaction)!;
                file.Position = at;
                file.Write(Noise(length, seed: 5));
            },
            (reopened, failAt) =>
            {
                var found = reopened.ReadAllBytes("file");
                Assert.True(
                    found.AsSpan().SequenceEqual(patched) || found.AsSpan().SequenceEqual(Noise(1000, seed: 1)), $"{failAt}");
                // The attributes are the same before and after, so they have one right value
                // whichever content is found.
                Assert.Equal(OldAttributes, reopened.ReadFileAttributes("file").ToArray());
            });
    }

    public static TheoryData<ushort, int, string> SameLengthReplaces()
    {
        var cases = new TheoryData<ushort, int, string>();
        foreach (ushort blockSize in new[] { 128, 256, 1024 })
        {
            // For blocks of 128 bytes the lengths are 100, 228, 640 and 32,640: less than a block,
            // a block and a part, whole blocks, and a long run. Three block sizes, four lengths
            // and three ways of writing make 36 cases.
            foreach (var length in new[] { 100, blockSize + 100, 5 * blockSize, 255 * blockSize })
            {
                foreach (var path in new[] { "whole", "transaction", "stream" })
                    cases.Add(blockSize, length, path);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(SameLengthReplaces))]
    public void A_replace_of_the_same_length_torn_by_a_power_cut_leaves_the_file_old_or_new(
        ushort blockSize, int length, string path)
    {
        using (var store = new FileStore(Saved, blockSize, attributeSize: 4))
        {
            // The files on either side are not part of the replace. They are read back later to
            // show that no write ran over its borders.
            store.WriteAllBytes("before", Noise(150, seed: 1));
            store.WriteAllBytes("file", Noise(length, seed: 2));
            store.WriteAllBytes("after", Noise(150, seed: 3));
        }

        void Replace(FileStore store)
        {
            // The same bytes arrive in three ways: in one call with a commit of its own, in one
            // call inside a transaction, and through a stream.
            var content = Noise(length, seed: 4);
            if (path == "whole")
            {
                store.WriteAllBytes("file", content);
                return;
            }

            using var transaction = store.BeginTransaction();
            if (path == "transaction")
            {
                store.WriteAllBytes("file", content, transaction);
                return;
            }

            // Opened without truncating, so the stream writes over the old content from the start,
            // and the equal length leaves no old bytes behind.
            using var file = store.OpenFile("file", OpenFileMode.Open, transaction)!;
            file.Write(content);
        }

        FailAtEachWrite(Replace, torn: true, (reopened, failAt) =>
        {
            var found = reopened.ReadAllBytes("file");
            Assert.True(
                found.AsSpan().SequenceEqual(Noise(length, seed: 2)) || found.AsSpan().SequenceEqual(Noise(length, seed: 4)),
                $"the file is part old, part new after {failAt} writes");
            Assert.Equal(Noise(150, seed: 1), reopened.ReadAllBytes("before"));
            Assert.Equal(Noise(150, seed: 3), reopened.ReadAllBytes("after"));
        });
    }

    [Theory]
    [InlineData(128, 4, 120)]
    [InlineData(256, 2, 230)]
    public void Small_files_side_by_side_replaced_in_one_commit_are_each_old_or_new_after_a_power_cut(
        ushort blockSize, int count, int length)
    {
        // One block each, side by side; the last of them, or the first, reaches into the next sector of the host.
        using (var store = new FileStore(Saved, blockSize, attributeSize: 4))
        {
            // Four records of 120 bytes leave 8 unused bytes in each block of 128, and two of 230
            // leave 26 in each block of 256. Either way the blocks add up to 512 bytes.
            for (var i = 0; i < count; i++)
                store.WriteAllBytes($"record/{i}", Noise(length, seed: i));
        }

        // Their writes join through the zeros behind each record, into one write over two sectors.
        FailAtEachWrite(
            store =>
            {
                using var transaction = store.BeginTransaction();
                for (var i = 0; i < count; i++)
                    store.WriteAllBytes($"record/{i}", Noise(length, seed: 50 + i), transaction);
            },
            torn: true,
            (reopened, failAt) =>
            {
                // Each record may be old or new on its own, but none may hold a mix of both.
                for (var i = 0; i < count; i++)
                {
                    var found = reopened.ReadAllBytes($"record/{i}");
                    Assert.True(
                        found.AsSpan().SequenceEqual(Noise(length, seed: i))
                        || found.AsSpan().SequenceEqual(Noise(length, seed: 50 + i)),
                        $"record {i} is part old, part new after {failAt} writes");
                }
            });
    }

    /// <summary>
    /// Files around one between them, changing their lengths within their blocks in one commit, whose writes in place join
    /// across the one between: each is old or new after a power cut at any write, that one keeps its bytes, and the reopened
    /// store takes the next such commit, which reads the bytes between its writes back from what the cut left.
    /// </summary>
    [Theory]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(1024)]
    public void Files_that_change_length_around_one_between_are_each_old_or_new_after_a_power_cut_and_the_next_commit_holds(
        ushort blockSize)
    {
        // For blocks of 128 bytes these are 108, 30 and 168 bytes in one, one and two blocks. The
        // new lengths, 64 and 138 for the first and the last, need as many blocks as before.
        int[] lengths = [blockSize - 20, 30, blockSize + 40];
        using (var store = new FileStore(Saved, blockSize, attributeSize: 4))
        {
            for (var i = 0; i < lengths.Length; i++)
                store.WriteAllBytes($"record/{i}", Noise(lengths[i], seed: i));
        }

        FailAtEachWrite(store => Change(store, seed: 50), torn: true, (reopened, failAt) =>
        {
            // These two are the ones that the commit writes. The one between them has a single
            // right content and is checked after the loop.
            foreach (var i in (int[])[0, 2])
            {
                var found = reopened.ReadAllBytes($"record/{i}");
                Assert.True(
                    found.AsSpan().SequenceEqual(Noise(lengths[i], seed: i)) || found.AsSpan().SequenceEqual(New(i, 50)),
                    $"record {i} is part old, part new after {failAt} writes");
            }

            Assert.Equal(Noise(30, seed: 1), reopened.ReadAllBytes("record/1"));
            // Runs on the reopened store without a failing host, so it has to succeed in full. A
            // wrong byte left between the writes would show up in "record/1".
            Change(reopened, seed: 60);
            Assert.Equal(New(0, 60), reopened.ReadAllBytes("record/0"));
            Assert.Equal(New(2, 60), reopened.ReadAllBytes("record/2"));
            Assert.Equal(Noise(30, seed: 1), reopened.ReadAllBytes("record/1"));
        });

        // The seed plus the record number gives 50 and 52 for the first commit and 60 and 62 for
        // the second, so no content here equals an earlier one.
        byte[] New(int record, int seed) => Noise(record == 0 ? blockSize / 2 : blockSize + 10, seed + record);

        void Change(FileStore store, int seed)
        {
            using var transaction = store.BeginTransaction();
            store.WriteAllBytes("record/0", New(0, seed), transaction);
            store.WriteAllBytes("record/2", New(2, seed), transaction);
        }
    }

    /// <summary>
    /// Makes a change once on a copy of the saved container to count its host writes, then on a fresh copy failing at each of
    /// those writes in turn, and hands the copy, reopened after each failure, to the check. Returns the count.
    /// </summary>
    private int FailAtEachWrite(Action<FileStore> change, Action<FileStore, int> check) => FailAtEachWrite(change, false, check);

    /// <inheritdoc cref="FailAtEachWrite(Action{FileStore}, Action{FileStore, int})"/>
    /// <param name="torn">Whether the failing write makes its first half, as when the power goes.</param>
    private int FailAtEachWrite(Action<FileStore> change, bool torn, Action<FileStore, int> check)
    {
        // The run without a limit has to succeed, and its count sets how many failures are tried.
        var writes = Change(change, int.MaxValue, torn);
        for (var failAt = 0; failAt < writes; failAt++)
        {
            // With failAt at 0 the first write fails, and with writes - 1 the last. A run without
            // an error would mean that the commit made fewer writes than the counted one.
            Assert.True(Record.Exception(() => Change(change, failAt, torn)) is IOException, $"no failure at write {failAt}");
            // Closed at the end of each round, before the next one copies over its file. Opening
            // it is also where an announced commit is finished, so the check sees the recovered
            // state.
            using var reopened = new FileStore(HostPath);
            check(reopened, failAt);
        }

        return writes;
    }

    private int Change(Action<FileStore> change, int writesLeft, bool torn)
    {
        File.Copy(Saved, HostPath, overwrite: true);
        var host = new FailingStream(File.Open(HostPath, FileMode.Open)) { Tears = torn };
        // Opened before the counter and the limit are set, so that host writes during the opening
        // are neither counted nor made to fail.
        var store = new FileStore(host);
        try
        {
            (host.Writes, host.WritesLeft) = (0, writesLeft);
            change(store);
            // The count is read before the finally block runs, so what closing writes is not in
            // it.
            return host.Writes;
        }
        finally
        {
            // Forced, because the store may have failed with its transaction unfinished, and the
            // host file must be free before the caller opens it again.
            store.ForceDispose();
        }
    }

    /// <summary>Rewrites most files in one transaction and returns what each should then hold.</summary>
    private static Dictionary<string, (byte[] Content, byte[] Attributes)> Commit(
        FailingStream host, Dictionary<string, (byte[] Content, byte[] Attributes)> before, out int writes)
    {
        var store = new FileStore(host);
        var after = new Dictionary<string, (byte[] Content, byte[] Attributes)>(before);
        try
        {
            // Reset once the store is open, so that the count covers the transaction alone.
            host.Writes = 0;
            var transaction = store.BeginTransaction();
            foreach (var (path, length, seed) in new[] { ("shorter", 600, 11), ("longer", 3000, 12), ("same", 1000, 13),
                         ("spread", 1500, 14) })
            {
                // The file "spread" goes from 2600 to 1500 bytes, so the rewrite has to use some
                // of its three runs and give up the rest.
                Write(store, path, NewAttributes, Noise(length, seed), transaction);
                after[path] = (Noise(length, seed), NewAttributes);
            }

            // The stream is closed before the commit, and the two patches of 50 bytes lie far
            // apart, so most of the file stays as it is.
            using (var file = store.OpenFile("patched", OpenFileMode.Open, transaction)!)
            {
                file.Position = 100;
                file.Write(Noise(50, seed: 15));
                file.Position = 1500;
                file.Write(Noise(50, seed: 16));
            }

            // ToArray makes a copy, since the caller goes on comparing with the state before.
            var patched = before["patched"].Content.ToArray();
            Noise(50, seed: 15).CopyTo(patched, 100);
            Noise(50, seed: 16).CopyTo(patched, 1500);
            after["patched"] = (patched, OldAttributes);

            foreach (var (path, length) in new[] { ("appended", 2000), ("grown", 20_000) })
            {
                // The file "grown" goes from 2600 to 22,600 bytes, on top of its three separate
                // runs.
                Append(store, path, Noise(length, seed: 17), transaction);
                after[path] = ([.. before[path].Content, .. Noise(length, seed: 17)], before[path].Attributes);
            }
            transaction.Commit();
        }
        finally
        {
            // Taken in the finally block, so it is set on failure too, and before closing, so that
            // later writes do not count.
            writes = host.Writes;
            store.ForceDispose();
        }

        return after;
    }

    /// <summary>A new container of files as <paramref name="files"/> has them.</summary>
    private void WriteAll(ushort blockSize, Dictionary<string, (byte[] Content, byte[] Attributes)?> files)
    {
        // Each path needs a state here: a null, which means no file, would raise an error. The
        // states before a commit have none.
        using var store = new FileStore(Saved, blockSize, attributeSize: 4);
        foreach (var (path, state) in files)
            Write(store, path, state!.Value.Attributes, state.Value.Content);
    }

    /// <summary>
    /// Every file of a commit is as it was before it or as it is after it, all on the same side, since names and inodes change
    /// together; the container holds no other file and no block that no file uses.
    /// </summary>
    private static void AssertWholeOrAbsent(
        FileStore reopened, int failAt, Dictionary<string, (byte[] Content, byte[] Attributes)?> before,
        Dictionary<string, (byte[] Content, byte[] Attributes)?> after)
    {
        // Collects which side each file is on: true for new, false for old.
        var sides = new HashSet<bool>();
        foreach (var path in before.Keys.Union(after.Keys))
        {
            var found = StateOf(reopened, path);
            // A path that is missing in the state before gives null, which means that the file did
            // not exist. The state after needs an entry for each path, and has one because it
            // starts as a copy of the state before.
            var (isOld, isNew) = (Same(found, before.GetValueOrDefault(path)), Same(found, after[path]));
            Assert.True(isOld || isNew, $"{path} is neither old nor new after {failAt} writes");
            // A file that is the same before and after matches both and says nothing about the
            // side, so it is left out.
            if (isOld != isNew)
                sides.Add(isNew);
        }

        // Two sides mean that half a commit took effect. None would mean that the two states do
        // not differ at all, so the test would prove nothing.
        Assert.True(sides.Count == 1, $"a part of the commit happened after {failAt} writes");
        // Asks just that no unknown file exists. Missing files are caught in the loop above, where
        // an absent file counts as a state.
        Assert.Subset(before.Keys.Union(after.Keys).ToHashSet(), AllFiles(reopened).ToHashSet());
        BlockOwners.AssertOwned(reopened);
    }

    private static void Write(FileStore store, string path, byte[] attributes, byte[] content, Transaction? transaction = null)
    {
        // This mode also makes a missing file together with its directories, as WriteAll needs in
        // a new container.
        using var file = store.OpenFile(path, OpenFileMode.Truncate, transaction)!;
        file.WriteAttributes(attributes);
        file.Write(content);
    }

    private static void Append(FileStore store, string path, byte[] content, Transaction? transaction = null)
    {
        // Also makes the file when there is none, which the first append to "spread" and "grown"
        // relies on.
        using var file = store.OpenFile(path, OpenFileMode.Append, transaction)!;
        file.Write(content);
    }

    /// <summary>
    /// Compares the bytes themselves, because comparing the tuples would compare the arrays by
    /// reference.
    /// </summary>
    private static bool Same((byte[] Content, byte[] Attributes) found, (byte[] Content, byte[] Attributes) expected) =>
        found.Content.AsSpan().SequenceEqual(expected.Content) && found.Attributes.AsSpan().SequenceEqual(expected.Attributes);

    /// <summary>
    /// An absent file matches an expected absence and nothing else, so an empty file is not taken
    /// for a missing one.
    /// </summary>
    private static bool Same((byte[] Content, byte[] Attributes)? found, (byte[] Content, byte[] Attributes)? expected) =>
        found is { } file ? expected is { } other && Same(file, other) : expected is null;

    /// <summary>
    /// Asks for the file before reading it, so that an absent one becomes null, the same form that
    /// the expected states use.
    /// </summary>
    private static (byte[] Content, byte[] Attributes)? StateOf(FileStore store, string path) =>
        store.Exists(path, SaveFSType.File) ? (store.ReadAllBytes(path), store.ReadFileAttributes(path).ToArray()) : null;
}
