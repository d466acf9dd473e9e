namespace Orvu.Packer;

/// <summary>
/// A copy of a sub-app's sources that the player can show a scene from as they are, with every drawing replaced by its
/// picture under the same name, as it is once packed.
/// </summary>
public static class SceneSources
{
    /// <summary>Brings the copy in the folder up to date: writes what changed and deletes what is gone. Returns how many
    /// files it wrote.</summary>
    public static int Write(string sources, string folder)
    {
        var tree = SourceTree.Read(sources);
        var written = 0;
        foreach (var (path, source) in tree.Files)
        {
            var target = Path.Combine(folder, path);
            var content = path.EndsWith(SvgRasteriser.Extension, StringComparison.OrdinalIgnoreCase)
                ? Stale(target, File.GetLastWriteTimeUtc(Path.Combine(sources, path))) ? SvgRasteriser.ToPng(path, source) : null
                : source;
            if (content is null || (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(content)))
                continue;

            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, content);
            written++;
        }

        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                if (!tree.Files.ContainsKey(Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/')))
                    File.Delete(file);
            }
        }

        return written;
    }

    // A drawing is drawn again only when it is newer than its picture, because drawing is what takes the time.
    private static bool Stale(string picture, DateTime drawn) => !File.Exists(picture) || File.GetLastWriteTimeUtc(picture) < drawn;
}
