namespace SaveFS.Tests;

public sealed class HostFolderTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("savefs");

    // Each folder flushed, with what the host file held then: "missing", or its length.
    private readonly List<(string Folder, string File)> _flushed = [];

    public HostFolderTests() => HostFolder.Flushing = folder => _flushed.Add((folder, Held()));

    private string HostPath => Path.Combine(_folder.FullName, "saves", "old", "test.smfs");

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

    [Fact]
    public void A_host_file_made_for_a_store_is_in_its_folder_and_the_folders_made_for_it_in_theirs_before_anything_is_written()
    {
        using (var store = new FileStore(HostPath, 256, 4))
            store.WriteAllText("a", "kept");

        var own = Path.GetDirectoryName(HostPath)!;
        Assert.Equal([(own, "0"), (Path.GetDirectoryName(own)!, "0"), (_folder.FullName, "0")], _flushed);

        // A host file that holds a container is no new one.
        _flushed.Clear();
        using (var store = new FileStore(HostPath, 256, 4))
            Assert.Equal("kept", store.ReadAllText("a"));

        Assert.Empty(_flushed);
    }

    [Fact]
    public void A_host_file_left_empty_by_a_process_that_stopped_before_its_folder_was_flushed_has_it_flushed_when_it_opens()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(HostPath)!);
        File.WriteAllBytes(HostPath, []);

        using (new FileStore(HostPath, 256, 4))
            Assert.Equal([(Path.GetDirectoryName(HostPath)!, "0")], _flushed);
    }

    [Fact]
    public void A_folder_that_cannot_be_flushed_fails_the_opening_and_leaves_the_file_empty_for_the_next_one_to_flush()
    {
        var failing = true;
        HostFolder.Flushing = folder =>
        {
            _flushed.Add((folder, Held()));
            if (failing)
                throw new IOException($"Input/output error : '{folder}'");
        };

        Assert.Contains(Path.GetDirectoryName(HostPath)!, Assert.Throws<IOException>(() => new FileStore(HostPath, 256, 4)).Message);
        Assert.Equal(0, new FileInfo(HostPath).Length);

        // The next opening, with no handle of the failed one left to refuse it.
        (failing, var tries) = (false, _flushed.Count);
        using (var store = new FileStore(HostPath, 256, 4))
            store.WriteAllText("a", "kept");

        Assert.Equal((Path.GetDirectoryName(HostPath)!, "0"), _flushed[tries]);
        using var reopened = new FileStore(HostPath, 256, 4);
        Assert.Equal("kept", reopened.ReadAllText("a"));
    }

    private string Held() => File.Exists(HostPath) ? new FileInfo(HostPath).Length.ToString() : "missing";
}
