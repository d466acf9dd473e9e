/*
 * Checks how a store hands out inodes, blocks and block groups as files and directories grow, and
 * that their bytes survive it. The tests write repeatable noise, ask PlaceOf which runs of blocks
 * a file holds, compare those with the expected layout and read the content back, in several cases
 * from a reopened store, so that the stored form is tested too. xUnit makes a new instance for
 * each test, so the container in the field is not shared between them. Tests that need another
 * block size, a prepared host or the bare engine build their own.
 */
namespace SaveFS.Tests;

public sealed class GrowthTests : IDisposable
{
    private readonly Container _container = new();

    /// <summary>
    /// Asked of the container at each use, because Reopen puts another store in its place; a
    /// reference kept from before would miss that.
    /// </summary>
    private FileStore Store => _container.Store;

    public void Dispose() => _container.Dispose();

    [Fact]
    public void Thousands_of_files_cross_groups_and_the_directory_cache_and_survive_a_backup()
    {
        var model = new TreeModel();
        foreach (var batch in Enumerable.Range(0, 3000).Chunk(70))
        {
            // Has no explicit commit: leaving the loop body disposes it, which commits the batch.
            // 3,000 files in batches of 70 make 43 commits.
            using var transaction = Store.BeginTransaction();
            foreach (var i in batch)
            {
                // 150 is a multiple of 5, so a bag lies in one stage alone: bag149 is found under
                // stage4, as 149 % 5 is 4.
                var path = $"stage{i % 5}/bag{i % 150}/{i:x}";
                model.Write(path, Noise(i % 200, i));
                Store.WriteAllBytes(path, model.Files[path], transaction);
            }
        }

        // Taken before the whole tree is compared and asked for its files after that, so it must
        // still answer correctly by then.
        var early = Store.GetDirectoryInfo("stage0/bag0");
        model.AssertMatches(Store);
        // The numbers divisible by 150 below 3,000 are 20: 0, 150 and so on up to 2,850.
        Assert.Equal(20, early.GetFiles(OutPathKind.Absolute).Count(path => path.Span.StartsWith("stage0/bag0/")));
        // bb7 is 2,999, the last file written. A group has 2,048 inodes here, so an index from
        // 2048 on lies in the second group.
        Assert.True(PlaceOf(Store, "stage4/bag149/bb7").InodeGlobalIndex >= 2048);

        using var backup = new FileStore(new MemoryStream(_container.Bytes()));
        model.AssertMatches(backup);

        // The stored second group has room, so no third is added.
        _container.Reopen().WriteAllBytes("late", Noise(5000));
        Assert.Equal(2, BitConverter.ToInt32(_container.Bytes(), 9));
        Assert.Equal(Noise(5000), Store.ReadAllBytes("late"));
    }

    [Fact]
    public void Bytes_that_a_failed_commit_left_behind_the_last_group_do_not_keep_the_container_from_growing()
    {
        // As a journal torn while it was written behind a group that its files fill to the end: no trailer, nothing else.
        var bytes = _container.Bytes();
        // The inode table starts at 800; 2,048 records of 24 bytes and 2,048 blocks of 256 bytes
        // follow it, so the group ends at 574,240.
        var groupEnd = 256 + 32 + (2 * 256) + (2048 * (24 + 256));
        byte[] torn = [.. bytes, .. new byte[groupEnd - bytes.Length], .. Noise(3000, seed: 9)];

        // Made empty and then filled, because a MemoryStream built over an array cannot grow, and
        // the store has to lengthen this one.
        var host = new MemoryStream();
        host.Write(torn);
        using var store = new FileStore(host);
        // 50,000 bytes need 196 blocks of 256, so twelve files need 2,352, more than the 2,048 of
        // one group.
        for (var i = 0; i < 12; i++)
            store.WriteAllBytes($"fill/{i}", Noise(50_000, seed: i));

        Assert.True(BitConverter.ToInt32(host.GetBuffer(), 9) > 1);
        BlockOwners.AssertOwned(store);
        Assert.All(Enumerable.Range(0, 12), i => Assert.Equal(Noise(50_000, seed: i), store.ReadAllBytes($"fill/{i}")));
    }

