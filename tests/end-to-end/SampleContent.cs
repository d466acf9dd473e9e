using Lumwick.Testing;
using Orvu.Packer;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The app's package and the samples, packed from the sources as ./run packs them. Tours run side by side, and packing runs an
/// engine of the test process's own, which only one caller at a time may run: each set of content is packed once a test run,
/// under a lock, and every tour gets a copy of its own in its folder.
/// </summary>
internal static class SampleContent
{
    private static readonly Lock Packing = new();
    private static readonly Dictionary<string, string> Packed = [];
    private static readonly Lazy<DirectoryInfo> Cache = new(() =>
    {
        var cache = Directory.CreateTempSubdirectory("orvu-packed-");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cache.Delete(recursive: true);
        return cache;
    });

    private static string BuiltIns => Path.Combine(Repository.Root, "content/builtin");

    /// <summary>Gives the path of the package, in that folder.</summary>
    public static string PackTheApp(string folder)
    {
        var packed = Once("app", cache =>
        {
            new BasePackage
            {
                Main = SubAppPacker.Pack(
                    Path.Combine(Repository.Root, "content/main"), Path.Combine(cache, "main"), new() { BuiltInFolder = BuiltIns }),
                BuiltInFolder = BuiltIns,
                FilesFolder = Path.Combine(Repository.Root, "content/package"),
            }.Write(Path.Combine(cache, BasePackage.FileName));
        });
        var path = Path.Combine(folder, BasePackage.FileName);
        File.Copy(Path.Combine(packed, BasePackage.FileName), path, overwrite: true);
        return path;
    }

    /// <summary>Gives the folder that a content server serves.</summary>
    public static string PublishTheKitchen(string folder) => Publish(folder, "kitchen");

    /// <summary>Publishes every sample as ./run does, and gives the folder that a content server serves.</summary>
    public static string PublishTheSamples(string folder) => Publish(folder, Samples);

    /// <summary>The folders of content/ that hold a sub-app, but the home screen: the order in which the server lists them.</summary>
    public static string[] Samples =>
    [
        .. Directory.GetDirectories(Path.Combine(Repository.Root, "content"))
            .Where(sources => File.Exists(Path.Combine(sources, "subapp.json")) && Path.GetFileName(sources) != "main")
            .Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal),
    ];

    /// <summary>Gives the folder that a content server serves, in that folder, with the sample sub-apps of those ids in it.</summary>
    public static string Publish(string folder, params string[] ids)
    {
        var packed = Once("served " + string.Join(' ', ids), cache =>
        {
            var publisher = new Publisher(cache);
            foreach (var id in ids)
                publisher.Publish(Path.Combine(Repository.Root, "content", id), new() { BuiltInFolder = BuiltIns });
        });
        var served = Path.Combine(folder, "served");
        CopyFolder(packed, served);
        return served;
    }

    /// <summary>Gives the folder of the cache in which that content was packed, packing it first if no tour has yet.</summary>
    private static string Once(string content, Action<string> pack)
    {
        lock (Packing)
        {
            if (Packed.TryGetValue(content, out var done))
                return done;

            var folder = Path.Combine(Cache.Value.FullName, Packed.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            pack(folder);
            Packed[content] = folder;
            return folder;
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));

        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
