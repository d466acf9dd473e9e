using System.Security.Cryptography;

namespace Orvu.Packer;

/// <summary>A file of a packed sub-app.</summary>
/// <param name="PartKey">The download that carries it; null for the two files that describe the downloads.</param>
public sealed record PackedFile(string Path, string? PartKey, byte[] Bytes);

/// <summary>A sub-app as it is installed.</summary>
/// <param name="WasWritten">False when the folder was up to date.</param>
public sealed record PackedSubApp(SubAppDescription Description, string Folder, IReadOnlyList<PackedFile> Files, bool WasWritten)
{
    /// <summary>The key of the part that holds the code, the entries, the version and the settings.</summary>
    public const string CodePart = "code";

    public IEnumerable<string> PartKeys => KeysOf(Files);

    internal IEnumerable<KeyValuePair<string, byte[]>> Contents => ContentsOf(Files);

    /// <summary>The MD5 by which the structure and integrity files know an archive.</summary>
    public static string HashOf(byte[] archive) => Convert.ToHexStringLower(MD5.HashData(archive));

    /// <summary>The zip file of one part, to be unpacked in the sub-app's folder.</summary>
    public byte[] Archive(string partKey) => Archive(Files, partKey);

    internal static IEnumerable<string> KeysOf(IEnumerable<PackedFile> files) =>
        files.Select(file => file.PartKey).OfType<string>().Distinct().Order(StringComparer.Ordinal);

    internal static byte[] Archive(IEnumerable<PackedFile> files, string partKey) =>
        Zip.Write(ContentsOf(files.Where(file => file.PartKey == partKey)));

    private static IEnumerable<KeyValuePair<string, byte[]>> ContentsOf(IEnumerable<PackedFile> files) =>
        files.Select(file => KeyValuePair.Create(file.Path, file.Bytes));
}
