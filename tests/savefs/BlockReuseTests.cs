/*
 * Puts a container through kinds of changes and checks after each that its files read back and
 * that its block bitmaps agree with the files. The dictionary of expected contents is the model:
 * Put and Remove change the store and the model together, and AssertReads compares the two. Change
 * runs one kind of change per round, and BlockOwners.AssertOwned checks the bitmaps on a copy. The
 * second test has one transaction open while another commits, ends the store by a crash or after a
 * rollback, and goes on with the reopened file.
 */
namespace SaveFS.Tests;

/// <summary>
/// After a commit the block bitmaps mark exactly the blocks that files use, and a reopened container reads what was written.
/// </summary>
public sealed class BlockReuseTests
{
    /// <summary>
    /// Each name selects a case in Change. The switch there has no default, so a new name needs its
    /// own case or the test would run without changing anything.
    /// </summary>
    public static TheoryData<string> Changes => ["rewrite", "patch", "shrink-to-zero", "entries", "delete", "two"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_commit_leaves_the_bitmaps_marking_exactly_the_blocks_in_use(string change)
    {
        using var container = new Container(blockSize: 128);
        var store = container.Store;
        var expected = new Dictionary<string, byte[]>();
        // The files are 300 to 339 bytes long, so with blocks of 128 bytes each needs at least
        // three of them.
        for (var i = 0; i < 40; i++)
            Put(store, expected, $"stage/entity{i}", Noise(300 + i, seed: i));

        for (var round = 0; round < 3; round++)
        {
            Change(store, expected, change, round);
            BlockOwners.AssertOwned(store);
            AssertReads(store, expected);
        }

        // Reopening disposes the old store, so the variable has to be set to the new one before it
        // is used again.
        store = container.Reopen();
        BlockOwners.AssertOwned(store);
        AssertReads(store, expected);
        Change(store, expected, change, round: 3);
        // One more change after the reopening shows that the bitmaps read from the file serve for
        // handing out blocks as well as those the first store kept in memory.
        BlockOwners.AssertOwned(container.Reopen());
        AssertReads(container.Store, expected);
    }

    [Theory]
    [InlineData(128, false)]
    [InlineData(256, false)]
    [InlineData(1024, false)]
    [InlineData(256, true)]
    public void A_crash_while_a_transaction_is_open_beside_another_that_commits_leaves_a_container_that_goes_on(
        ushort blockSize, bool rolledBack)
    {
        var folder = Directory.CreateTempSubdirectory("savefs");
        var path = Path.Combine(folder.FullName, "crashed.smfs");
        var store = new FileStore(path, blockSize, attributeSize: 4);
        var expected = new Dictionary<string, byte[]>();
        Put(store, expected, "kept", Noise(500, seed: 1));

        // The open one makes a file and deletes another, in the group whose bitmaps the other's commit writes.
        Put(store, expected, "deleted", Noise(900, seed: 4));
        var open = store.BeginTransaction();
        store.WriteAllBytes("never", Noise(3 * blockSize, seed: 2), open);
        // The model keeps this file, since a delete that is not committed must not outlast the
        // crash or the rollback.
        store.Delete("deleted", transaction: open);
        Put(store, expected, "committed", Noise(700, seed: 3));
        if (rolledBack)
        {
            open.Rollback();
            AssertReads(store, expected);
            store.Dispose();
        }
        else
        {
            // Ends the store with a transaction still open, which stands for the process dying.
            store.ForceDispose();
        }

        using (store = new FileStore(path))
        {
            Assert.False(store.Exists("never", SaveFSType.File));
            AssertReads(store, expected);
            // Thirty files of 200 to 1273 bytes ask for many blocks and inodes. If one in use were
            // marked free, they would overwrite a file that the next check reads.
            for (var i = 0; i < 30; i++)
                Put(store, expected, $"later{i}", Noise(200 + (i * 37), seed: 10 + i));

            store.Delete("kept");
            expected.Remove("kept");
        }

        using (store = new FileStore(path))
        {
            AssertReads(store, expected);
            BlockOwners.AssertOwned(store);
        }

        folder.Delete(recursive: true);
    }

    private static void Change(FileStore store, Dictionary<string, byte[]> expected, string change, int round)
    {
        // Rounds 0 to 3 start at seeds 100, 200, 300 and 400. The first contents have seeds 0 to
        // 39, so new content differs from them.
        var seed = 100 * (round + 1);
        switch (change)
        {
            case "rewrite":
                // No Commit is called here or in the next cases: disposing the transaction commits
                // it. In round 0 the files shrink to 200 to 239 bytes, and in later rounds they
                // grow again.
                using (var transaction = store.BeginTransaction())
                {
                    for (var i = 0; i < 40; i += 3)
                        Put(store, expected, $"stage/entity{i}", Noise(200 + (round * 150) + i, seed + i), transaction);
                }

                break;
            case "patch":
                using (var transaction = store.BeginTransaction())
                {
                    for (var i = 0; i < 40; i += 5)
                    {
                        var path = $"stage/entity{i}";
                        using var file = store.OpenFile(path, OpenFileMode.Open, transaction)!;
                        // Both patches of 20 bytes lie inside the shortest file of 300 bytes, one
                        // in the first 128 bytes and one in the next, so the length stays as it
                        // is.
                        foreach (var at in new[] { 10, 200 })
                        {
                            file.Position = at;
                            file.Write(Noise(20, seed + i + at));
                            Noise(20, seed + i + at).CopyTo(expected[path], at);
                        }
                    }
                }

                break;
            case "shrink-to-zero":
                using (var transaction = store.BeginTransaction())
                {
                    // One file gives up its whole content in the commit in which another grows to
                    // 900 bytes.
                    Put(store, expected, $"stage/entity{round}", [], transaction);
                    Put(store, expected, $"stage/entity{round + 10}", Noise(900, seed), transaction);
                }

                break;
            case "entries":
                using (var transaction = store.BeginTransaction())
                {
                    for (var i = 0; i < 10; i++)
                        Put(store, expected, $"stage/spawned{round}-{i}", Noise(50, seed + i), transaction);

                    Remove(store, expected, $"stage/entity{round * 2}", transaction);
                }

                break;
            case "delete":
                using (var transaction = store.BeginTransaction())
                {
                    // The file takes blocks for 1500 bytes and loses them again before the commit.
                    // They must end up free or with the 700 bytes written last.
                    Put(store, expected, $"stage/entity{round + 20}", Noise(1500, seed), transaction);
                    Remove(store, expected, $"stage/entity{round + 20}", transaction);
                    Remove(store, expected, $"stage/entity{round + 30}", transaction);
                    Put(store, expected, $"stage/entity{round + 5}", Noise(700, seed + 1), transaction);
                }

                break;
            case "two":
                // Both transactions are open while the files are written, so the second commit has
                // to keep what the first has changed in the bitmaps and directories they share.
                var first = store.BeginTransaction();
                var second = store.BeginTransaction();
                Put(store, expected, $"stage/entity{round}", Noise(800, seed), first);
                Put(store, expected, $"stage/entity{round + 10}", Noise(900, seed + 1), second);
                Put(store, expected, $"stage/two{round}", Noise(400, seed + 2), second);
                first.Commit();
                second.Commit();
                break;
        }
    }

    private static void Put(
        FileStore store, Dictionary<string, byte[]> expected, string path, byte[] content, Transaction? transaction = null)
    {
        store.CreateParentDirectory(path, transaction);
        store.WriteAllBytes(path, content, transaction);
        // The model holds the array itself and no copy, so the patch case changes it in place.
        expected[path] = content;
    }

    private static void Remove(FileStore store, Dictionary<string, byte[]> expected, string path, Transaction transaction)
    {
        store.Delete(path, transaction: transaction);
        expected.Remove(path);
    }

    private static void AssertReads(FileStore store, Dictionary<string, byte[]> expected)
    {
        // The names are compared before the contents, so that a file that should be gone fails the
        // test too.
        Assert.Equal(expected.Keys.Order(), AllFiles(store).Select(path => path.TrimStart('/')).Order());
        foreach (var (path, content) in expected)
            Assert.Equal(content, store.ReadAllBytes(path));
    }
}
