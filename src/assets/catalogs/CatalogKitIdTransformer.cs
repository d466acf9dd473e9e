using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Orvu.Assets;

/// <summary>Maps an internal id of the form "#id#/path" or "%id%/path" to the file of that sub-app.</summary>
public static class CatalogKitIdTransformer
{
    public const string ID_STR = "#lang_id";

    /// <summary>Some systems name the folder of Indonesian by its former code.</summary>
    public const string IN_STR = "#lang_in";

    private const int MinIdLength = 3;

    private static readonly char[] Separators = ['/', '\\'];

    /// <summary>Any other id comes back unchanged, as does one that cannot be mapped, which is logged.</summary>
    public static string Transform(string id) => Transform(id, out _);

    /// <inheritdoc cref="Transform(string)"/>
    public static string Transform(string id, out string? subAppId)
    {
        subAppId = null;
        if (!NamesSubApp(id))
            return id;

        if (!GetSubAppId(id, out subAppId, out var path))
        {
            AssetLoggers.Catalogs.Error("无法获取子包id");
            return id;
        }

        if (SubAppFiles.FindInstalled(subAppId, createIfNull: true) is not { } files)
        {
            AssetLoggers.Catalogs.Error($"子包{subAppId}不存在");
            return id;
        }

        if (files.GetExistingFilePath(path) is [_, ..] found)
            return found;

        if (path.Contains(ID_STR) && files.GetExistingFilePath(path.Replace(ID_STR, IN_STR)) is [_, ..] renamed)
            return renamed;

        Log.Error($"无法找到资源id: {id}实际对应的资源文件");
        return id;
    }

    /// <summary>Splits an id. Catalogs are downloaded, so one that would lead out of its sub-app's folder is refused.</summary>
    public static bool GetSubAppId(
        string internalId, [NotNullWhen(true)] out string? subAppId, [NotNullWhen(true)] out string? assetPath)
    {
        (subAppId, assetPath) = (null, null);

        // What follows the closing marker is one separator and the path.
        var pieces = NamesSubApp(internalId) ? internalId.Split(internalId[0], 3) : [];
        if (pieces is not [_, { Length: >= MinIdLength } id, [_, _, ..] rest])
            return false;

        var path = rest[1..];
        if (id.IndexOfAny(Separators) >= 0 || !PathUtil.StaysInside(path))
            return false;

        (subAppId, assetPath) = (id, path);
        return true;
    }

    internal static bool NamesSubApp(string? id) => id is ['#' or '%', ..];
}
