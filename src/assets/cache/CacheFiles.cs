namespace Lumwick.Orvu.Assets;

/// <summary>The companions of a cached file, and what pools and items both do with files.</summary>
internal static class CacheFiles
{
    public const string MetaSuffix = ".meta";
    public const string CheckSuffix = ".chk";
    public const string DownloadSuffix = ".tmp";

    private const int UnixWouldBlock = 11;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);

    public static DateTime Now => Time.Clock.GetUtcNow().UtcDateTime;

    /// <summary>Whether the error means that another stream holds the file.</summary>
    public static bool IsBusy(IOException failure) => failure.HResult is UnixWouldBlock or WindowsSharingViolation;

    /// <summary>Expiry and clean-up go by the time of last access, which file systems seldom keep by themselves.</summary>
    public static void MarkUsed(string path)
    {
        try
        {
            if (File.Exists(path))
                File.SetLastAccessTimeUtc(path, Now);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // At worst the file expires early.
        }
    }

    public static void DeleteIfPresent(params ReadOnlySpan<string> paths)
    {
        foreach (var path in paths)
        {
            if (File.Exists(path))
                File.Delete(path);
        }
    }

    /// <summary>Whether a checksum is given and differs from the stored one by more than letter case.</summary>
    public static bool IsNewChecksum(string? checksum, string? stored) =>
        !string.IsNullOrWhiteSpace(checksum) && !string.Equals(checksum, stored, StringComparison.OrdinalIgnoreCase);

    public static void WriteMeta(string path, object record) => FiDi.WriteAllText(path, LWJson.Serialize(record));

    /// <summary>Null when the file is missing or damaged. Damage is logged under the owner's label.</summary>
    public static T? ReadMeta<T>(string path, string label)
        where T : class
    {
        if (!File.Exists(path))
            return null;

        var text = FiDi.ReadAllText(path);
        if (string.IsNullOrWhiteSpace(text))
            return Damaged("metadata1");
        if (LWJson.DeserializeSafeMode(text) is not { Raw: not null } json)
            return Damaged("metadata2");

        return Convert<T>(json) ?? Damaged("metadata3");

        T? Damaged(string stage)
        {
            AssetLoggers.Cache.Error($"无法解析{stage}, {label}");
            return null;
        }
    }

    private static T? Convert<T>(LWJsonObject json)
        where T : class
    {
        try
        {
            return json.IsDictionary ? json.To(typeof(T)) as T : null;
        }
        catch (Exception)
        {
            // Whatever the converter objects to, the record is unusable.
            return null;
        }
    }
}
