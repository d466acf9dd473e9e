/*
 * Checks file moves, copies and merges below the host's persistent folder, then path joining,
 * digests and URLs. Create writes each file with its own creation path as content, and Contents
 * returns those contents and not the current names, so an assertion shows where each surviving
 * file came from.
 */
using System.Text;

namespace Lumwick.Zorv.Tests;

public class FileUtilityTests : HostedTest
{
    private string Root => Paths.Persistent;

    [Theory]
    [InlineData("a", "a/", false)]
    [InlineData("a/b/file", "./a/b/file", false)]
    [InlineData("a/b", "a", true)]
    [InlineData("a", "a/b", true)]
    public void A_move_onto_itself_or_along_its_own_path_destroys_nothing(string source, string destination, bool refused)
    {
        Create("a/b/file");

        // Moving a folder or file onto itself passes quietly, while moving a folder onto its
        // parent or into itself throws an IOException. The file must survive each case, and also
        // the merge of the folder with itself that follows.
        var failure = Record.Exception(() => LWFileUtil.Move($"{Root}/{source}", $"{Root}/{destination}"));
        LWFileUtil.RecursiveMove($"{Root}/a", $"{Root}/./a", overwrite: true);

        Assert.Equal(refused, failure is IOException);
        Assert.Equal(["a/b/file"], Contents(""));
    }

    [Fact]
    public void A_move_replaces_its_destination_and_a_missing_source_is_logged()
    {
        Create("ab/new", "a/old");

        LWFileUtil.Move($"{Root}/ab", $"{Root}/a");
        // The first move replaced the whole destination, so "old" is gone. This one has no source
        // left: it is logged and leaves the moved file alone.
        LWFileUtil.Move($"{Root}/ab", $"{Root}/a");

        Assert.Equal(["ab/new"], Contents("a"));
        Assert.Equal($"找不到源文件(夹):{Root}/ab", Assert.Single(Host.Failures).Message);
    }

    [Fact]
    public void A_copied_folder_leaves_out_metadata_and_what_that_empties()
    {
        Create("a/keep.txt", "a/keep.meta", "a/sub/deep", "a/only/x.meta", "a/.svn/entries");

        LWFileUtil.Copy($"{Root}/a", $"{Root}/b");

        // The folder "only" held nothing but a .meta file, so it is not created; .svn is left out
        // as well.
        Assert.Equal(["a/keep.txt", "a/sub/deep"], Contents("b"));
        Assert.Equal(["sub"], LWFileUtil.GetDirectoriesName($"{Root}/b")!);
        Assert.Throws<IOException>(() => LWFileUtil.Copy($"{Root}/a", $"{Root}/a/inside"));
    }

    [Theory]
    [InlineData(false, "b/both", 1)]
    [InlineData(true, "a/both", 0)]
    public void A_merge_replaces_files_only_when_asked(bool overwrite, string winner, int leftBehind)
    {
        Create("a/both", "a/sub/new", "b/both", "b/own");

        // Without overwrite the clashing file stays behind in the source folder; files new to the
        // destination move either way.
        LWFileUtil.RecursiveMove($"{Root}/a", $"{Root}/b", overwrite);

        Assert.Equal(new[] { winner, "a/sub/new", "b/own" }.Order(), Contents("b"));
        Assert.Equal(leftBehind, Contents("a").Length);
    }

    /// <summary>
    /// Backslashes become slashes, a rooted part such as /c discards what precedes it, and an empty
    /// part adds no slash.
    /// </summary>
    [Theory]
    [InlineData("a/b/c/d/e", @"a\b", "c", @"d\e")]
    [InlineData("/c", "a", "b", "/c")]
    [InlineData("a/b", "a/", "", "b")]
    public void Paths_join_with_slashes(string expected, string path, string first, string second) =>
        Assert.Equal(expected, PathUtil.Combine(path, first, second));

    [Fact]
    public void Digests_and_urls_have_their_known_forms()
    {
        var digits = Encoding.ASCII.GetBytes("123456789");

        // The digest of the first 4 bytes seeds the second call, which reads 5 bytes from offset
        // 4, so the result covers all nine.
        Assert.Equal(0x0376e6e7u, CRC32.GetCRC32(CRC32.GetCRC32(digits.AsSpan(..4)), digits, 4, 5));
        Assert.Equal(("900150983cd24fb0d6963f7d28e17f72", ""), ("abc".ToMD5(), "".ToSHA1()));
        Assert.Equal(("file:///a/%231", "jar:file:///a!/%23"), ("/a/./#1".ToEWRUrl(), "jar:file:///a!/#".ToEWRUrl()));
    }

    /// <summary>Each file holds the path that it was created at.</summary>
    private void Create(params string[] paths) => Array.ForEach(paths, path => LWFileUtil.WriteAllText($"{Root}/{path}", path));

    /// <summary>
    /// Sorted because the order in which the file system lists files is not guaranteed.
    /// </summary>
    private string[] Contents(string folder) =>
        [.. Directory.GetFiles($"{Root}/{folder}", "*", SearchOption.AllDirectories).Select(File.ReadAllText).Order()];
}