    [Fact]
    public void A_group_whose_only_free_inode_is_its_last_is_passed_over()
    {
        // Blocks of 128 bytes give a group 1,024 inodes, so index 1024 below is the first inode of
        // the second group.
        using var engine = new FSEngine(new MemoryStream(), 128, 0, null);
        using var transaction = engine.BeginTransaction(TransactionMode.Manual);
        var group = engine.GetBlockGroup(0);
        // Stops with one inode still free, so that the allocation must pass over a group that is
        // not yet full.
        while (group.InodeBitmap.FreeBits > 1)
            group.AllocateInode(transaction, InodeUsage.NormalFile);

        Assert.Equal(1024, engine.AllocateInodeNear(transaction, 0, InodeUsage.NormalFile, 1).globalIndex);
    }

    [Fact]
    public void Two_files_grown_in_turn_are_reorganised_and_keep_their_content()
    {
        var contents = new Dictionary<string, byte[]> { ["a"] = Noise(MaxFileSize, 1), ["b"] = Noise(MaxFileSize, 2) };
        var firstBlocks = new HashSet<int>();
        // The array overload of Write needs 765 bytes left at each step, so MaxFileSize must be a
        // multiple of 765: 195,840 is 256 steps.
        for (var length = 0; length < MaxFileSize; length += 765)
        {
            foreach (var (path, content) in contents)
            {
                using var file = Store.OpenFile(path, OpenFileMode.Append)!;
                file.Write(content, length, 765);
            }

            // Noted after each round; a second value in the set shows that "a" was moved to other
            // blocks while it grew.
            firstBlocks.Add(PlaceOf(Store, "a").BlockPointers[0].GlobalIndex);
        }

        _container.Reopen();
        Assert.True(firstBlocks.Count > 1);
        Assert.All(contents, file => Assert.Equal(file.Value, Store.ReadAllBytes(file.Key)));
    }

    /// <summary>
    /// The string lists the block counts of the three runs. With -1, 300 bytes end up in three
    /// blocks though two would hold them; 1,000 announced bytes get four although ten are written;
    /// the largest size fills three runs of 255.
    /// </summary>
    [Theory]
    [InlineData(-1, 300, "3 0 0")]
    [InlineData(1000, 10, "4 0 0")]
    [InlineData(MaxFileSize, MaxFileSize, "255 255 255")]
    public void A_new_file_gets_blocks_for_its_announced_size_and_grows_in_place(int announced, int written, string runs)
    {
        using (var file = Store.OpenFile("f", OpenFileMode.Truncate, fileSize: announced)!)
            file.Write(Noise(written));

        Assert.Equal(runs, string.Join(' ', PlaceOf(Store, "f").BlockPointers.Select(run => run.BlockCount)));
        Assert.Equal(Noise(written), Store.ReadAllBytes("f"));
    }

