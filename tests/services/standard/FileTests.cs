using static JQV.FiDi.PathType;

namespace JQV.Tests;

public sealed class FileTests : ServicesFixture
{
    public FileTests() => Repack(("subapp/a/one.txt", "one"), ("subapp/a/deep/two#2.txt", "two"));

    [Fact]
    public void A_packaged_file_lists_and_reads_from_any_thread_and_refuses_every_change()
    {
        const string one = "subapp/a/one.txt";
        var two = Assert.Single(FiDi.GetFiles(Assert.Single(FiDi.GetDirectories("subapp/a", StreamingAssets))));

        Assert.Equal("one", Host.Run(Task.Run(() => FiDi.ReadAllText(one, StreamingAssets))));
        Assert.Equal("one", FiDi.ReadAllText(one, StreamingAssets));
        Assert.Equal("two", Host.Run(FiDi.ReadAllTextAsync(two)));
        Assert.Equal(3, FiDi.GetFileSize(two));
        Assert.Equal("F97C5D29941BFB1B2FDAB0874906AB82", FiDi.GetHash(one, pathType: StreamingAssets));
        Assert.Throws<NotSupportedException>(() => FiDi.Delete(two));
        Assert.Throws<NotSupportedException>(() => FiDi.WriteAllText(two, ""));
        Assert.Throws<NotSupportedException>(() => FiDi.Move(two, At("moved")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_packaged_folder_copies_into_an_existing_one_over_leftovers(bool runAsync)
    {
        Write("out/a/one.txt.temp");
        if (runAsync)
            Host.Run(FiDi.CopyAsync("subapp/a", At("out"), StreamingAssets));
        else
            FiDi.Copy("subapp/a", At("out"), StreamingAssets);

        Assert.Equal(["out/a/deep/two#2.txt", "out/a/one.txt"], Tree());
        Assert.Equal("one", File.ReadAllText(At("out/a/one.txt")));
    }

    [Theory]
    [InlineData("p/a/x", "p/a", false)]
    [InlineData("p/a/x", "p/a/../a/x", false)]
    [InlineData("p/a", "p", false)]
    [InlineData("p/a", "p/a", true)]
    [InlineData("p/a", "p/a/a/new", true)]
    [InlineData("p/a/", "p", true)]
    [InlineData("p/a", "p/a/x", true)]
    [InlineData("p/missing", "p/a/x", true)]
    public void A_move_onto_itself_or_an_impossible_one_changes_nothing(string from, string to, bool raises)
    {
        Write("p/a/x", "p/a/a/y");

        Assert.Equal(raises, Record.Exception(() => FiDi.Move(At(from), At(to))) is not null);
        Assert.Equal(["p/a/a/y", "p/a/x"], Tree());
    }

    [Fact]
    public void A_folder_move_goes_on_after_a_failure_but_keeps_its_source_and_fails()
    {
        Write("from/a/blocked", "from/a/free", "to/a/blocked/inside");
        Assert.ThrowsAny<Exception>(() => Host.Run(FiDi.MoveAsync(At("from/a"), At("to"))));
        Assert.Equal(["from/a/blocked", "to/a/blocked/inside", "to/a/free"], Tree());

        FiDi.Delete(At("to/a/blocked"));
        FiDi.Move(At("from/a"), At("to"));
        Assert.Equal(["to/a/blocked", "to/a/free"], Tree());
        Assert.False(FiDi.Exists(At("from/a")));
    }

    [Fact]
    public void A_failed_copy_is_logged_and_leaves_its_target()
    {
        Write("source", "source.temp/in the way", "target");
        FiDi.Copy(At("source"), At("target"));

        Assert.Single(Host.Failures);
        Assert.Equal("content of target", File.ReadAllText(At("target")));
    }

    private static string At(string path) => FiDi.GetAbsolutePath($"tree/{path}", TempPath);

    private static void Write(params string[] paths) =>
        Array.ForEach(paths, path => FiDi.WriteAllBytes(At(path), System.Text.Encoding.UTF8.GetBytes($"content of {path}")));

    private static string[] Tree() =>
        [.. FiDi.GetFiles(At(""), "*", SearchOption.AllDirectories).Select(file => Path.GetRelativePath(At(""), file)).Order()];
}
