using System.IO.Compression;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>The MD5 of every file of one version of a sub-app.</summary>
public sealed class SubAppIntegrityManifest
{
    private const string CopyPath = "Temp/subapp-manifest.json";

    /// <summary>For each part key, the hashes by the files' paths in the sub-app's folder.</summary>
    public Dictionary<string, Dictionary<string, string>> bundles = [];

    private static ReadOnlySpan<byte> GzipSignature => [0x1F, 0x8B, 0x08];

    /// <summary>Reads JSON, plain or gzipped, and leaves a copy of the text in the temporary folder.</summary>
    public static async Task<SubAppIntegrityManifest> GetManifest(byte[]? bytes, Log.ILogger logger)
    {
        if (bytes is null || bytes.Length < GzipSignature.Length)
            throw new ArgumentException("The manifest is empty.", nameof(bytes));

        Stream content = new MemoryStream(bytes);
        if (bytes.AsSpan().StartsWith(GzipSignature))
        {
            logger.Info("found gziped data, decompressing");
            content = new GZipStream(content, CompressionMode.Decompress);
        }

        logger.Info("begin to read manifest");
        using var reader = new StreamReader(content);
        var text = await Task.Run(reader.ReadToEnd);
        FiDi.WriteAllText(CopyPath, text, FiDi.PathType.TempPath);
        return new()
        {
            bundles = LWJson.Deserialize<Dictionary<string, Dictionary<string, string>>>(text)
                ?? throw new InvalidDataException("The manifest is no JSON object."),
        };
    }
}
