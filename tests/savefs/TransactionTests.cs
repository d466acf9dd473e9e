/*
 * Tests that the changes of a transaction reach the container together at the commit or not at
 * all, and that an ended transaction can do nothing more. Commit, Rollback, Complete and Dispose
 * each end one, Complete as its flag says and Dispose by committing. Calls given no transaction
 * take effect by themselves even while one is open, which some tests use to make changes overlap.
 * Results are often read twice, from the store that made the changes and from one reopened over
 * its container, since state in memory and stored bytes can go wrong separately.
 */
namespace SaveFS.Tests;

public sealed class TransactionTests : IDisposable
{
    private readonly Container _container = new();

    private FileStore Store => _container.Store;

    public void Dispose() => _container.Dispose();

    [Fact]
    public void Nothing_is_written_or_readable_before_the_commit_which_disposing_makes()
    {
        var before = _container.Bytes();
        var transaction = Store.BeginTransaction();
        Store.AppendAllText("log", "one ", transaction);
        Store.AppendAllText("log", "two", transaction);
        using var file = Store.OpenFile("log", OpenFileMode.Open, transaction)!;

        // The refused read must leave the position at 0, because the same stream reads all of "one
        // two" once the commit is made.
        Fails(ExceptionType.UnsaveChangesMade, () => file.ReadByte());
        Fails(ExceptionType.UnsaveChangesMade, Store.Dispose);
        Assert.Equal(before, _container.Bytes());

        transaction.Dispose();
        Assert.Equal("one two", new StreamReader(file).ReadToEnd());
        Fails(ExceptionType.TransactionAlreadyDisposed, transaction.Rollback);
    }

    [Fact]
    public void A_transaction_that_has_ended_touches_nothing_of_the_one_begun_after_it()
    {
        var ended = Store.BeginTransaction();
        Store.WriteAllText("first", "first", ended);
        ended.Commit();

        var next = Store.BeginTransaction();
        Store.WriteAllText("second", "second", next);
        Fails(ExceptionType.TransactionAlreadyDisposed, ended.Rollback);
        // Dispose throws on an ended transaction instead of doing nothing, so one that a test ends
        // by hand must not stand in a using as well.
        Fails(ExceptionType.TransactionAlreadyDisposed, ended.Dispose);
        Assert.False(next.Disposed);

        next.Commit();
        Assert.Equal("second", Store.ReadAllText("second"));
    }

    [Fact]
    public void A_transaction_that_has_ended_is_refused_by_every_operation_and_shows_nothing_of_an_open_one()
    {
        Store.WriteAllBytes("f", Noise(100, seed: 1));
        var ended = Store.BeginTransaction();
        Store.WriteAllBytes("g", Noise(10, seed: 2), ended);
        ended.Commit();

        var open = Store.BeginTransaction();
        Store.WriteAllBytes("f", Noise(3000, seed: 3), open);
        Fails(ExceptionType.TransactionAlreadyDisposed, () => Store.OpenFile("f", OpenFileMode.Open, ended));
        Fails(ExceptionType.TransactionAlreadyDisposed, () => Store.OpenFile("f", OpenFileMode.Append, ended));
        Fails(ExceptionType.TransactionAlreadyDisposed, () => Store.WriteAllBytes("f", [1], ended));
        Fails(ExceptionType.TransactionAlreadyDisposed, () => Store.Delete("f", SaveFSType.File, ended));
        Fails(ExceptionType.TransactionAlreadyDisposed, () => Store.AppendAllText("f", "x", ended));
        Fails(ExceptionType.TransactionAlreadyDisposed, () => Store.Move("g", "h", transaction: ended));
        Fails(ExceptionType.TransactionAlreadyDisposed, () => Store.Copy("g", "h", transaction: ended));
        Fails(ExceptionType.TransactionAlreadyDisposed, () => Store.CreateDirectory("d", ended));
        Fails(ExceptionType.TransactionAlreadyDisposed, () => Store.CreateParentDirectory("e/f", ended));
        Fails(ExceptionType.TransactionAlreadyDisposed, () => Store.ClearDirectory("", ended));

        open.Rollback();
        Assert.Equal(Noise(100, seed: 1), Store.ReadAllBytes("f"));
        Assert.Equal(Noise(10, seed: 2), Store.ReadAllBytes("g"));
        // A refused call must leave nothing half made: h would come from Move or Copy, d from
        // CreateDirectory, and e as the parent of e/f.
        Assert.All(["h", "d", "e"], path => Assert.False(Store.Exists(path, SaveFSType.Any)));
    }

