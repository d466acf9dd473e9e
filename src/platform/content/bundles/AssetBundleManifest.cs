using System.Text;
using System.Text.Json.Nodes;

namespace Lumwick.Platform;

/// <summary>Tells which of a sub-app's bundle files need which others. It is the only asset of a bundle of its own.</summary>
public sealed class AssetBundleManifest : ConfigAsset
{
    /// <summary>The name of that bundle's file.</summary>
    public const string BundleName = "AssetBundles";

    [Authored] private Dictionary<string, string[]> _dependencies = [];

    /// <summary>The bytes of the bundle that holds the manifest of these direct dependencies.</summary>
    public static byte[] WriteBundle(IEnumerable<(string Bundle, IEnumerable<string> Dependencies)> bundles)
    {
        var dependencies = new JsonObject();
        foreach (var (bundle, needed) in bundles)
            dependencies[bundle] = new JsonArray([.. needed]);

        var manifest = new JsonObject { [DataValue.TypeKey] = nameof(AssetBundleManifest), ["dependencies"] = dependencies };
        return BundleFile.Write(BundleName, [], new Dictionary<string, byte[]>
        {
            [nameof(AssetBundleManifest) + AuthoredDocument.AssetExtension] = Encoding.UTF8.GetBytes(manifest.ToJsonString()),
        });
    }

    /// <summary>The bundles that one needs, directly or not, each after those that it needs itself.</summary>
    public IReadOnlyList<string> GetAllDependencies(string bundle)
    {
        var seen = new HashSet<string> { bundle };
        var found = new List<string>();
        Visit(bundle);
        return found;

        void Visit(string user)
        {
            foreach (var dependency in _dependencies.GetValueOrDefault(user, []).Where(seen.Add))
            {
                Visit(dependency);
                found.Add(dependency);
            }
        }
    }
}