    /// <summary>
    /// A file keeps the blocks it holds however its length changes within them; one that outgrows them keeps them too and
    /// takes the blocks behind them where those are free.
    /// </summary>
    [Theory]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(1024)]
    public void A_file_keeps_its_blocks_while_its_length_changes_within_them_and_grows_behind_them(ushort blockSize)
    {
        using var container = new Container(blockSize);
        var store = container.Store;
        store.WriteAllBytes("f", Noise(blockSize + 1, seed: 1));
        store.WriteAllBytes("next", Noise(10, seed: 2));
        var runs = PlaceOf(store, "f").BlockPointers;
        var held = runs.Sum(run => run.BlockCount) * blockSize;
        // The full capacity, one byte, a middle length and one byte short of full. If two blocks
        // of 256 are held, these are 512, 1, 259 and 511.
        var lengths = new[] { held, 1, (held / 2) + 3, held - 1 };
        foreach (var (length, seed) in lengths.Select((length, i) => (length, 10 + i)))
        {
            store.WriteAllBytes("f", Noise(length, seed));
            Assert.Equal(runs, PlaceOf(store, "f").BlockPointers);
        }

        // Frees the blocks behind "f"; the single byte beyond its capacity then forces it to grow
        // into them.
        store.Delete("next");
        store.WriteAllBytes("f", Noise(held + 1, seed: 20));
        var grown = PlaceOf(store, "f").BlockPointers;
        Assert.Equal(runs[0].GlobalIndex, grown[0].GlobalIndex);
        Assert.True(grown[0].BlockCount > runs[0].BlockCount, "the blocks behind the file were free");

        store = container.Reopen();
        Assert.Equal(Noise(held + 1, seed: 20), store.ReadAllBytes("f"));
        BlockOwners.AssertOwned(store);
    }

    /// <summary>
    /// A file that outgrows its blocks where another lies right behind them keeps them, and takes twice as many blocks as it
    /// lacks in a run of its own; rewritten within both runs, it keeps both.
    /// </summary>
    [Theory]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(1024)]
    public void A_file_that_cannot_grow_behind_its_blocks_keeps_them_and_takes_twice_the_blocks_it_lacks(ushort blockSize)
    {
        using var container = new Container(blockSize);
        var store = container.Store;
        store.WriteAllBytes("f", Noise(blockSize, seed: 1));
        store.WriteAllBytes("next", Noise(10, seed: 2));
        var first = PlaceOf(store, "f").BlockPointers[0];
        Assert.Equal(1, first.BlockCount);

        // Needs three blocks and holds one, so it lacks two and takes four, which makes five in
        // two runs.
        store.WriteAllBytes("f", Noise((2 * blockSize) + 1, seed: 3));
        var grown = PlaceOf(store, "f").BlockPointers;
        Assert.Equal(first, grown[0]);
        Assert.Equal(4, grown[1].BlockCount);

        // Needs exactly the five blocks held: with blocks of 256, 1,031 bytes reach into the
        // fifth, so both runs are in use.
        store.WriteAllBytes("f", Noise((4 * blockSize) + 7, seed: 4));
        Assert.Equal(grown, PlaceOf(store, "f").BlockPointers);

        store = container.Reopen();
        Assert.Equal(Noise((4 * blockSize) + 7, seed: 4), store.ReadAllBytes("f"));
        Assert.Equal(Noise(10, seed: 2), store.ReadAllBytes("next"));
        BlockOwners.AssertOwned(store);
    }

    /// <summary>A file rewritten so much larger that it moves to fresh blocks takes as many more as growth in place would.</summary>
    [Fact]
    public void A_large_file_that_moves_as_it_grows_takes_twice_the_blocks_it_lacks_or_as_many_as_it_holds()
    {
        // Blocks of 1,024 are needed here, since with blocks of 256 a file ends at 195,840 bytes,
        // short of the 200,000 written below.
        using var container = new Container(1024);
        var store = container.Store;
        store.WriteAllBytes("f", Noise(70_000, seed: 1));
        var runs = PlaceOf(store, "f").BlockPointers;
        var held = runs.Sum(run => run.BlockCount);
        var lacking = SaveFSUtil.Number.IntDivideCeil(200_000, 1024) - held;

        store.WriteAllBytes("f", Noise(200_000, seed: 2));
        var grown = PlaceOf(store, "f").BlockPointers;
        Assert.NotEqual(runs[0].GlobalIndex, grown[0].GlobalIndex);
        // 200,000 bytes need 196 blocks. If 69 are held, 127 are lacking, and 69 + 254 makes 323;
        // the held count decides only where it exceeds twice the lack.
        Assert.Equal(held + Math.Max(2 * lacking, held), grown.Sum(run => run.BlockCount));

        store = container.Reopen();
        Assert.Equal(Noise(200_000, seed: 2), store.ReadAllBytes("f"));
        BlockOwners.AssertOwned(store);
    }

    [Fact]
    public void A_full_directory_refuses_another_name_and_the_transaction_goes_on()
    {
        // An entry with a name padded to 240 characters takes 255 bytes, beside 4 for the
        // directory. With 195,840 bytes 767 fit, and one more would need 195,844.
        var fitting = (MaxFileSize - 4) / 255;
        using (var transaction = Store.BeginTransaction())
        {
            for (var i = 0; i < fitting; i++)
                Store.WriteAllBytes($"{i,240}", [], transaction);

            Fails(ExceptionType.FileTooLarge, () => Store.WriteAllBytes($"{fitting,240}", [], transaction));
        }

        // The transaction was disposed above, so the reopened store must show the names written
        // before the refusal, without the refused one.
        Assert.Equal(fitting, _container.Reopen().GetFiles("/").Length);
    }
}
