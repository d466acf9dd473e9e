using System.Reflection;

namespace Lumwick.Platform;

/// <summary>Turns a kind of file into an asset.</summary>
public interface IAssetImporter
{
    /// <summary>Raises an error when the content is damaged.</summary>
    EngineObject Import(AssetFile file);
}

/// <summary>
/// Declares, on an assembly, an importer with the type of asset it makes and the extensions it reads. When several read one
/// extension the wanted type decides, and then the order of the declarations.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class AssetImporterAttribute(Type importer, Type asset, params string[] extensions) : Attribute
{
    private static readonly Lazy<AssetImporterAttribute[]> All =
        new(() => [.. TypeIndex.SystemAssemblies.SelectMany(assembly => assembly.GetCustomAttributes<AssetImporterAttribute>())]);

    public Type Asset => asset;

    internal IAssetImporter Importer => field ??= (IAssetImporter)Activator.CreateInstance(importer, nonPublic: true)!;

    /// <summary>The importers that read a file of this name.</summary>
    public static IEnumerable<AssetImporterAttribute> For(string path) => All.Value.Where(declared => declared.Reads(path));

    private bool Reads(string path) => extensions.Any(extension => path.EndsWith(extension, StringComparison.OrdinalIgnoreCase));
}
