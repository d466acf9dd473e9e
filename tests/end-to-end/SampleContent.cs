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
