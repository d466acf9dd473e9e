using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace SaveFS.Tests;

public sealed partial class HostFolderTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("savefs");

    // Each folder flushed, with what the host file held then: "missing", or its length.
    private readonly List<(string Folder, string File)> _flushed = [];

    public HostFolderTests() => HostFolder.Flushing = folder => _flushed.Add((folder, Held()));

    /// <summary>What an earlier opening of a store in new folders left.</summary>
    public enum Left
    {
        Nothing,

        /// <summary>Its first flush failed, and it left the file empty.</summary>
        AFailedFlush,

        /// <summary>It was killed after it made the file, before the flush.</summary>
        AKillWithTheFileMade,

        /// <summary>It was killed after it made the folders, before the file.</summary>
        AKillBeforeTheFile,
    }

    private string HostPath => Path.Combine(_folder.FullName, "new", "x", "test.smfs");

    public void Dispose()
    {
        HostFolder.Flushing = null;
        _folder.Delete(recursive: true);
    }

    [Fact]
    public void A_folder_is_flushed_where_it_exists_and_refused_with_its_name_where_it_does_not()
    {
        HostFolder.Flush(_folder.FullName);

        var missing = Path.Combine(_folder.FullName, "missing");
        Assert.Contains(missing, Assert.Throws<IOException>(() => HostFolder.Flush(missing)).Message);
    }

    [Theory]
    [InlineData(Left.Nothing)]
    [InlineData(Left.AFailedFlush)]
    [InlineData(Left.AKillWithTheFileMade)]
    [InlineData(Left.AKillBeforeTheFile)]
    public void A_host_file_made_in_new_folders_has_its_folder_and_every_one_above_it_flushed_before_anything_is_written(
        Left left)
    {
        var held = "0";
        if (left == Left.AFailedFlush)
        {
            HostFolder.Flushing = folder => throw new IOException($"Input/output error : '{folder}'");
            using (var failed = new FileStore(HostPath, 256, 4))
                Assert.False(failed.EntryLasts);

            held = Held();
            HostFolder.Flushing = folder => _flushed.Add((folder, Held()));
        }
        else if (left != Left.Nothing)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(HostPath)!);
            if (left == Left.AKillWithTheFileMade)
                File.WriteAllBytes(HostPath, []);
        }

        using (var store = new FileStore(HostPath, 256, 4))
        {
            Assert.True(store.EntryLasts);
            store.WriteAllText("a", "kept");
        }

        // The entries of "x", "new" and the test's folder, and of each folder above on the device, which nobody here tells
        // apart: flushed before anything is written, or, after a failed opening, before anything more is.
        Assert.Equal([.. FoldersFrom(Path.GetDirectoryName(HostPath)!).Select(folder => (folder, held))], _flushed);

        // A host file whose container says its entry lasts is no new one.
        _flushed.Clear();
        using (var store = new FileStore(HostPath, 256, 4))
        {
            Assert.Equal("kept", store.ReadAllText("a"));
            Assert.True(store.EntryLasts);
        }

        Assert.Empty(_flushed);
    }

    [Theory]
    [InlineData(false, "elsewhere")]
    [InlineData(true, "elsewhere")]
    [InlineData(true, "beside")]
    [InlineData(false, "beside")]
    public void A_host_file_copied_or_moved_carries_no_note_that_it_lasts_where_it_is_now(bool copied, string where)
    {
        using (var store = new FileStore(HostPath, 256, 4))
            store.WriteAllText("a", "kept");

        // A backup put beside the file, the file renamed, or taken into new folders: their entries were never flushed.
        var now = where == "beside"
            ? Path.Combine(Path.GetDirectoryName(HostPath)!, "restored.smfs")
            : Path.Combine(_folder.FullName, "other", "y", "test.smfs");
        Directory.CreateDirectory(Path.GetDirectoryName(now)!);
        if (copied)
            File.Copy(HostPath, now);
        else
            File.Move(HostPath, now);

        _flushed.Clear();
        using (var store = new FileStore(now, 256, 4))
        {
            Assert.Equal("kept", store.ReadAllText("a"));
            Assert.Equal([.. FoldersFrom(Path.GetDirectoryName(now)!)], _flushed.Select(flush => flush.Folder));
            Assert.True(store.EntryLasts);
            store.WriteAllText("b", "noted where it is");
        }

        _flushed.Clear();
        using (var store = new FileStore(now, 256, 4))
            Assert.True(store.EntryLasts);

        Assert.Empty(_flushed);
    }

    [Fact]
    public void A_store_made_while_the_root_fails_its_flush_commits_and_says_its_entry_does_not_last_until_a_commit_flushes_it()
    {
        var failing = true;
        HostFolder.Flushing = folder =>
        {
            _flushed.Add((folder, Held()));
            if (failing && folder == "/")
                throw new IOException($"Input/output error : '{folder}'");
        };

        var store = new FileStore(HostPath, 256, 4);
        store.WriteAllText("a", "kept");
        Assert.False(store.EntryLasts);
        Assert.Contains("'/'", store.FolderFailure!.Message);

        // Each commit tries the folders again, from the one that failed, and each opening tries them all.
        _flushed.Clear();
        store.WriteAllText("b", "kept too");
        Assert.Equal(["/"], _flushed.Select(flush => flush.Folder));
        store.Dispose();
        _flushed.Clear();
        store = new FileStore(HostPath, 256, 4);
        Assert.Equal(("kept", "kept too"), (store.ReadAllText("a"), store.ReadAllText("b")));
        Assert.Equal([.. FoldersFrom(Path.GetDirectoryName(HostPath)!)], _flushed.Select(flush => flush.Folder));
        Assert.False(store.EntryLasts);

        failing = false;
        store.WriteAllText("c", "the last");
        Assert.True(store.EntryLasts);
        Assert.Null(store.FolderFailure);
        store.Dispose();

        _flushed.Clear();
        using (var reopened = new FileStore(HostPath, 256, 4))
        {
            Assert.True(reopened.EntryLasts);
            Assert.Equal("the last", reopened.ReadAllText("c"));
        }

        Assert.Empty(_flushed);
    }

    [Fact]
    public void The_flushes_end_at_the_root_of_the_folders_device()
    {
        const string device = "/dev/shm";
        if (!File.ReadLines("/proc/self/mountinfo").Any(line => line.Split(' ')[4] == device))
            Assert.Skip($"{device} is no mount point here");

        var folder = Directory.CreateTempSubdirectory("savefs").FullName;
        var moved = Path.Combine(device, Path.GetFileName(folder));
        Directory.Delete(folder);
        try
        {
            using (var store = new FileStore(Path.Combine(moved, "new", "test.smfs"), 256, 4))
                Assert.True(store.EntryLasts);

            Assert.Equal([Path.Combine(moved, "new"), moved, device], _flushed.Select(flush => flush.Folder));
        }
        finally
        {
            Directory.Delete(moved, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_fails_its_flush_or_the_files_own_one_leaves_a_store_that_commits_and_says_its_entry_does_not_last()
    {
        var own = Path.GetDirectoryName(HostPath)!;
        foreach (var failing in new[] { own, _folder.FullName })
        {
            HostFolder.Flushing = folder =>
            {
                if (folder == failing)
                    throw new IOException($"Input/output error : '{folder}'");
            };

            using (var store = new FileStore(HostPath, 256, 4))
            {
                store.WriteAllText("a", failing);
                Assert.False(store.EntryLasts);
                Assert.Contains(failing, store.FolderFailure!.Message);
            }

            HostFolder.Flushing = null;
            using (var reopened = new FileStore(HostPath, 256, 4))
                Assert.Equal(failing, reopened.ReadAllText("a"));

            File.Delete(HostPath);
        }
    }

    /// <summary>
    /// As another user: the store is made in a folder of that user's, below one it may not make entries in, which holds no
    /// entry of its making; the folder in between lets it write into it but not read it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [SupportedOSPlatform("linux")]
    public void A_folder_that_this_user_may_write_into_but_not_read_is_flushed_and_one_it_may_not_write_into_ends_the_flushes(
        bool unreadable)
    {
        if (Environment.UserName != "root")
            Assert.Skip("Only root can be another user for a while here");

        // Searchable by the other user, and not for it to write into.
        File.SetUnixFileMode(_folder.FullName, (UnixFileMode)0b111_101_101);
        var (theirs, between) = (Path.Combine(_folder.FullName, "theirs"), Path.Combine(_folder.FullName, "theirs", "between"));
        Directory.CreateDirectory(between);
        Assert.Equal(0, Owner.Change(theirs, Owner.Nobody));
        Assert.Equal(0, Owner.Change(between, Owner.Nobody));
        if (unreadable)
            File.SetUnixFileMode(between, (UnixFileMode)0b011_000_000);

        var path = Path.Combine(between, "new", "test.smfs");
        using (Owner.BecomeNobody())
        {
            Assert.Throws<UnauthorizedAccessException>(() => File.WriteAllText(Path.Combine(_folder.FullName, "mine"), ""));
            using var store = new FileStore(path, 256, 4);
            store.WriteAllText("a", "kept");
            Assert.True(store.EntryLasts);
        }

        Assert.Equal([Path.Combine(between, "new"), between, theirs], _flushed.Select(flush => flush.Folder));
    }

    private static IEnumerable<string> FoldersFrom(string folder)
    {
        var device = HostFolder.DeviceOf(folder);
        for (string? above = folder; above is not null && HostFolder.DeviceOf(above) == device; above = Path.GetDirectoryName(above))
            yield return above;
    }

    private string Held() => File.Exists(HostPath) ? new FileInfo(HostPath).Length.ToString() : "missing";

    /// <summary>Lends this thread another user's file-system identity, whose rights the kernel checks, root's set aside.</summary>
    private static partial class Owner
    {
        public const uint Nobody = 65534;

        public static int Change(string path, uint owner) => ChangeOwner(path, owner, owner);

        public static IDisposable BecomeNobody()
        {
            _ = SetFileSystemUser(Nobody);
            return new Restored();
        }

        [LibraryImport("libc", EntryPoint = "chown", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int ChangeOwner(string path, uint owner, uint group);

        [LibraryImport("libc", EntryPoint = "setfsuid")]
        private static partial int SetFileSystemUser(uint user);

        private sealed class Restored : IDisposable
        {
            public void Dispose() => _ = SetFileSystemUser(0);
        }
    }
}
