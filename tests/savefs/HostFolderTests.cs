namespace SaveFS.Tests;

public sealed class HostFolderTests : IDisposable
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
        if (left == Left.AFailedFlush)
        {
            HostFolder.Flushing = folder => throw new IOException($"Input/output error : '{folder}'");
            Assert.Contains(Path.GetDirectoryName(HostPath)!, Assert.Throws<IOException>(() => new FileStore(HostPath)).Message);
            Assert.Equal(0, new FileInfo(HostPath).Length);
            HostFolder.Flushing = folder => _flushed.Add((folder, Held()));
        }
        else if (left != Left.Nothing)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(HostPath)!);
            if (left == Left.AKillWithTheFileMade)
                File.WriteAllBytes(HostPath, []);
        }

        using (var store = new FileStore(HostPath, 256, 4))
            store.WriteAllText("a", "kept");

        // The entries of "x", "new" and the test's folder, and of each folder above, which nobody here tells apart.
        Assert.Equal([.. FoldersFrom(Path.GetDirectoryName(HostPath)!).Select(folder => (folder, "0"))], _flushed);

        // A host file that holds a container is no new one.
        _flushed.Clear();
        using (var store = new FileStore(HostPath, 256, 4))
            Assert.Equal("kept", store.ReadAllText("a"));

        Assert.Empty(_flushed);
    }

    [Fact]
    public void A_folder_above_that_may_not_be_opened_ends_the_flushes_and_one_that_fails_or_the_files_own_fails_the_opening()
    {
        var own = Path.GetDirectoryName(HostPath)!;
        var (refused, failed) = (Path.GetDirectoryName(_folder.FullName)!, (string?)null);
        HostFolder.Flushing = folder =>
        {
            _flushed.Add((folder, Held()));
            if (folder == refused)
                throw new UnauthorizedAccessException($"Permission denied : '{folder}'");
            if (folder == failed)
                throw new IOException($"Input/output error : '{folder}'");
        };

        using (var store = new FileStore(HostPath, 256, 4))
            store.WriteAllText("a", "kept");
        Assert.Equal([own, Path.GetDirectoryName(own)!, _folder.FullName, refused], _flushed.Select(flush => flush.Folder));

        foreach (var (refusing, failing) in new[] { ((string?)own, (string?)null), (refused, _folder.FullName) })
        {
            File.Delete(HostPath);
            (refused, failed) = (refusing!, failing);
            var failure = Assert.Throws<IOException>(() => new FileStore(HostPath, 256, 4));
            Assert.Contains(failing ?? own, failure.Message);
            Assert.Equal(0, new FileInfo(HostPath).Length);
        }
    }

    private static IEnumerable<string> FoldersFrom(string folder)
    {
        for (string? above = folder; above is not null; above = Path.GetDirectoryName(above))
            yield return above;
    }

    private string Held() => File.Exists(HostPath) ? new FileInfo(HostPath).Length.ToString() : "missing";
}
