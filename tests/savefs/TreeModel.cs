/*
 * Keeps the expected contents of a store as plain sets and maps, so that the same operations can
 * be applied to both and compared at the end. Paths are plain strings: creating, deleting, moving
 * and copying come down to prefix tests and prefix swaps over the two collections.
 */
namespace SaveFS.Tests;

/// <summary>What a store should hold, as plain collections of full paths.</summary>
internal sealed class TreeModel
{
    public Dictionary<string, byte[]> Files { get; private init; } = [];

    public HashSet<string> Directories { get; private init; } = [];

    /// <summary>Files whose content waits for a commit, and so cannot be copied.</summary>
    public HashSet<string> Unsaved { get; } = [];

    /// <summary>
    /// The added slash keeps "ab" out of "a", while "a/b" is within it.
    /// </summary>
    public static bool IsWithin(string path, string directory) => path == directory || path.StartsWith(directory + "/");

    /// <summary>
    /// The copy has its own collections but shares the byte arrays, and starts with nothing
    /// unsaved.
    /// </summary>
    public TreeModel Committed() => new() { Files = new(Files), Directories = [.. Directories] };

    public void Write(string path, byte[] content)
    {
        CreateParents(path);
        Files[path] = content;
        Unsaved.Add(path);
    }

    /// <summary>
    /// Adds what stands before each slash: "a/b/c" gives "a" and "a/b", not the path itself.
    /// </summary>
    public void CreateParents(string path)
    {
        for (var end = path.IndexOf('/'); end >= 0; end = path.IndexOf('/', end + 1))
            Directories.Add(path[..end]);
    }

    public void Delete(string path)
    {
        Directories.RemoveWhere(directory => IsWithin(directory, path));
        foreach (var file in FilesWithin(path))
            Files.Remove(file);
    }

    public void Move(string from, string to)
    {
        // Listed at once, because the set is changed below while these are still needed. The
        // parents of the target are made even when the move then stops.
        var directories = Directories.Where(directory => IsWithin(directory, from)).ToList();
        CreateParents(to);
        if (IsWithin(to, from) || IsWithin(from, to))
            return;

        Delete(to);
        Directories.UnionWith(directories.Select(directory => to + directory[from.Length..]));
        Copy(from, to);
        Delete(from);
    }

    public void Copy(string from, string to)
    {
        foreach (var file in FilesWithin(from))
            Write(to + file[from.Length..], Files[file]);

        // The trailing slash makes a copied directory count as a parent of its own, so "b/c/" adds
        // "b/c" too.
        CreateParents(Directories.Contains(from) ? to + "/" : to);
    }

    public List<string> FilesWithin(string path) => [.. Files.Keys.Where(file => IsWithin(file, path))];

    public void AssertMatches(FileStore store)
    {
        Assert.Equal(Directories.Order(), AllDirectories(store).Order());
        Assert.Equal(Files.Keys.Order(), AllFiles(store).Order());
        foreach (var (path, content) in Files)
            Assert.True(content.AsSpan().SequenceEqual(store.ReadAllBytes(path)), $"{path} has other content");
    }
}
