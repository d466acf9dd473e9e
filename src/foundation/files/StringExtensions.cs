using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Lumwick.Zorv;

/// <summary>Digests of text, and URLs of local files. Null and the empty text are their own digests.</summary>
public static class StringExtensions
{
    [return: NotNullIfNotNull(nameof(text))]
    public static string? ToMD5(this string? text, bool upper = false) => Digest(text, MD5.HashData, upper);

    [return: NotNullIfNotNull(nameof(text))]
    public static string? ToSHA1(this string? text, bool upper = false) => Digest(text, SHA1.HashData, upper);

    /// <summary>The URL through which a web request reads a local or packaged file.</summary>
    public static string ToEWRUrl(this string path)
    {
        var isUrl = path.StartsWith("jar:", StringComparison.Ordinal) || path.StartsWith("file://", StringComparison.Ordinal);
        return (isUrl ? path : "file://" + Path.GetFullPath(path)).Replace("#", "%23");
    }

    private static string? Digest(string? text, Func<byte[], byte[]> hash, bool upper)
    {
        if (string.IsNullOrEmpty(text))
            return text;

        var digest = hash(Encoding.UTF8.GetBytes(text));
        return upper ? Convert.ToHexString(digest) : Convert.ToHexStringLower(digest);
    }
}
