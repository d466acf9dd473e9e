using System.Globalization;
using System.IO.Compression;

namespace Lumwick.Platform;

/// <summary>Serves "file://PATH" from the disk and "jar:file://PATH!/ENTRY" from a zip archive.</summary>
internal static class LocalTransport
{
    private const string FileScheme = "file://";
    private const string ArchiveScheme = "jar:" + FileScheme;
    private const string EntrySeparator = "!/";
    private const int Ok = 200;

    public static bool Serves(string url) => HasScheme(url, FileScheme) || HasScheme(url, ArchiveScheme);

    public static WebAnswer Open(string url)
    {
        if (HasScheme(url, ArchiveScheme))
            return OpenEntry(url[ArchiveScheme.Length..]);

        var file = File.OpenRead(Unescape(url[FileScheme.Length..], File.Exists));
        return Answer(file, file.Length, source: null);
    }

    private static WebAnswer OpenEntry(string location)
    {
        if (location.Split(EntrySeparator, 2) is not [var path, var name])
            throw new FileNotFoundException($"'{location}' names no entry of an archive.");

        // An archive of its own for each request, because a zip reader serves one thread only.
        var archive = ZipFile.OpenRead(Unescape(path, File.Exists));
        try
        {
            var entry = archive.GetEntry(Unescape(name, candidate => archive.GetEntry(candidate) is not null))
                ?? throw new FileNotFoundException($"'{path}' has no entry '{name}'.");
            return Answer(entry.Open(), entry.Length, archive);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    /// <summary>Most callers escape nothing but "#", so any other "%" is first taken as a character of the name.</summary>
    private static string Unescape(string path, Func<string, bool> exists)
    {
        var plain = path.Replace("%23", "#");
        return exists(plain) ? plain : Uri.UnescapeDataString(path);
    }

    private static WebAnswer Answer(Stream body, long length, IDisposable? source)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["Content-Length"] = length.ToString(CultureInfo.InvariantCulture),
        };
        return new WebAnswer(Ok, "OK", headers, length, body, source);
    }

    private static bool HasScheme(string url, string scheme) => url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase);
}
