using System.IO.Compression;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>The MD5 of every file of one version of a sub-app.</summary>
public sealed class SubAppIntegrityManifest
{
    private const string CopyPath = "Temp/subapp-manifest.json";

    /// <summary>
    /// The most bytes that the text may have once unpacked. A file takes about a hundred, so this allows over a hundred
    /// thousand files, far beyond any sub-app, and stops a small gzip that unpacks without end before it fills the memory.
    /// </summary>
    internal const int MostBytes = 16 << 20;

    /// <summary>For each part key, the hashes by the files' paths in the sub-app's folder.</summary>
    public Dictionary<string, Dictionary<string, string>> bundles = [];

    private static ReadOnlySpan<byte> GzipSignature => [0x1F, 0x8B, 0x08];

    /// <summary>Reads JSON, plain or gzipped, and leaves a copy of the text in the temporary folder.</summary>
    public static async Task<SubAppIntegrityManifest> GetManifest(byte[]? bytes, Log.ILogger logger)
    {
        if (bytes is null || bytes.Length < GzipSignature.Length)
            throw new ArgumentException("The manifest is empty.", nameof(bytes));

        if (bytes.AsSpan().StartsWith(GzipSignature))
        {
            logger.Info("found gziped data, decompressing");
            bytes = await Task.Run(() => Unpack(bytes));
        }
        else if (bytes.Length > MostBytes)
        {
            throw TooLong();
        }

        logger.Info("begin to read manifest");
        var text = await Task.Run(() => new StreamReader(new MemoryStream(bytes)).ReadToEnd());
        FiDi.WriteAllText(CopyPath, text, FiDi.PathType.TempPath);
        return new()
        {
            bundles = LWJson.Deserialize<Dictionary<string, Dictionary<string, string>>>(text)
                ?? throw new InvalidDataException("The manifest is no JSON object."),
        };
    }

    /// <exception cref="InvalidDataException">The gzip data is damaged, or unpacks to more than any manifest holds.</exception>
    private static byte[] Unpack(byte[] bytes)
    {
        using var unpacked = new MemoryStream();
        using var content = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        var buffer = new byte[81920];
        for (int read; (read = content.Read(buffer)) > 0;)
        {
            if (unpacked.Length + read > MostBytes)
                throw TooLong();

            unpacked.Write(buffer, 0, read);
        }

        return unpacked.ToArray();
    }

    private static InvalidDataException TooLong() =>
        new($"The manifest is over {MostBytes} bytes long, more than any sub-app needs.");
}
