/*
 * Exercises a FileStore through paths, handles and streams, often reopening the container before
 * the result is read back. xUnit builds a new instance of the class for each test case, so each
 * starts from its own container with the Sample files and disposes it at the end. Tests that need
 * another cache size, name comparison or a second container build their own beside it. A
 * transaction disposed without Rollback commits, and a stream declared after it is disposed before
 * it, so its writes are complete by then.
 */
using System.Text;
using static SaveFS.ExceptionType;

namespace SaveFS.Tests;

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// The tests rely on this order, in which AllFiles lists the paths: a sub-directory's files
    /// come ahead of the directory's own. Writing "a/b/g" also makes "a" and "a/b", the two
    /// directories that the tests expect.
    /// </summary>
    private static readonly string[] Sample = ["a/b/g", "a/f", "top"];

    /// <summary>
    /// Pairs an operation with the error it must raise. An entry fits here if it leaves the Sample
    /// files and the directories "a" and "a/b" as they were, since the test checks both afterwards.
    /// The throws arguments matter: a refused move without them returns in silence.
    /// </summary>
    private static readonly Dictionary<string, (ExceptionType Error, Action<FileStore> Act)> Refusals = new()
    {
        ["open a missing file"] = (FileNotFound, store => store.ReadAllBytes("a/b")),
        ["open in a missing directory"] = (DirectoryNotFound, store => store.OpenFile("x/f", OpenFileMode.Open, null, -1, false)),
        ["open twice"] = (FileAlreadyOpened, WhileOpen((store, _) => store.WriteAllText("top", "lost"))),
        ["write without a transaction"] = (MissingTransaction, WhileOpen((_, file) => file.WriteByte(1))),
        ["delete an open file"] = (UnableToDeleteFile, WhileOpen((store, _) => store.Delete("top"))),
        ["move an open file"] = (UnableToDeleteFile, WhileOpen((store, _) => store.Move("top", "a/f"))),
        ["delete a missing file"] = (FileNotFound, store => store.Delete("a", SaveFSType.File, throwsIfNotExist: true)),
        ["name with NUL"] = (InvalidNameOrPath, store => store.WriteAllText("x/a\0", "")),
        ["name with half a character"] = (InvalidNameOrPath, store => store.WriteAllText("\uD83D", "")),
        ["create twice"] = (DirectoryAlreadyExists, store => store.CreateDirectory("a/b", throwsIfAlreadyExists: true)),
        ["move nothing"] = (FileNotFound, store => store.Move("none", "x/y", throws: true)),
        ["move onto a file"] = (FileAlreadyExists, store => store.Move("top", "a/f", overwrite: false, throws: true)),
        ["move into itself"] = (FileAlreadyExists, store => store.Move("a", "a/b/x/a", throws: true)),
        ["move over its parent"] = (FileAlreadyExists, store => store.Move("a/b/g", "a", throws: true)),
        ["copy onto a file"] = (FileAlreadyExists, store => store.Copy("top", "a/f", overwrite: false, throws: true)),
        ["copy to a missing directory"] = (DirectoryNotFound, store => store.Copy("a", "x", throws: true)),
        ["copy onto itself"] = (FileAlreadyOpened, store => store.Copy("top", "top")),
    };

    private readonly Container _container = new();

    /// <summary>
    /// Each file's content is its own path, so a text read back also tells which file it came from.
    /// </summary>
    public FileStoreTests() => Array.ForEach(Sample, path => Store.WriteAllText(path, path));

    /// <summary>
    /// The rows carry the key alone and the test looks up the error and the action, so a new entry
    /// in Refusals becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> RefusalNames => [.. Refusals.Keys];

    /// <summary>
    /// Asks the container at each use, so a call after Reopen does not go through a reference taken
    /// before it.
    /// </summary>
    private FileStore Store => _container.Store;

    public void Dispose() => _container.Dispose();

    [Theory]
    [MemberData(nameof(RefusalNames))]
    public void A_refused_operation_names_its_reason_and_changes_nothing(string name)
    {
        Fails(Refusals[name].Error, () => Refusals[name].Act(Store));

        // An operation refused late must not leave a directory it made on the way: "x/a\0" may not
        // leave "x", nor the move to "a/b/x/a" an "a/b/x".
        Assert.Equal(["a", "a/b"], AllDirectories(Store));
        // One comparison covers the set of files, their order and their content, because each text
        // is its file's path.
        Assert.Equal(Sample, AllFiles(_container.Reopen()).Select(path => Store.ReadAllText(path)));
    }

    /// <summary>
    /// Leading, trailing and doubled slashes add no name, so "a//b/g/" is still the file. "A" finds
    /// nothing because its case differs, and a path through a missing directory answers Any instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData("/a", SaveFSType.Directory)]
    [InlineData("a//b/g/", SaveFSType.File)]
    [InlineData("A", SaveFSType.Any)]
    [InlineData("none/f", SaveFSType.Any)]
    public void Exists_tells_the_kind_and_answers_any_for_nothing(string path, SaveFSType expected) =>
        Assert.Equal(expected, Store.Exists(path));

    [Fact]
    public void Paths_and_names_have_limits_and_a_refused_name_takes_no_space()
    {
        var before = _container.Bytes();

        // Slashes alone hold no name, which counts as a missing argument.
        Assert.Throws<ArgumentNullException>("path", () => Store.Exists("//"));
        // The join gives 25 one-letter names, a path too deep to be made.
        Assert.Throws<IndexOutOfRangeException>(() => Store.CreateDirectory(string.Join('/', new string('d', 25).ToCharArray())));
        // 248 is the longest name: with the 7 bytes ahead of it the entry reaches 255, the most
        // that a one-byte length can tell. At 249 the write must fail before it takes an inode or
        // a block, which the unchanged bytes confirm.
        Assert.Throws<ArgumentOutOfRangeException>(() => Store.WriteAllBytes(new string('n', 249), [1]));
        Assert.Equal(before, _container.Bytes());

        Store.WriteAllBytes(new string('n', 248), [1]);
        Assert.True(_container.Reopen().Exists(new string('n', 248), SaveFSType.File));
    }

    [Fact]
    public void A_path_leads_to_the_directory_that_has_it_now_after_moves_deletes_and_releases()
    {
        // Each write follows one into the same directory, which the path's walk may take a short way to.
        using var crowded = new Container(customizer: new Customizer { MaxCachedDirectoires = 2 });
        var store = crowded.Store;
        // The first "q" goes to "p/moved" with "one" and is deleted there, then later writes make
        // both directories anew. A path remembered from an earlier step would lead "two" or
        // "three" to the wrong one.
        store.WriteAllText("p/q/one", "1");
        store.Move("p/q", "p/moved");
        store.WriteAllText("p/q/two", "2");
        store.Delete("p/moved");
        store.WriteAllText("p/moved/three", "3");
        // Three more directories exceed the cache's limit of two, so those under "p" can be
        // released before "p/moved" is walked again.
        foreach (var other in new[] { "r/f", "s/f", "t/f" })
            store.WriteAllText(other, other);

        store.WriteAllText("p/moved/four", "4");
        store.WriteAllText("p//moved/five", "5");
        // Twelve times two names and the file make 25, so the depth limit holds even on names that
        // the walk has just followed.
        Assert.Throws<IndexOutOfRangeException>(
            () => store.WriteAllText(string.Join('/', Enumerable.Repeat("p/moved", 12)) + "/f", ""));

        var reopened = crowded.Reopen();
        Assert.Equal(["p/moved/five", "p/moved/four", "p/moved/three", "p/q/two", "r/f", "s/f", "t/f"],
            Container.AllFiles(reopened).Order());
        Assert.Equal("2", reopened.ReadAllText("p/q/two"));
    }

    [Fact]
    public void Listings_are_relative_or_absolute_and_empty_for_a_missing_directory()
    {
        // Paths are relative to the listed directory, however its slashes are written; Absolute
        // counts from the root, as "a/b" shows.
        Assert.Equal(["f"], Texts(Store.GetFiles("/a/")));
        Assert.Equal(["b/g", "f"], Texts(Store.GetFiles("a", topDirectoryOnly: false)));
        Assert.Equal(["a/b"], Texts(Store.GetDirectories("a", OutPathKind.Absolute)));
        Assert.Empty(Store.GetFiles("none"));

        // The names as text come in the order of the listing, and without the sub-directory's files.
        Store.WriteAllText("a/e", "e");
        Assert.Equal([.. Store.GetFiles("a").Select(name => name.ToString())], Store.GetFileNames("/a/"));
        Assert.Equal(2, Store.GetFileNames("a").Length);
        Assert.Empty(Store.GetFileNames("none"));
    }

    [Fact]
    public void File_names_added_to_a_list_come_after_what_it_held_in_the_order_of_the_array()
    {
        // This overload appends: "held" stays first, and the missing directory adds nothing and
        // does not throw.
        Store.WriteAllText("a/e", "e");
        List<string> names = ["held"];
        Store.GetFileNames("/a/", names);
        Store.GetFileNames("none", names);
        Assert.Equal(["held", .. Store.GetFileNames("a")], names);
    }

    [Fact]
    public void Containers_opened_one_after_another_each_read_their_own_names_and_content()
    {
        // Directories of some hundred entries, whose tables are handed on from one container to the next.
        string[] names = [.. Enumerable.Range(0, 640).Select(i => $"d{i % 2}/é{i:x}")];
        // This container takes all 640 names, 320 to a directory, and the test's own the first
        // 560. The same name has another text in each, so a table kept from the wrong container
        // shows as a surplus name or as foreign text.
        using var other = new Container();
        Array.ForEach(names, name => other.Store.WriteAllText(name, $"other {name}"));
        Array.ForEach(names[..560], name => Store.WriteAllText(name, $"mine {name}"));

        // Both stores are open together in a round, and the second round opens them again after
        // the first has read all their directories.
        for (var round = 0; round < 2; round++)
        {
            var (mine, theirs) = (_container.Reopen(), other.Reopen());
            Assert.Equal([.. Sample.Concat(names[..560]).Order()], Container.AllFiles(mine).Order());
            Assert.Equal([.. names.Order()], Container.AllFiles(theirs).Order());
            Assert.All(names[..560], name => Assert.Equal($"mine {name}", mine.ReadAllText(name)));
            Assert.All(names, name => Assert.Equal($"other {name}", theirs.ReadAllText(name)));
        }

        // The inode tables of the closed containers serve new ones, which must find them empty.
        using var fresh = new Container();
        // With 20 names written, any entry left from the hundreds before would show as a surplus
        // file.
        Array.ForEach(names[..20], name => fresh.Store.WriteAllText(name, "fresh"));
        Assert.Equal([.. names[..20].Order()], Container.AllFiles(fresh.Reopen()).Order());
    }

    [Fact]
    public void A_container_made_after_others_closed_holds_nothing_of_their_records()
    {
        // The closed containers' files have attributes and runs of blocks on the inodes that the new files take.
        string[] names = [.. Enumerable.Range(0, 300).Select(i => $"d/f{i}")];
        // Fills and closes a container whose records depend on the seed, then makes one whose
        // content does not. Equal bytes for two seeds therefore mean that nothing of the first
        // reached the second, whatever a leftover might look like.
        byte[] Made(int seed)
        {
            using (var closed = new Container())
            {
                // Each file is closed at the end of its turn, and all 300 are committed together
                // when the transaction is disposed.
                using (var transaction = closed.Store.BeginTransaction())
                {
                    foreach (var name in names)
                    {
                        using var file = closed.Store.OpenFile(name, OpenFileMode.Truncate, transaction)!;
                        file.WriteAttributes(Container.Noise(4, seed));
                        file.Write(Container.Noise(1_000, seed));
                    }
                }

                closed.Store.Dispose();
            }

            using var made = new Container();
            Array.ForEach(names[..200], name => made.Store.WriteAllText(name, name));
            using (var file = made.Store.OpenFile(names[0], OpenFileMode.Open)!)
            {
                // No attributes were written to this file, so it must read four zeros although the
                // closed container's files had noise there.
                Span<byte> attributes = stackalloc byte[4];
                file.ReadAttributes(attributes);
                Assert.Equal(new byte[4], attributes.ToArray());
            }

            Assert.All(names[..200], name => Assert.Equal(name, made.Reopen().ReadAllText(name)));
            return made.BytesWherever();
        }

        Assert.Equal(Made(seed: 1), Made(seed: 2));
    }

    [Fact]
    public void A_stream_left_open_when_its_container_closes_keeps_the_record_of_its_own_file()
    {
        static void Write(FileStore store, byte[] attributes, byte[] content)
        {
            using var transaction = store.BeginTransaction();
            using var file = store.OpenFile("f", OpenFileMode.Truncate, transaction)!;
            file.WriteAttributes(attributes);
            file.Write(content);
        }

        using var closed = new Container();
        Write(closed.Store, [1, 2, 3, 4], Container.Noise(2_000, seed: 1));
        var left = closed.Store.OpenFile("f", OpenFileMode.Open)!;
        // Taken while the store is open, to compare with the stream's record once another
        // container is in use.
        var place = left.GetDebugInfo().BlockPointers;
        closed.Store.Dispose();

        // The next container puts its own file on the same inode, with other attributes and other runs of blocks.
        using var next = new Container();
        // "pad" goes in first and the next content has 200 bytes instead of 2,000, so a record
        // shared between the containers would change what `left` reports.
        next.Store.WriteAllText("pad", "pad");
        Write(next.Store, [9, 9, 9, 9], Container.Noise(200, seed: 2));

        Span<byte> attributes = stackalloc byte[4];
        left.ReadAttributes(attributes);
        Assert.Equal([1, 2, 3, 4], attributes.ToArray());
        Assert.Equal(place, left.GetDebugInfo().BlockPointers);
        // The stream outlives its store, and closing it this late must not throw.
        left.Dispose();
    }

    [Fact]
    public void Large_directories_that_take_turns_in_a_small_cache_each_keep_their_own_entries()
    {
        using var container = new Container(customizer: new Customizer { MaxCachedDirectoires = 3 });
        string[][] names = [.. Enumerable.Range(0, 3).Select(dir => Enumerable.Range(0, 300).Select(i => $"d{dir}/f{i}").ToArray())];
        Array.ForEach(names, inDir => Array.ForEach(inDir, name => container.Store.WriteAllText(name, name)));

        var store = container.Reopen();
        for (var turn = 0; turn < 9; turn++)
        {
            // Nine turns visit each directory three times, reading another entry each time before
            // listing them all: turn 4 takes d1 and reads "d1/f28". A table mixed up with a
            // neighbour's would give a wrong name or none.
            var inDir = names[turn % 3];
            Assert.Equal(inDir[turn * 7], store.ReadAllText(inDir[turn * 7]));
            Assert.Equal([.. inDir.Order()], Container.Texts(store.GetFiles($"d{turn % 3}", OutPathKind.Absolute)).Order());
        }
    }

    [Fact]
    public void A_read_after_a_write_sees_the_write_even_next_to_what_was_read_just_before()
    {
        // All four have 300 bytes, so a stale read is told by its bytes and not by its length.
        byte[][] contents = [.. Enumerable.Range(1, 4).Select(seed => Container.Noise(300, seed))];
        Store.WriteAllBytes("near/a", contents[0]);
        Store.WriteAllBytes("near/b", contents[1]);
        Assert.Equal(contents[0], Store.ReadAllBytes("near/a"));

        // Reading "near/a" may have fetched bytes of "near/b" along with it. The rewrite has to
        // replace them, or the next read would return contents[1].
        Store.WriteAllBytes("near/b", contents[2]);
        Assert.Equal(contents[2], Store.ReadAllBytes("near/b"));

        // "near/c" can take the blocks that "near/b" gives up, so bytes held from before the
        // delete must not answer for it.
        Store.Delete("near/b");
        Store.WriteAllBytes("near/c", contents[3]);
        Assert.Equal(contents[0], Store.ReadAllBytes("near/a"));
        Assert.Equal(contents[3], Store.ReadAllBytes("near/c"));
        Assert.Equal(contents[3], _container.Reopen().ReadAllBytes("near/c"));
    }

    [Fact]
    public void A_freed_entry_is_reused_by_the_name_that_fits_it_best()
    {
        Array.ForEach(["d/a-name-of-20-bytes..", "d/five1", "d/five2", "d/last"], path => Store.WriteAllText(path, ""));
        Array.ForEach(["d/five2", "d/five1", "d/a-name-of-20-bytes.."], path => Store.Delete(path));
        // "x" takes the room of "five1" and not the larger one of the 20-byte name, which stays
        // for "nine-long"; "y" takes that of "five2". No freed entry is left for "z", which goes
        // behind "last".
        Array.ForEach(["d/x", "d/nine-long", "d/y", "d/z"], path => Store.WriteAllText(path, ""));

        Assert.Equal(["nine-long", "x", "y", "last", "z"], Texts(_container.Reopen().GetFiles("d")));
    }

    [Theory]
    [InlineData("a", "a/b/a")]
    [InlineData("a/b/f", "a/b/f")]
    [InlineData("a", "a")]
    public void A_move_into_itself_or_onto_its_own_name_changes_nothing(string from, string to)
    {
        Store.WriteAllText("a/b/f", "x");
        // Without throws the refused move returns quietly. Source and target can be the same here,
        // so overwrite: true must not delete the target first.
        Store.Move(from, to, overwrite: true);

        Assert.Equal(["a", "a/b"], AllDirectories(_container.Reopen()).Order());
        Assert.Equal("x", Store.ReadAllText("a/b/f"));
    }

    /// <summary>
    /// Names that look alike: an ordinal store keeps apart all that differ in any character, and one that ignores case joins
    /// those that differ only in the case of letters, in a directory's index and in the paths that lead through it.
    /// </summary>
    [Theory]
    [InlineData("cow", "Cow", true, false)]
    [InlineData("\u00e9t\u00e9", "\u00c9T\u00c9", true, false)]
    [InlineData("stra\u00dfe", "STRASSE", false, false)]
    [InlineData("e\u0301", "\u00e9", false, false)]
    [InlineData("barn-1", "barn-1", true, true)]
    [InlineData("barn-1", "barn-10", false, false)]
    public void Names_are_told_apart_by_the_store_s_comparison(string first, string second, bool sameIgnoringCase, bool same)
    {
        // Where the comparer joins the names, the second write lands on the first file, so one
        // file is left and both paths read "second". Ignoring case neither expands "ß" to "ss" nor
        // normalizes: "e" with a combining accent stays apart from the single "é".
        foreach (var (comparer, joined) in new[] { (NameComparer.Ordinal, same), (NameComparer.IgnoreCase, sameIgnoringCase) })
        {
            using var container = new Container(customizer: new Customizer { NameComparer = comparer });
            container.Store.WriteAllText($"{first}/{first}", "first");
            container.Store.WriteAllText($"{second}/{second}", "second");

            var store = container.Reopen();
            Assert.Equal(joined ? 1 : 2, AllFiles(store).Length);
            Assert.Equal(joined ? "second" : "first", store.ReadAllText($"{first}/{first}"));
            Assert.Equal("second", store.ReadAllText($"{second}/{second}"));
        }
    }

    [Fact]
    public void A_file_and_a_directory_of_one_name_are_told_apart()
    {
        // The file "a" now stands beside the directory "a". Moving "top" there replaces the file
        // alone, so "a/b/g" and "a/f" remain, and GetFileInfo then picks the file of that name.
        Store.WriteAllText("a", "file");
        Store.Move("top", "a");
        Store.Move(Store.GetFileInfo("a"), "moved");

        Assert.Equal(["a/b/g", "a/f", "moved"], AllFiles(_container.Reopen()));
        Assert.Equal("top", Store.ReadAllText("moved"));
    }

    [Fact]
    public void Handles_follow_the_present_state()
    {
        var file = Store.GetFileInfo("a/f");
        var directory = Store.GetDirectoryInfo("a/b");
        Store.WriteAllText("a/f", "much longer");
        Store.Copy(file, "copy");
        Store.Delete(directory);
        // "other" may take over what "a/b" gave up, so the old directory handle must list nothing
        // and must not find "h".
        Store.WriteAllText("other/h", "");
        Store.Delete(file);

        Assert.Equal("much longer", Store.ReadAllText("copy"));
        // Exists is answered from the present store, while Size is still the 3 bytes that "a/f"
        // had when the handle was taken, not the 11 of "much longer".
        Assert.Equal((false, 3L), (file.Exists, file.Size));
        Assert.Empty(directory.GetFiles());
        Fails(DirectoryNotFound, () => Store.OpenFile(directory, "h", OpenFileMode.Open));
    }

    [Fact]
    public void The_description_of_a_deleted_file_never_reaches_the_file_that_takes_its_inode()
    {
        var file = Store.GetFileInfo("a/f");
        var inode = PlaceOf(Store, "a/f").InodeGlobalIndex;
        Store.Delete(file);
        Store.WriteAllText("a/g", "another file");
        // Guards the premise: unless "a/g" really got the freed inode, the checks below would
        // prove nothing.
        Assert.Equal(inode, PlaceOf(Store, "a/g").InodeGlobalIndex);

        Assert.False(file.Exists);
        Assert.True(Store.GetFileInfo("top").Exists);
        // Absence shows differently by call: Open returns null, Attributes is empty, and Copy with
        // throws raises FileNotFound and leaves no target.
        Assert.Null(file.Open());
        Assert.True(file.Attributes.IsEmpty);
        Fails(FileNotFound, () => Store.Copy(file, "copy", throws: true));
        Assert.Equal(SaveFSType.Any, Store.Exists("copy"));
    }

    [Fact]
    public void A_rewrite_that_leaves_the_inode_as_stored_stays_in_place_even_when_the_attributes_went_and_came_back()
    {
        using (var transaction = Store.BeginTransaction())
        using (var file = Store.OpenFile("note", OpenFileMode.Truncate, transaction)!)
        {
            file.WriteAttributes([1, 2, 3, 4]);
            file.Write(Container.Noise(100, seed: 1));
        }

        var place = PlaceOf(Store, "note").BlockPointers;
        using (var transaction = Store.BeginTransaction())
        using (var file = Store.OpenFile("note", OpenFileMode.Open, transaction)!)
        {
            // The attributes end as stored and the new content has the old length of 100, so the
            // inode needs no change although it was altered in between. The equal block pointers
            // show that the old blocks were overwritten.
            file.WriteAttributes([5, 6, 7, 8]);
            file.WriteAttributes([1, 2, 3, 4]);
            file.Write(Container.Noise(100, seed: 2));
        }

        Assert.Equal(place, PlaceOf(Store, "note").BlockPointers);
        Assert.Equal(Container.Noise(100, seed: 2), Store.ReadAllBytes("note"));
    }

    [Fact]
    public void Copying_a_file_with_unsaved_writes_fails_instead_of_copying_stale_bytes()
    {
        using var transaction = Store.BeginTransaction();
        // The text is not committed yet, so even a copy within the same transaction is refused;
        // otherwise "a/f" could get the old "top".
        Store.WriteAllText("top", "new", transaction);

        Fails(UnsaveChangesMade, () => Store.Copy("top", "a/f", transaction: transaction));
        Assert.Equal("a/f", Store.ReadAllText("a/f"));
    }

    [Fact]
    public void Text_is_written_as_bare_utf8_and_read_by_its_byte_order_mark()
    {
        // Each repeat has 2 bytes for "é" and 4 for the cow, a surrogate pair, so 6,000 bytes in
        // all, where a character can fall on the edge of a buffer.
        var text = string.Concat(Enumerable.Repeat("é🐄", 1000));
        Store.WriteAllText("text", text);
        // The stray "\r" joins the line feed written behind it, so "a\r\n" reads as "a". The
        // append relies on the line end after "b", without which "bc" would come back.
        Store.WriteAllLines("lines", ["a\r", "b"]);
        Store.AppendAllLines("lines", ["c"]);
        Store.WriteAllBytes("wide", [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes("wide")]);

        Assert.Equal(Encoding.UTF8.GetBytes(text), Store.ReadAllBytes("text"));
        Assert.Equal(["a", "b", "c"], Store.ReadAllLine("lines"));
        Assert.Equal("wide", Store.ReadAllText("wide"));
    }

    [Fact]
    public void Seeking_stays_within_the_file_but_setting_the_position_lengthens_it_and_a_second_dispose_does_nothing()
    {
        var file = Store.OpenFile("top", OpenFileMode.OpenOrCreate)!;
        // The file has 3 bytes: seeking one past the end throws, while setting Position to 5
        // lengthens it, and the two new bytes read as zeros.
        Assert.Throws<ArgumentOutOfRangeException>(() => file.Seek(1, SeekOrigin.End));
        Fails(FileTooLarge, () => file.SetLength(MaxFileSize + 1));
        file.Position = 5;
        file.Dispose();
        file.Dispose();

        Assert.Equal("top\0\0", Store.ReadAllText("top"));
        var transaction = Store.BeginTransaction();
        var created = Store.OpenFile("made", OpenFileMode.Truncate, transaction)!;
        // The rollback comes while the stream is open, so both disposals must cope with a file
        // that is no longer there.
        transaction.Rollback();
        created.Dispose();
        created.Dispose();
        Assert.False(Store.Exists("made", SaveFSType.File));
        using var again = Store.OpenFile("top", OpenFileMode.Open)!;
        Assert.Equal(5, again.Length);
    }

    [Fact]
    public void A_disposed_stream_touches_nothing_of_the_file_opened_after_it()
    {
        Store.WriteAllText("first", "first");
        Store.WriteAllText("second", "second");
        var stale = Store.OpenFile("first", OpenFileMode.Open)!;
        stale.Dispose();

        var transaction = Store.BeginTransaction();
        var next = Store.OpenFile("second", OpenFileMode.Open, transaction)!;
        // Opened without a transaction, a live stream would report MissingTransaction here; a
        // disposed one reports InvalidFileStream instead.
        Fails(InvalidFileStream, () => stale.Write("stale"u8));
        Fails(InvalidFileStream, () => _ = stale.Length);
        // Disposing the old stream again must not release the other file: the refused OpenFile
        // confirms that "second" is still held by `next`.
        stale.Dispose();
        Fails(FileAlreadyOpened, () => Store.OpenFile("second", OpenFileMode.Open));

        // "renter" has the 6 bytes of "second", so it replaces the text whole without a
        // truncation.
        next.Write("renter"u8);
        transaction.Commit();
        next.Dispose();
        Assert.Equal("renter", Store.ReadAllText("second"));
        Assert.Equal("first", Store.ReadAllText("first"));
    }

    [Fact]
    public void A_path_leads_to_what_stands_under_its_names_now_after_moves_deletes_and_rollbacks()
    {
        // The first "q" moves to "r" with its "f" and is deleted there, so "p/q" and "r/q" both
        // end as new directories that hold just "g" and "h".
        Store.WriteAllText("p/q/f", "first");
        Store.Move("p/q", "r/q");
        Store.WriteAllText("p/q/g", "second");
        Store.Delete("r");
        Store.WriteAllText("r/q/h", "third");

        // The rollback takes "x" and "x/y" away with the lost file. The next write has to make
        // both again, not follow directories remembered from the abandoned transaction.
        var abandoned = Store.BeginTransaction();
        Store.WriteAllText("x/y/lost", "gone", abandoned);
        abandoned.Rollback();
        Store.WriteAllText("x/y/kept", "fourth");

        // A file shares its name with a directory that it does not lead into.
        Store.WriteAllText("x/z", "fifth");
        Store.WriteAllText("x/z/inner", "sixth");

        string[] paths = ["p/q/g", "r/q/h", "x/y/kept", "x/z/inner", "x/z"];
        // The filter drops the Sample files. "x/z/inner" stands before the file "x/z", though
        // written later, as sub-directories are listed first.
        Assert.Equal(paths, AllFiles(Store).Where(path => path[0] is 'p' or 'r' or 'x'));
        Assert.Equal(["second", "third", "fourth", "sixth", "fifth"], paths.Select(path => Store.ReadAllText(path)));
    }

    /// <summary>
    /// Runs the action while "top" is open without a transaction. The using closes the stream even
    /// when the action throws, as the refusals do, so "top" can be read afterwards.
    /// </summary>
    private static Action<FileStore> WhileOpen(Action<FileStore, SaveFileStream> act) => store =>
    {
        using var file = store.OpenFile("top", OpenFileMode.Open)!;
        act(store, file);
    };
}
