/*
 * Pins the stored form of a container byte by byte and tests the structures that lay it out. The
 * layout tests make a small container and compare hex at computed offsets through AssertAt: a
 * 256-byte head, then for each group a 32-byte header, two bitmaps of one block each, the inode
 * table and the blocks. Kept containers of earlier forms are unpacked, compared with what Pattern
 * computes, and then changed further. Other tests cover format parameters, entry lengths, the
 * bitmap, the range list and the sorted list.
 */
using System.IO.Compression;

namespace SaveFS.Tests;

public sealed class FormatTests
{
    [Fact]
    public void A_container_has_the_stored_layout()
    {
        // 800 is 256 for the head, 32 for the group header and two bitmaps of 256. A bitmap has
        // 256 * 8 = 2,048 bits, hence as many inodes, here of 22 bytes: 5, then 2 of attributes
        // and three block runs of 5.
        const int InodeTable = 800;
        const int Blocks = InodeTable + (2048 * 22);
        using var container = new Container(attributeSize: 2);
        // fileSize only reserves: 300 bytes take two blocks of 256, while the stored size is the 3
        // bytes written.
        using (var file = container.Store.OpenFile("hello", OpenFileMode.Truncate, fileSize: 300)!)
        {
            file.Write("abc"u8);
            file.WriteAttributes([0xAA, 0xBB]);
        }

        // Closed, the head announces no record of a commit, and none lies behind the container.
        container.Reopen();
        var bytes = container.Bytes();

        Assert.Equal(256 + (2048 * 256), bytes.Length);
        AssertAt(bytes, 0, "534D4653 00 0001 03 02 01000000 000000 534D4652", paddedTo: 48);

        // Behind the announcement, that the host file lasts in its folder, which the store flushed when it made the file, and
        // where the file lies: the note holds there alone.
        AssertAt(bytes, 48, "8F5F8515EDA881EF 01", paddedTo: 9);
        Assert.NotEqual(new byte[40], bytes[57..97]);
        AssertAt(bytes, 97, "", paddedTo: 159);
        // Numbers are little-endian: FA07 is 2,042 free blocks and FE07 is 2,046 free inodes. The
        // bitmaps agree, 3F with six blocks taken and 03 with two inodes.
        AssertAt(bytes, 256, "424B4750 FA07 0000 FE07", paddedTo: 32);
        AssertAt(bytes, 288, "3F", paddedTo: 256);
        AssertAt(bytes, 544, "03", paddedTo: 256);
        // The root directory has 0x13 = 19 bytes, 4 for the number of entries and 15 for the one
        // entry. Its run is 4 blocks from block 0, and that of "hello" 2 blocks from block 4.
        AssertAt(bytes, InodeTable, "13000000 01 0000 0000000004", paddedTo: 22);
        AssertAt(bytes, InodeTable + 22, "03000000 01 AABB 0400000002", paddedTo: 44);
        AssertAt(bytes, Blocks, "01000000 0F 05 01 01000000 68656C6C6F");
        AssertAt(bytes, Blocks + (4 * 256), "616263");
    }

    [Fact]
    public void A_second_group_follows_the_first_and_numbers_on_from_it()
    {
        // A bitmap of 128 bytes counts 1,024 blocks or inodes, and an inode without attributes has
        // 5 + 3 * 5 = 20 bytes.
        const int Tables = 32 + (2 * 128);
        const int Blocks = Tables + (1024 * 20);
        const int SecondGroup = 256 + Blocks + (1024 * 128);
        using var container = new Container(blockSize: 128, attributeSize: 0);
        // The files ask for 4 * 255 = 1,020 blocks. Beside the root directory's blocks, and with
        // the last bit never handed out, the first group holds three of them, so "d" needs a
        // second.
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            using var file = container.Store.OpenFile(name, OpenFileMode.Truncate, fileSize: 255 * 128)!;
            file.WriteByte(0x7A);
        }

        container.Store.Delete("b");
        var bytes = container.Bytes();

