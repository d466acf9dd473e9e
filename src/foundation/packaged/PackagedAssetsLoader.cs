namespace Lumwick.Zorv;

/// <summary>
/// Answers file-system questions about the assets inside the installed app package. Paths are relative to its "assets" folder,
/// of which only the parts that the app reads are indexed. Once initialised it can be used from any thread.
/// </summary>
public static class PackagedAssetsLoader
{
    private static PackageReader? _reader;

    static PackagedAssetsLoader() => Engine.Stopped += () => Interlocked.Exchange(ref _reader, null)?.Dispose();

    /// <summary>The full path of the base package.</summary>
    public static string Root => Reader.Root;

    private static PackageReader Reader =>
        _reader ?? throw new InvalidOperationException("PackagedAssetsLoader has not been initialised.");

    /// <summary>Loads or builds the index. The app configuration must be known by now; later calls do nothing.</summary>
    public static void Initialize()
    {
        if (_reader is not null)
            return;

        var start = Time.Clock.GetTimestamp();
        _reader = PackageReader.Open();
        EngineLog.Info($"PackagedAssets Initialize Time: {Time.Clock.GetElapsedTime(start).TotalMilliseconds} ms");
    }

    public static bool FileExists(string path) => Find(path) is not null;

    /// <summary>True when the folder holds a file at any depth.</summary>
    public static bool DirectoryExists(string path) => Below(path).Any();

    public static ReadInfo GetInfoOrThrow(string path)
    {
        var entry = Require(path);
        return new(Reader.ReadPathOf(entry), entry.size);
    }

    public static Stream OpenRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Length > 0 ? Reader.OpenRead(Require(path)) : throw new ArgumentException("Empty path", nameof(path));
    }

    public static StreamReader OpenText(string path) => new(OpenRead(path));

    public static string ReadAllText(string path)
    {
        using var reader = OpenText(path);
        return reader.ReadToEnd();
    }

    public static string[] ReadAllLines(string path)
    {
        using var reader = OpenText(path);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
            lines.Add(line);

        return [.. lines];
    }

    public static byte[] ReadAllBytes(string path)
    {
        using var stream = OpenRead(path);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The results begin with <paramref name="path"/> as it was given.</summary>
    public static string[] GetFiles(
        string path, string? searchPattern = null, SearchOption searchOption = SearchOption.TopDirectoryOnly) =>
        List(path, searchPattern, searchOption, static file => file);

    /// <summary>The results end in "/". Only folders with a file of their own are listed.</summary>
    public static string[] GetDirectories(
        string path, string? searchPattern = null, SearchOption searchOption = SearchOption.TopDirectoryOnly) =>
        List(path, searchPattern, searchOption, PathHelper.GetDirectoryName);

    /// <param name="path">The packaged bundle file.</param>
    /// <param name="crc">The <see cref="CRC32"/> that the whole file must have; 0 for no such check.</param>
    public static AssetBundle LoadAssetBundle(string path, uint crc = 0) => AssetBundle.LoadFromStream(OpenBundle(path, crc));

    /// <inheritdoc cref="LoadAssetBundle"/>
    public static BundleRequest LoadAssetBundleAsync(string path, uint crc = 0) =>
        AssetBundle.LoadFromStreamAsync(OpenBundle(path, crc));

    private static Stream OpenBundle(string path, uint crc)
    {
        if (crc == 0)
            return OpenRead(path);

        var bytes = ReadAllBytes(path);
        return CRC32.GetCRC32(bytes) == crc
            ? new MemoryStream(bytes, writable: false)
            : throw new InvalidDataException($"The packaged bundle \"{path}\" does not have the CRC {crc:x}.");
    }

    private static EntryInfo? Find(string path) => Reader.Index.Find(PathHelper.NormalizeRelativePath(path));

    private static EntryInfo Require(string path) => Find(path) ?? throw new FileNotFoundException("File not found", path);

    private static IEnumerable<string> Below(string path) =>
        Reader.Index.Below(PathHelper.NormalizeRelativePath(path, forceTrailingSlash: true));

    private static string[] List(string path, string? pattern, SearchOption depth, Func<string, string?> itemOf)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!DirectoryExists(path))
            throw new DirectoryNotFoundException($"The packaged assets have no folder \"{path}\".");

        var filter = PathHelper.WildcardToRegex(string.IsNullOrEmpty(pattern) ? "*" : pattern);
        var prefix = PathHelper.FixTrailingDirectorySeparators(path) is not "/" and var given ? given : "";
        return
        [
            .. from item in Below(path).Select(itemOf).OfType<string>().Distinct()
               let names = item.TrimEnd('/').Split('/')
               where (depth == SearchOption.AllDirectories || names.Length == 1) && filter.IsMatch(names[^1])
               select PathHelper.CombineSlash(prefix, item),
        ];
    }

    /// <summary>The "jar:" URL through which the engine's loaders read a packaged file, and its uncompressed size.</summary>
    public readonly record struct ReadInfo(string readPath, long size);
}
