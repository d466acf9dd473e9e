using System.Security.Cryptography;
using System.Text;

namespace Orvu.Packer;

/// <summary>Hashes that tell whether anything has changed since the last run.</summary>
internal static class Fingerprint
{
    public static string Of(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Covers the system's assemblies too, the packer among them: another build may pack differently.</summary>
    public static string OfInputs(IEnumerable<byte[]?> inputs) => Of(Digest(
        inputs.Concat(TypeIndex.SystemAssemblies.Select(assembly => assembly.ManifestModule.ModuleVersionId.ToByteArray()))));

    public static byte[] Digest(IEnumerable<KeyValuePair<string, byte[]>> files) =>
        Digest(files.SelectMany(file => new[] { Encoding.UTF8.GetBytes(file.Key), file.Value }));

    private static byte[] Digest(IEnumerable<byte[]?> pieces) =>
        SHA256.HashData([.. pieces.SelectMany(piece => SHA256.HashData(piece ?? []))]);
}
