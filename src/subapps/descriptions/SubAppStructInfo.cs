using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>The content of "app.struct.json": which parts a sub-app has, and their hashes.</summary>
/// <remarks>A part key is "code", "default", a language code or a segment identifier.</remarks>
public class SubAppStructInfo
{
    public const string RES_TYPE_NORMAL = "normal";
    public const string RES_TYPE_PARTIAL = "partial";
    public const string RES_TYPE_LEGACY = "legacy";
    public const string RES_TYPE_LEGACY_PARTIAL = "legacy-partial";

    internal const string X2Prefix = "x2_";
    internal const string X4Prefix = "x4_";

    private const string UnknownHash = "?";

    [LWJsonIgnoreCase]
    public int fileVersion;

    [LWJsonIgnoreCase]
    public string[]? languages = [];

    /// <summary>Carried along for old packages and never interpreted.</summary>
    [LWJsonIgnoreCase]
    public string[]? langSegments = [];

    /// <summary>For each segment, the mask of the languages it has resources for.</summary>
    [LWJsonIgnoreCase]
    public Dictionary<string, int>? langSegmentMap = [];

    /// <summary>The segments that the app package carries.</summary>
    [LWJsonIgnoreCase]
    public string[]? embededSegments = [];

    [LWJsonIgnoreCase]
    public string? resourceType;

    /// <summary>The fidelity of the packaged resources: 1 for "x4", anything else for "x2".</summary>
    [LWJsonIgnoreCase]
    public int embededType;

    /// <summary>Keyed "code", or "x2_" or "x4_" followed by a part key.</summary>
    [LWJsonIgnoreCase]
    public Dictionary<string, string>? presetFileHashes = [];

    /// <summary>All files lie in the writable folder.</summary>
    public bool IsNormal => resourceType is null or "" or RES_TYPE_NORMAL;

    /// <summary>What the writable folder lacks is read from the app package.</summary>
    public bool IsPartial => resourceType is RES_TYPE_PARTIAL or RES_TYPE_LEGACY_PARTIAL;

    /// <summary>The package has a layout that is no longer supported.</summary>
    public bool IsLegacy => resourceType is RES_TYPE_LEGACY or RES_TYPE_LEGACY_PARTIAL;

    /// <summary>The preset hash of "code" or of a key with a fidelity prefix; empty when there is none.</summary>
    public string GetFileHash(string key) => HasOneHash(key)
        ? Preset(key) ?? ""
        : throw new InvalidOperationException($"this key could have more than 1 hashes: {key}, please invoke GetFile2Hashes");

    public string GetFileHash(string key, bool isX2) => GetFileHash(HasOneHash(key) ? key : (isX2 ? X2Prefix : X4Prefix) + key);

    public (string X2, string X4) GetFile2Hashes(string key) => HasOneHash(key)
        ? throw new InvalidOperationException($"this key has only 1 hash: {key}, please invoke GetFileHash")
        : (GetFileHash(key, isX2: true), GetFileHash(key, isX2: false));

    /// <summary>Whether the hash is that of either fidelity. A missing preset entry counts as a match.</summary>
    public bool CheckHashMatches(string key, string? hash) =>
        key == PART_CODE ? Matches(key, hash) : Matches(X2Prefix + key, hash) || Matches(X4Prefix + key, hash);

    /// <summary>Whether the app package carries the part, which may also be given as a bare segment name.</summary>
    public bool IsEmbeddedResource(string key)
    {
        if (!IsPartial)
            return false;

        var name = NamesSegment(key) ? new SegmentKeyInfo(key).SegmentName.ToString() : key;
        if (Lists([PART_DEFAULT, PART_CODE], name) || Lists(languages, name))
            return true;

        return Lists([NAME_COM_SEGMENT], name) ? embededSegments is { Length: > 0 } : Lists(embededSegments, name);
    }

    public bool CheckIsEmbeddedResourceWithEmptyHash(string key, string? hash) =>
        hash is null or "" or UnknownHash && IsEmbeddedResource(key);

    public bool CheckEmbeddedHashMatches(string key, string? hash) =>
        CheckIsEmbeddedResourceWithEmptyHash(key, hash) || CheckHashMatches(key, hash);

    /// <summary>Gives the type its packaged form, and tells whether that changed it.</summary>
    internal bool MakePartial()
    {
        var before = resourceType;
        resourceType = before switch
        {
            RES_TYPE_NORMAL => RES_TYPE_PARTIAL,
            RES_TYPE_LEGACY => RES_TYPE_LEGACY_PARTIAL,
            _ => before,
        };
        return resourceType != before;
    }

    internal string ToJson() => LWJson.Serialize(new
    {
        fileVersion,
        languages,
        langSegments,
        langSegmentMap,
        embededSegments,
        resourceType,
        embededType,
        presetFileHashes,
        IsNormal,
        IsPartial,
        IsLegacy,
    });

    private static bool HasOneHash(string key) =>
        key == PART_CODE
        || key.StartsWith(X2Prefix, StringComparison.Ordinal)
        || key.StartsWith(X4Prefix, StringComparison.Ordinal);

    private static bool Lists(string[]? names, string name) => names?.Contains(name, StringComparer.OrdinalIgnoreCase) ?? false;

    private string? Preset(string key) => presetFileHashes?.GetValueOrDefault(key);

    private bool Matches(string key, string? hash) => Preset(key)?.Equals(hash, StringComparison.OrdinalIgnoreCase) ?? true;
}
