using System.Security.Cryptography;
using Lumwick.Platform;

[assembly: AssetImporter(typeof(VideoClipImporter), typeof(VideoClip), ".mp4", ".m4v", ".mov", ".webm", ".mkv")]

namespace Lumwick.Platform;

/// <summary>A video file among the assets. The decoder reads it from a copy in the cache folder, named by its content.</summary>
public sealed class VideoClip : EngineObject
{
    private VideoClip(string name, string path) => (Name, Path) = (name, path);

    /// <summary>The file that players open.</summary>
    public string Path { get; }

    /// <summary>A clip of a file that stays where it is.</summary>
    public static VideoClip FromFile(string path) =>
        new(System.IO.Path.GetFileNameWithoutExtension(path), System.IO.Path.GetFullPath(path));

    /// <summary>
    /// A clip of bytes, which are written to the cache folder unless an earlier clip of the same bytes is there.
    /// </summary>
    public static VideoClip FromBytes(string name, ReadOnlySpan<byte> bytes, string extension)
    {
        var folder = Directory.CreateDirectory(System.IO.Path.Combine(Paths.Temporary, "videos")).FullName;
        var path = System.IO.Path.Combine(folder, Convert.ToHexStringLower(SHA256.HashData(bytes)) + extension);
        if (!File.Exists(path))
            AtomicFile.Write(path, bytes);

        return new VideoClip(name, path);
    }
}

internal sealed class VideoClipImporter : IAssetImporter
{
    public EngineObject Import(AssetFile file) =>
        VideoClip.FromBytes(file.Name, file.Bytes, Path.GetExtension(file.Path).ToLowerInvariant());
}
