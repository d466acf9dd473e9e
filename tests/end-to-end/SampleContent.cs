using Lumwick.Testing;
using Orvu.Packer;

namespace Orvu.EndToEnd.Tests;

/// <summary>The app's package and the kitchen, packed from the sources as ./run packs them.</summary>
internal static class SampleContent
{
    private static string BuiltIns => Path.Combine(Repository.Root, "content/builtin");

    /// <summary>Gives the path of the package.</summary>
    public static string PackTheApp(string folder)
    {
        var path = Path.Combine(folder, BasePackage.FileName);
        new BasePackage
        {
            Main = SubAppPacker.Pack(
                Path.Combine(Repository.Root, "content/main"), Path.Combine(folder, "main"), new() { BuiltInFolder = BuiltIns }),
            BuiltInFolder = BuiltIns,
            FilesFolder = Path.Combine(Repository.Root, "content/package"),
        }.Write(path);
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

    /// <summary>Gives the folder that a content server serves, with the sample sub-apps of those ids in it.</summary>
    public static string Publish(string folder, params string[] ids)
    {
        var served = Path.Combine(folder, "served");
        var publisher = new Publisher(served);
        foreach (var id in ids)
            publisher.Publish(Path.Combine(Repository.Root, "content", id), new() { BuiltInFolder = BuiltIns });

        return served;
    }
}