        AssertAt(bytes, 0, "534D4653 00 8000 03 00 02000000");
        // Deleting "b" leaves its entry in place with inode FFFFFFFF and the count at 4, so "d"
        // stays at 4 + 3 * 8 = 28. Its inode, 00040000, is 1,024, the first of the second group.
        AssertAt(bytes, 256 + Blocks, "04000000 08 01 01 01000000 61 08 00 00 FFFFFFFF");
        AssertAt(bytes, 256 + Blocks + 28, "08 01 01 00040000 64");
        // 0103 is 769 free blocks, 1,024 less the 255 of "d", whose run also starts at 1,024:
        // block numbers go on across groups.
        AssertAt(bytes, SecondGroup, "424B4750 0103 0000 FF03", paddedTo: 32);
        AssertAt(bytes, SecondGroup + Tables, "01000000 01 00040000FF", paddedTo: 20);
        AssertAt(bytes, SecondGroup + Blocks, "7A");
    }

    [Fact]
    public void A_container_written_by_the_store_before_its_commits_had_a_journal_opens_and_goes_on()
    {
        // Blocks of 128 bytes and 4 attribute bytes; two groups; a file deleted, one moved, one rewritten longer.
        var host = new MemoryStream();
        using (var packed = new GZipStream(File.OpenRead(Path.Combine("containers", "written-before.smfs.gz")), CompressionMode.Decompress))
            packed.CopyTo(host);

        var expected = new Dictionary<string, byte[]>
        {
            ["notes/a"] = Pattern(300, 1), ["notes/deep/c"] = Pattern(5000, 3), ["top"] = Pattern(40, 4),
            ["moved/new"] = Pattern(700, 6), ["big/1"] = Pattern(90_000, 7), ["big/2"] = Pattern(90_000, 8),
            ["notes/b"] = Pattern(1500, 9),
        };
        using var store = new FileStore(host);
        Assert.Equal(expected.Keys.Order(), AllFiles(store).Order());
        Assert.All(expected, file => Assert.Equal(file.Value, store.ReadAllBytes(file.Key)));
        Assert.Equal([1, 2, 3, 4], store.ReadFileAttributes("notes/a").ToArray());
        BlockOwners.AssertOwned(store);

        // Changes work on blocks and entries that the earlier store laid out, so block ownership
        // is checked once more after them.
        store.WriteAllBytes("notes/a", Pattern(2000, 10));
        store.Move("top", "moved/top");
        store.Delete("big/1");
        store.WriteAllBytes("big/3", Pattern(95_000, 11));
        Assert.Equal(Pattern(2000, 10), store.ReadAllBytes("notes/a"));
        Assert.Equal(Pattern(40, 4), store.ReadAllBytes("moved/top"));
        Assert.Equal(Pattern(95_000, 11), store.ReadAllBytes("big/3"));
        BlockOwners.AssertOwned(store);
    }

    [Theory]
    [InlineData("written-today.smfs.gz", false)]
    [InlineData("pending-today.smfs.gz", true)]
    [InlineData("announced.smfs.gz", false)]
    [InlineData("announced-pending.smfs.gz", true)]
    public void A_container_of_an_earlier_form_of_the_journal_opens_finishes_its_journal_once_and_goes_on(
        string fixture, bool pending)
    {
        // Blocks of 256 bytes and 4 attribute bytes; the pending ones failed after their journal, while they deleted
        // "notes/a", moved "moved/b" and rewrote "notes/deep/c" and "fresh". The first two come from before the head announced
        // journals, the others from a head whose announcement had no checksum of its own.
        var folder = Directory.CreateTempSubdirectory("savefs");
        var path = Path.Combine(folder.FullName, "old.smfs");
        try
        {
            using (var packed = new GZipStream(File.OpenRead(Path.Combine("containers", fixture)), CompressionMode.Decompress))
            using (var host = File.Create(path))
                packed.CopyTo(host);

            // A pending container must open as it is after its interrupted changes: "notes/a" is
            // gone, "moved/b" has become "notes/b2", and "notes/deep/c" and "fresh" have their new
            // content.
            var expected = pending
                ? new Dictionary<string, byte[]>
                {
                    ["notes/b2"] = Pattern(1500, 2), ["notes/deep/c"] = Pattern(5000, 6), ["fresh"] = Pattern(700, 7),
                    ["big"] = Pattern(40_000, 5),
                }
                : new Dictionary<string, byte[]>
                {
                    ["notes/a"] = Pattern(300, 1), ["moved/b"] = Pattern(1500, 2), ["notes/deep/c"] = Pattern(5000, 3),
                    ["big"] = Pattern(40_000, 5),
                };
            using (var store = new FileStore(path))
            {
                Assert.Equal(expected.Keys.Order(), AllFiles(store).Order());
                Assert.All(expected, file => Assert.Equal(file.Value, store.ReadAllBytes(file.Key)));
                BlockOwners.AssertOwned(store);
                // The three changes are committed together when this block ends, before the store
                // closes.
                using (var transaction = store.BeginTransaction())
                {
                    store.WriteAllBytes("notes/deep/c", Pattern(6000, 8), transaction);
                    store.Move("big", "later/big", transaction: transaction);
                    store.WriteAllBytes("later/new", Pattern(900, 9), transaction);
                }

                expected["notes/deep/c"] = Pattern(6000, 8);
                expected["later/new"] = Pattern(900, 9);
                expected["later/big"] = expected["big"];
                expected.Remove("big");
            }

            // The second opening shows that the first left the container as it was and replayed no
            // old journal over the newer files.
            for (var opening = 0; opening < 2; opening++)
            {
                using var store = new FileStore(path);
                Assert.Equal(expected.Keys.Order(), AllFiles(store).Order());
                Assert.All(expected, file => Assert.Equal(file.Value, store.ReadAllBytes(file.Key)));
                BlockOwners.AssertOwned(store);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Large_blocks_give_an_inode_seven_pointers_behind_its_attributes()
    {
        // An inode has 5 + 32 + 7 * 5 = 72 bytes here, and a bitmap of 1,024 bytes counts 8,192 of
        // them. The checks skip inode 0, the root, to reach that of "d".
        const int InodeTable = 256 + 32 + (2 * 1024);
        using var container = new Container(blockSize: 1024, attributeSize: 32);
        container.Store.CreateDirectory("d");
        var bytes = container.Bytes();

        AssertAt(bytes, 0, "534D4653 00 0004 07 20 01000000");
        AssertAt(bytes, InodeTable + 72, "00000000 03", paddedTo: 37);
        AssertAt(bytes, InodeTable + 72 + 37, "0400000001", paddedTo: 35);
        AssertAt(bytes, InodeTable + (8192 * 72), "01000000 08 01 03 01000000 64");
    }

    /// <summary>
    /// Each row breaks one rule alone: 8192 is a power of 2 but out of range, 384 is in range but
    /// no power of 2, and 33 is one over the attribute limit.
    /// </summary>
    [Theory]
    [InlineData(8192, 0, "blockSize: 8192 has to be in range of [128, 4096].")]
    [InlineData(384, 0, "blockSize: 384 has to be power of 2")]
    [InlineData(256, 33, "attributeSize: 33 cannot be larger than 32.")]
    public void Bad_format_parameters_are_refused_and_the_stream_is_closed(ushort blockSize, byte attributeSize, string message)
    {
        var host = new MemoryStream();
        Assert.Equal(message, Record.Exception(() => new FileStore(host, blockSize, attributeSize))?.Message);
        // The store owns the stream even when its constructor throws; a closed MemoryStream
        // reports CanRead as false.
        Assert.False(host.CanRead);
    }

    /// <summary>
    /// An entry has 7 bytes ahead of its name, whose room is rounded up: 3 to 4, 33 to 64, 65 to
    /// 96. A name of 225 gets 248, not 256, so the length of 255 still fits in a byte.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(3, 11)]
    [InlineData(33, 71)]
    [InlineData(65, 103)]
    [InlineData(224, 231)]
    [InlineData(225, 255)]
    public void Entries_reserve_rounded_room_for_their_name(int nameLength, int entryLength) =>
        Assert.Equal(entryLength, DirectoryEntryData.GetEntryLength(nameLength));

    [Fact]
    public void A_bitmap_hands_out_the_best_fit_and_never_its_last_bit()
    {
        // Bits count from the lowest of each byte, so 1110_0011 prints as **+++***. The free runs
        // are 2-4, 8-11, 16-18 and 20-31.
        var bitmap = new Bitmap([0b1110_0011, 0b1111_0000, 0b0000_1000, 0], new CrudeObjectPool<List<int>>(() => [], 4,
            onReturn: list => list.Clear()));
        Assert.Equal("**+++***++++****\n+++*++++++++++++\nfnfi: 20", bitmap.FragmentsToString());

        // Each request sees what the earlier ones left. The runs of 3 go to the requests for 3,
        // and 2 is cut from the run of 4 at 8 rather than from the longer one. The last 4 fails:
        // 10-11 and 30-31 are left, and bit 31 is never given out.
        int[] requests = [3, 3, 5, 2, 5, 4];
        Assert.Equal([16, 2, 20, 8, 25, -1], requests.Select(bitmap.Allocate));

        bitmap.Free(20, 10);
        // Of the 12 bits asked for, 8 are granted, 20-27, so a caller has to go by the returned
        // count. FreeBits then counts 10-11 and 28-31, the last bit included.
        Assert.Equal(8, bitmap.ExpandAllocationAtBest(20, 12));
        Assert.Equal("**********--****\n************----", bitmap.ToString());
        Assert.Equal(6, bitmap.FreeBits);
    }

    [Fact]
    public void A_range_list_merges_splits_and_gives_way_to_its_boundary()
    {
        var ranges = new RangeList();
        var boundary = 100;
        ranges.AddRange(0, 5);
        ranges.AddRange(10, 5);
        ranges.AddRange(80, 10);

        // Bit by bit: 4 is already in 0-4; adding 5-9 closes the gap to give 0-14; taking out 12
        // leaves 0-11 and 13-14. Removing 10-12 is refused because 12 is no longer there.
        Assert.Equal(RangeList.AddResult.AlreadyMerged, ranges.AddRange(4, 2));
        Assert.Equal(RangeList.AddResult.Merged, ranges.AddRange(5, 5));
        Assert.Equal(RangeList.RemoveResult.Splited, ranges.RemoveRange(12, 1));
        Assert.Throws<NotSupportedException>(() => ranges.RemoveRange(10, 3));
        // 95-104 would cross the boundary at 100 and is refused. 90-99 ends right at it and joins
        // 80-89; the joined range leaves the list and the boundary drops to 80.
        Assert.Throws<InvalidOperationException>(() => ranges.AddRange(95, 10, ref boundary));
        ranges.AddRange(90, 10, ref boundary);

        Assert.Equal([new SimpleRange(0, 12), new SimpleRange(13, 2)], ranges);
        Assert.Equal(80, boundary);
    }

    [Theory]
    [InlineData(1, "a b3 b2 b1 c")]
    [InlineData(2, "a b1 b2 b3 c")]
    public void A_sorted_list_places_equals_by_its_policy_and_finds_each(int policy, string expected)
    {
        // Only the first letter is compared, so the b's tie in order without being equal. Policy 1
        // puts a new item before its ties and 2 behind them. IndexOf must still find the exact
        // item, and "b4", which merely ties, is not removed.
        var list = new SortedList<string>(Comparer<string>.Create((x, y) => x[0] - y[0]))
        {
            InsertPolicyOnSameOrder = (SortedListPolicy)policy,
        };
        Array.ForEach(["b1", "c", "b2", "a", "b3"], list.Add);

        Assert.Equal(expected, string.Join(' ', list));
        Assert.Equal([0, 1, 2, 3, 4], list.Select(item => list.IndexOf(item)));
        Assert.False(list.Remove("b4"));
    }

    /// <summary>
    /// Compares as many bytes as the hex gives, filled with zeros up to paddedTo; an empty string
    /// padded to 159 checks 159 zero bytes. The hex must be in capitals, as Convert.ToHexString
    /// writes it.
    /// </summary>
    private static void AssertAt(byte[] bytes, int offset, string hex, int paddedTo = 0)
    {
        hex = hex.Replace(" ", "").PadRight(2 * paddedTo, '0');
        Assert.Equal(hex, Convert.ToHexString(bytes, offset, hex.Length / 2));
    }

    // The content of the files in the kept containers.
    private static byte[] Pattern(int length, int seed) =>
        [.. Enumerable.Range(0, length).Select(i => (byte)((i * 31) + (i / 97) + seed))];
}