    [Theory]
    [InlineData(128, false)]
    [InlineData(128, true)]
    [InlineData(1024, false)]
    [InlineData(1024, true)]
    public void Large_directories_that_shrink_grow_and_move_in_one_transaction_commit_or_roll_back_whole(
        ushort blockSize, bool commit)
    {
        using var container = new Container(blockSize);
        var before = new TreeModel();
        for (var i = 0; i < 300; i++)
        {
            var path = $"d/{i % 3}/file-{i}";
            container.Store.WriteAllBytes(path, Noise((i * 7 % 900) + 1, i));
            before.Write(path, Noise((i * 7 % 900) + 1, i));
        }

        var after = before.Committed();
        var transaction = container.Store.BeginTransaction();
        // The files whose i is divisible by 3 are just those in d/0, so this deletes all 100 of
        // them one by one.
        for (var i = 0; i < 300; i += 3)
            Change(after, $"d/{i % 3}/file-{i}", null);

        Change(after, "d/1", null);
        // The 150 new files go to d/0 to d/3 in turn: 38 each to the emptied d/0 and to d/1, which
        // is made again after its deletion, and 37 each to d/2, which still has its 100, and to
        // the new d/3.
        for (var i = 0; i < 150; i++)
            Change(after, $"d/{i % 4}/a-much-longer-name-than-before-{i}", Noise((i * 13 % 3000) + 1, i + 1000));

        container.Store.Move("d/2", "e/2", transaction: transaction);
        after.Move("d/2", "e/2");
        transaction.Complete(commit);

        var expected = commit ? after : before;
        expected.AssertMatches(container.Store);
        expected.AssertMatches(container.Reopen());

        void Change(TreeModel model, string path, byte[]? content)
        {
            if (content is null)
            {
                container.Store.Delete(path, transaction: transaction);
                model.Delete(path);
            }
            else
            {
                container.Store.WriteAllBytes(path, content, transaction);
                model.Write(path, content);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_shrunk_and_deleted_while_a_new_one_is_made_comes_back_whole_or_stays_gone(bool commit)
    {
        using (var file = Store.OpenFile("f", OpenFileMode.Truncate)!)
        {
            file.Write(Noise(3000));
            file.WriteAttributes([1, 2, 3, 4]);
        }

        var transaction = Store.BeginTransaction();
        using (var file = Store.OpenFile("f", OpenFileMode.Open, transaction)!)
        {
            file.WriteAttributes([9, 9, 9, 9]);
            file.SetLength(10);
        }

        var inode = PlaceOf(Store, "f").InodeGlobalIndex;
        Store.Delete("f", transaction: transaction);
        using (var file = Store.OpenFile("g", OpenFileMode.Truncate, transaction)!)
        {
            file.Write(Noise(100, seed: 2));
            file.WriteAttributes([7, 7, 7, 7]);
        }

        // At 20,000 bytes, h needs far more room than f gave up. If blocks of f were handed out
        // before the transaction ended, h could overwrite them, and the 3000 bytes read after a
        // rollback would differ.
        Store.WriteAllBytes("h", Noise(20_000, seed: 3), transaction);

        // The deleted file's inode stays taken until the commit, which alone says that nothing names it any more.
        Assert.NotEqual(inode, PlaceOf(Store, "g").InodeGlobalIndex);
        transaction.Complete(commit);

        for (var (store, round) = (Store, 0); round < 2; (store, round) = (_container.Reopen(), round + 1))
        {
            var (kept, gone) = commit ? ("g", "f") : ("f", "g");
            Assert.Equal(commit ? Noise(100, seed: 2) : Noise(3000), store.ReadAllBytes(kept));
            Assert.Equal(commit ? [7, 7, 7, 7] : [1, 2, 3, 4], store.ReadFileAttributes(kept).ToArray());
            // Exists without a type answers with the type it found, and Any here means that it
            // found nothing.
            Assert.Equal(SaveFSType.Any, store.Exists(gone));
            Assert.Equal(commit ? SaveFSType.File : SaveFSType.Any, store.Exists("h"));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rollback_restores_attributes_and_length_whether_the_file_is_open_or_closed(bool closeFirst)
    {
        using (var created = Store.OpenFile("f", OpenFileMode.Truncate)!)
        {
            created.Write("old"u8);
            created.WriteAttributes([1, 2, 3, 4]);
        }

        var transaction = Store.BeginTransaction();
        var file = Store.OpenFile("f", OpenFileMode.Append, transaction)!;
        file.Write(Noise(1000));
        file.WriteAttributes([5, 6, 7, 8]);
        // Attributes show before the commit even to a call without the transaction, unlike the
        // bytes of a file, so the rollback has to undo something that readers could already see.
        Assert.Equal([5, 6, 7, 8], Store.ReadFileAttributes("f").ToArray());
        if (closeFirst)
            file.Dispose();

        transaction.Rollback();

        // A stream left open is not opened anew: it must itself go back from 3 + 1000 bytes to 3,
        // and to the old attributes.
        using var after = closeFirst ? Store.OpenFile("f", OpenFileMode.Open)! : file;
        var attributes = new byte[4];
        after.ReadAttributes(attributes);
        Assert.Equal([1, 2, 3, 4], attributes);
        Assert.Equal(3, after.Length);
    }

    [Theory]
    [InlineData(300, true)]
    [InlineData(300, false)]
    [InlineData(100, true)]
    public void A_file_being_replaced_reads_as_empty_until_its_transaction_ends(int length, bool commit)
    {
        Store.WriteAllBytes("f", Noise(300));
        var transaction = Store.BeginTransaction();
        Store.WriteAllBytes("f", Noise(length, seed: 2), transaction);

        // Callers outside the transaction see neither the old 300 bytes nor the new ones, but a
        // length of 0. In the cases with 300 new bytes the length must come back at the end
        // although old and new are equal.
        Assert.Equal(0, Store.GetFileInfo("f").Size);
        using (var reader = Store.OpenFile("f", OpenFileMode.Open)!)
            Assert.Equal(0, reader.Length);

        transaction.Complete(commit);
        var expected = commit ? Noise(length, seed: 2) : Noise(300);
        Assert.Equal(expected, Store.ReadAllBytes("f"));
        Assert.Equal(expected, _container.Reopen().ReadAllBytes("f"));
    }

    [Fact]
    public void A_file_being_replaced_keeps_its_length_after_another_commit_stored_it_emptied()
    {
        Store.WriteAllBytes("f", Noise(300));
        var replacing = Store.BeginTransaction();
        Store.WriteAllBytes("f", Noise(300, seed: 2), replacing);
        // The inner using closes the file before the outer one commits. That commit stores f while
        // its length stands at 0, so replacing must store 300 again, although f had 300 bytes when
        // it began.
        using (var other = Store.BeginTransaction())
        using (var file = Store.OpenFile("f", OpenFileMode.Open, other)!)
            file.WriteAttributes([1, 2, 3, 4]);

        replacing.Commit();
        var reopened = _container.Reopen();
        Assert.Equal(Noise(300, seed: 2), reopened.ReadAllBytes("f"));
        Assert.Equal([1, 2, 3, 4], reopened.ReadFileAttributes("f").ToArray());
    }

    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    public void A_file_replaced_while_another_transaction_had_shrunk_it_is_stored_as_replaced_when_that_one_rolls_back(
        int length)
    {
        Store.WriteAllBytes("f", Noise(300));
        var shrinking = Store.BeginTransaction();
        using (var file = Store.OpenFile("f", OpenFileMode.Open, shrinking)!)
            file.SetLength(length);

        var replacing = Store.BeginTransaction();
        Store.WriteAllBytes("f", Noise(length, seed: 2), replacing);
        shrinking.Rollback();
        replacing.Commit();

        Assert.Equal(Noise(length, seed: 2), Store.ReadAllBytes("f"));
        Assert.Equal(Noise(length, seed: 2), _container.Reopen().ReadAllBytes("f"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_file_being_replaced_that_another_transaction_deletes_and_makes_anew_reads_as_stored_whatever_both_do(
        bool otherCommits, bool replacingCommits)
    {
        Store.WriteAllBytes("f", Noise(300));
        var replacing = Store.BeginTransaction();
        Store.WriteAllBytes("f", Noise(300, seed: 2), replacing);
        var inode = PlaceOf(Store, "f").InodeGlobalIndex;

        // The new file does not take the inode that the deletion frees only once it commits.
        var other = Store.BeginTransaction();
        Store.Delete("f", transaction: other);
        Store.WriteAllBytes("g", Noise(10, seed: 3), other);
        Assert.NotEqual(inode, PlaceOf(Store, "g").InodeGlobalIndex);
        other.Complete(otherCommits);
        // If other has committed, f is gone and its replacement has no file to go to: g must keep
        // its 10 bytes whether replacing commits or not.
        replacing.Complete(replacingCommits);

        var (kept, gone) = otherCommits ? ("g", "f") : ("f", "g");
        var content = Store.ReadAllBytes(kept);
        var reopened = _container.Reopen();
        Assert.Equal(content, reopened.ReadAllBytes(kept));
        Assert.Equal(SaveFSType.Any, reopened.Exists(gone));
        // If other rolls back and replacing commits, the test does not say what f holds; only the
        // live and the reopened store must agree on it.
        if (otherCommits || !replacingCommits)
            Assert.Equal(otherCommits ? Noise(10, seed: 3) : Noise(300), content);
    }

    [Fact]
    public void An_oversized_file_rolls_the_whole_commit_back_and_its_stream_still_closes()
    {
        Store.WriteAllText("small", "old");
        var before = _container.Bytes();

        var transaction = Store.BeginTransaction();
        Store.WriteAllText("small", "newer", transaction);
        // One byte over the limit is accepted here and fails only at the commit, which must then
        // undo the change to the small file as well.
        Store.WriteAllBytes("dir/big", new byte[MaxFileSize + 1], transaction);
        Fails(ExceptionType.FileTooLarge, transaction.Commit);
        Assert.True(transaction.Disposed);

        foreach (var path in new[] { "small", "new" })
        {
            var file = Store.OpenFile(path, OpenFileMode.Truncate)!;
            file.Write(new byte[MaxFileSize + 1]);
            // Without a transaction the size is checked when the stream closes, so Dispose itself
            // throws, both for a file that exists and for one that does not. The stream must count
            // as closed all the same.
            Fails(ExceptionType.FileTooLarge, file.Dispose);
            Assert.False(file.IsValid);
        }

        Assert.Equal(before, _container.Bytes());
        Assert.Equal(["small"], AllFiles(Store));
        Assert.Equal("old", Store.ReadAllText("small"));
        Store.Dispose();
    }

    [Fact]
    public void A_directory_whose_deletion_is_rolled_back_takes_files_again()
    {
        Store.CreateDirectory("empty");
        var transaction = Store.BeginTransaction();
        Store.Delete("empty", SaveFSType.Directory, transaction);
        transaction.Rollback();

        Store.WriteAllText("empty/f", "kept");
        Assert.Equal("kept", _container.Reopen().ReadAllText("empty/f"));
    }

    [Fact]
    public void A_stream_that_outlives_its_transaction_does_not_join_the_next()
    {
        var first = Store.BeginTransaction();
        using var file = Store.OpenFile("f", OpenFileMode.Truncate, first)!;
        first.Commit();
        using var second = Store.BeginTransaction();

        // Reading may go on after a commit, but writing stays tied to the transaction that the
        // stream was opened with; the byte must not slip into second, which is open now.
        Fails(ExceptionType.TransactionAlreadyDisposed, () => file.WriteByte(1));
    }

    [Fact]
    public void A_stream_whose_file_was_never_committed_lets_go_of_its_inode_at_the_rollback()
    {
        Store.CreateDirectory("empty");
        var transaction = Store.BeginTransaction();
        Store.Delete("empty", transaction: transaction);
        using var file = Store.OpenFile("f", OpenFileMode.Truncate, transaction)!;
        transaction.Rollback();

        // The rollback takes away the file itself, so the stream has nothing to return to and even
        // reading fails, unlike on a file that was there before the transaction.
        Fails(ExceptionType.InvalidFileStream, () => file.ReadByte());
        Store.WriteAllText("empty/g", "saved");
        Assert.Equal("saved", Store.ReadAllText("empty/g"));
    }

    [Theory]
    [InlineData(true, "earlier later")]
    [InlineData(false, "later")]
    public void Overlapping_transactions_leave_a_readable_directory(bool keepEarlier, string expected)
    {
        var earlier = Store.BeginTransaction();
        Store.WriteAllText("earlier", "1", earlier);
        // Given no transaction, this is stored at once, in the same root directory that has a
        // pending entry for the other file. It must neither keep that entry alive after a rollback
        // nor get lost with it.
        Store.WriteAllText("later", "2");
        earlier.Complete(keepEarlier);

        // Only the list of the live store is sorted. After reopening, the names must come in the
        // expected order by themselves, so new names in the test data have to respect that.
        Assert.Equal(expected.Split(' '), AllFiles(Store).Order());
        Assert.Equal(expected.Split(' '), AllFiles(_container.Reopen()));
    }

    [Fact]
    public void Writes_to_a_file_that_another_transaction_deleted_do_not_reach_the_next_owner_of_its_inode()
    {
        Store.WriteAllText("doomed", "old");
        using (var transaction = Store.BeginTransaction())
        {
            Store.WriteAllText("doomed", "stray", transaction);
            // This and the next write take no transaction, so both are done before the end of the
            // block commits the stray text. That commit must drop the text, even if next has taken
            // over the inode.
            Store.Delete("doomed");
            Store.WriteAllText("next", "mine");
        }

        Assert.Equal("mine", _container.Reopen().ReadAllText("next"));
    }

    /// <summary>
    /// Both containers get the same calls, and only one is reopened between the two transactions.
    /// Equal bytes then mean that the store places data by what the container holds, not by what it
    /// remembers of earlier commits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("bc")]
    public void The_bytes_of_a_commit_do_not_depend_on_the_commits_the_store_made_before_it(string deleted)
    {
        using var reopened = new Container();
        foreach (var container in new[] { _container, reopened })
        {
            foreach (var name in "vwxyz")
                container.Store.WriteAllBytes($"{name}", Noise(100));

            using (var first = container.Store.BeginTransaction())
            {
                foreach (var name in "abcd")
                    container.Store.WriteAllBytes($"{name}", Noise(100), first);
                foreach (var name in deleted)
                    container.Store.Delete($"{name}", transaction: first);
            }

            if (container == reopened)
                container.Reopen();

            // Commits at the end of each pass, before the bytes are compared. The names run
            // backwards and leave out v, so the files grow in another order than they were made.
            using var second = container.Store.BeginTransaction();
            foreach (var name in "zyxw")
                container.Store.AppendAllText($"{name}", new string(name, 2000), second);
        }

        Assert.Equal(reopened.BytesWherever(), _container.BytesWherever());
    }
}
