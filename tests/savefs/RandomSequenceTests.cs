/*
 * Applies random creates, edits, moves, copies and deletes both to a store and to a TreeModel, and
 * compares the two after each round. Change picks one operation for both sides, and Edit alters
 * the bytes of one file. A round's model becomes the committed one only if its changes are kept.
 * At the end the store is emptied and its bitmaps are checked for leaks. All choices come from one
 * seeded Random, so adding or moving a draw changes the ones after it.
 */
namespace SaveFS.Tests;

public sealed class RandomSequenceTests
{
    /// <summary>
    /// Writes that would end past this are skipped and SetLength stays below half of it, so no file
    /// grows beyond 60,000 bytes.
    /// </summary>
    private const int MaxLength = 60_000;
    /// <summary>
    /// AnyPath makes two slashes at most, so only moves and copies build deeper paths; a directory
    /// with another this deep inside it is no longer moved or copied.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>
    /// Few names make paths collide often: none to two parents give 1 + 3 + 9 = 13 places with
    /// three names in each, so 39 paths for files and 39 for directories.
    /// </summary>
    private static readonly string[] DirectoryNames = ["a", "bb", "目录"];
    private static readonly string[] FileNames = ["f", "g.sav", "a-rather-long-file-name.sav"];

    [Theory]
    [InlineData(128, 3, 1)]
    [InlineData(128, 100, 2)]
    [InlineData(256, 3, 3)]
    [InlineData(256, 10, 4)]
    [InlineData(1024, 100, 5)]
    [InlineData(4096, 3, 6)]
    public void A_store_matches_its_model_through_commits_rollbacks_and_reopening(
        ushort blockSize, int cachedDirectories, int seed)
    {
        var random = new Random(seed);
        using var container = new Container(blockSize, customizer: new Customizer { MaxCachedDirectoires = cachedDirectories });
        var committed = new TreeModel();
        for (var round = 0; round < 400; round++)
        {
            var model = committed.Committed();
            var transaction = random.Next(4) == 0 ? null : container.Store.BeginTransaction();
            for (var steps = random.Next(1, 14); steps > 0; steps--)
                Change(container.Store, transaction, model, random);

            // Without a transaction there is nothing to roll back, so the round counts as kept;
            // with one, about two rounds in three are committed.
            var keep = transaction is null || random.Next(3) > 0;
            transaction?.Complete(keep);
            committed = keep ? model : committed;
            committed.AssertMatches(random.Next(8) == 0 ? container.Reopen() : container.Store);
        }

        // Nothing has leaked when, with everything deleted, no inode but the root's is in use and no block but its own.
        container.Store.ClearDirectory("/");
        using var engine = new FSEngine(new MemoryStream(container.Bytes()), 0, 0, null);
        var groups = Enumerable.Range(0, engine.Head.BlockGroupCount).Select(engine.GetBlockGroup).ToList();
        Assert.Equal(1, groups.Sum(group => group.InodeBitmap.Size - group.InodeBitmap.FreeBits));
        Assert.Equal(4, groups.Sum(group => group.BlockBitmap.Size - group.BlockBitmap.FreeBits));
    }

    private static void Change(FileStore store, Transaction? transaction, TreeModel model, Random random)
    {
        var isDirectory = random.Next(3) == 0;
        var path = AnyPath(random, isDirectory);
        var target = AnyPath(random, isDirectory);
        var existing = (isDirectory ? [.. model.Directories] : model.Files.Keys.ToArray()) is [_, ..] known
            ? known[random.Next(known.Length)]
            : null;
        var canRelocate = existing is not null
            && model.Directories.All(directory => !TreeModel.IsWithin(directory, existing) || Depth(directory) < MaxDepth);

        // A case whose guard fails falls through to the last two: a draw of 0 with nothing to
        // delete makes a directory or edits a file, as isDirectory says.
        switch (random.Next(10))
        {
            case 0 when existing is not null:
                store.Delete(existing, transaction: transaction);
                model.Delete(existing);
                break;
            case 1 or 2 when canRelocate:
                store.Move(existing, target, transaction: transaction);
                model.Move(existing!, target);
                break;
            case 3 when canRelocate && CanCopy(model, existing!, target):
                store.Copy(existing, target, transaction: transaction);
                model.Copy(existing!, target);
                break;
            case var _ when isDirectory:
                store.CreateDirectory(path, transaction);
                model.CreateParents(path + "/");
                break;
            default:
                Edit(store, transaction, model, existing is not null && random.Next(2) == 0 ? existing : path, random);
                break;
        }
    }

    private static bool CanCopy(TreeModel model, string from, string to) =>
        !TreeModel.IsWithin(from, to) && !TreeModel.IsWithin(to, from) && !model.Unsaved.Overlaps(model.FilesWithin(from));

    /// <summary>Does the same to a file and to a memory stream.</summary>
    private static void Edit(FileStore store, Transaction? transaction, TreeModel model, string path, Random random)
    {
        // The path may name no file yet and the stream is used at once, so the values 1 to 3 must
        // all be modes that make a missing file.
        var mode = (OpenFileMode)random.Next(1, 4);
        var expected = new MemoryStream();
        expected.Write(mode == OpenFileMode.Truncate ? [] : model.Files.GetValueOrDefault(path, []));
        expected.Position = mode == OpenFileMode.Append ? expected.Length : 0;

        using var file = store.OpenFile(path, mode, transaction, fileSize: random.Next(-1, 2000))!;
        for (var steps = random.Next(5); steps > 0; steps--)
        {
            var size = random.Next(random.Next(6) == 0 ? MaxLength / 2 : 700);
            var position = expected.Position;
            switch (random.Next(4))
            {
                case 0:
                    file.SetLength(size);
                    expected.SetLength(size);
                    // MemoryStream.SetLength pulls the position back to a shorter end, say from
                    // 500 to 100. With 500 set again, a write that follows leaves zeros from 100
                    // to 499, and the file must do the same.
                    expected.Position = position;
                    break;
                case 1:
                    file.Position = expected.Position = random.Next((int)expected.Length + 1);
                    break;
                case var _ when size > 0 && position + size <= MaxLength:
                    var bytes = Noise(size, random.Next());
                    file.Write(bytes);
                    expected.Write(bytes);
                    break;
            }
        }

        Assert.Equal(expected.Length, file.Length);
        model.Write(path, expected.ToArray());
    }

    private static int Depth(string path) => path.Count('/');

    private static string AnyPath(Random random, bool isDirectory)
    {
        var parents = random.GetItems(DirectoryNames, random.Next(3));
        return string.Join('/', [.. parents, .. random.GetItems(isDirectory ? DirectoryNames : FileNames, 1)]);
    }
}
