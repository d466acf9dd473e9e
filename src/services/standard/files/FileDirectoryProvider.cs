using System.Security.Cryptography;

namespace JQV.Impl.Files;

/// <summary>The file system, with the assets inside the app package as a read-only part of it.</summary>
/// <remarks>Twin operations share their steps. Told not to run asynchronously, a step ends before it returns.</remarks>
public sealed partial class FileDirectoryProvider : FiDi.IFileDirectoryProvider
{
    private const string PackageMarker = "!/assets/";
    private const string ReadOnlyMessage = "StreamingAssets文件夹是只读的";

    private readonly string _streamingAssetsPath = Paths.Packaged;
    private readonly string _persistantDataPath = Paths.Persistent;
    private readonly string _tempCachePath = Paths.Temporary;

    public FileDirectoryProvider() => PackagedAssetsLoader.Initialize();

    public string GetPathByPathMode(string path, FiDi.PathType pathType)
    {
        if (string.IsNullOrEmpty(path))
            throw new ArgumentNullException(nameof(path));
        if (pathType == FiDi.PathType.None)
            return path;
        if (path.StartsWith('/') || path.Contains(":/"))
            throw new ArgumentException($"{path}已经是绝对路径，无法继续进行路径拼装", nameof(path));

        return pathType switch
        {
            FiDi.PathType.StreamingAssets => Packaged(path),
            FiDi.PathType.PersistantPath => $"{_persistantDataPath}/{path}",
            FiDi.PathType.TempPath => $"{_tempCachePath}/{path}",
            _ => throw new NotSupportedException($"There is no path type {pathType}."),
        };
    }

    public bool IsStreamingAssetPath(string path) => path.Contains(PackageMarker);

    public string NormalizePath(string path, out bool isStreamingAssets)
    {
        var relative = InPackage(path);
        isStreamingAssets = relative is not null;
        return relative ?? path;
    }

    public FiDi.ExistsResult Exists(string path)
    {
        if (InPackage(path) is not { } relative)
            return new(File.Exists(path), Directory.Exists(path));

        var isFile = PackagedAssetsLoader.FileExists(relative);
        return new(isFile, !isFile && PackagedAssetsLoader.DirectoryExists(relative));
    }

    public void Delete(string path)
    {
        RefusePackaged(path);
        Guarded.Call(path, static path =>
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
            else if (File.Exists(path))
                File.Delete(path);
        });
    }

    public Task DeleteAsync(string path) => Task.Run(() => Delete(path));

    public void CreateFile(string path)
    {
        RefusePackaged(path);
        if (File.Exists(path) || !TryCreateFolderOf(path))
            return;

        File.Create(path).Dispose();
    }

    public void CreateDirectory(string path)
    {
        RefusePackaged(path);
        Directory.CreateDirectory(path);
    }

    public Stream SmartOpen(string path, bool createIfNotExists) =>
        Open(path, SmartMode(path, createIfNotExists), SmartAccess(path));

    public Task<Stream> SmartOpenAsync(string path, bool createIfNotExists) =>
        OpenAsync(path, SmartMode(path, createIfNotExists), SmartAccess(path));

    public Stream Open(string path, FileMode fileMode, FileAccess fileAccess) =>
        OpenAsyncInternal(path, fileMode, fileAccess, runAsync: false).GetAwaiter().GetResult();

    public Task<Stream> OpenAsync(string path, FileMode fileMode, FileAccess fileAccess) =>
        OpenAsyncInternal(path, fileMode, fileAccess, runAsync: true);

    public string[] GetFiles(string path, string searchPattern, SearchOption option) => Exists(path) switch
    {
        { IsFile: true } => [path],
        { IsDirectory: false } => [],
        _ when InPackage(path) is { } relative =>
            [.. PackagedAssetsLoader.GetFiles(relative, searchPattern, option).Select(Packaged)],
        _ => Directory.GetFiles(path, searchPattern, option),
    };

    public string[] GetDirectories(string path, string searchPattern, SearchOption option)
    {
        if (!Exists(path).IsDirectory)
            return [];

        return InPackage(path) is { } relative
            ? [.. PackagedAssetsLoader.GetDirectories(relative, searchPattern, option).Select(dir => Packaged(dir.TrimEnd('/')))]
            : Directory.GetDirectories(path, searchPattern, option);
    }

    public long GetFileSize(string path)
    {
        if (!Exists(path).IsFile)
            return 0;

        return InPackage(path) is { } relative ? PackagedAssetsLoader.GetInfoOrThrow(relative).size : new FileInfo(path).Length;
    }

    public string GetHash(Stream stream, FiDi.FileHashType hashType)
    {
        using (stream)
        {
            return Convert.ToHexString(hashType switch
            {
                FiDi.FileHashType.MD5 => MD5.HashData(stream),
                FiDi.FileHashType.SHA1 => SHA1.HashData(stream),
                _ => throw new NotSupportedException($"There is no hash type {hashType}."),
            });
        }
    }

    public async Task<string> GetHashAsync(Stream stream, FiDi.FileHashType hashType)
    {
        try
        {
            return await Task.Run(() => GetHash(stream, hashType));
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
            return "";
        }
    }

    public string? GetRealPath(string path)
    {
        var exists = Exists(path);
        EngineLog.Info($"path: {path}, exists: {(bool)exists}");
        if (!exists)
            return null;

        return exists.IsFile && InPackage(path) is { } relative ? PackagedAssetsLoader.GetInfoOrThrow(relative).readPath : path;
    }

    /// <summary>The path below the package's assets; null for a path on disk.</summary>
    private static string? InPackage(string path) => path.Split(PackageMarker, 2) is [_, var relative] ? relative : null;

    private static bool TryCreateFolderOf(string path)
    {
        if (Path.GetDirectoryName(path) is not { Length: > 0 } folder)
            return false;

        Directory.CreateDirectory(folder);
        return true;
    }

    private static void CheckPackagedOpen(bool exists, FileMode mode, FileAccess access)
    {
        if (!exists)
            throw new NotSupportedException($"{ReadOnlyMessage}, 无法创建新文件");
        if (mode != FileMode.Open)
            throw new NotSupportedException($"{ReadOnlyMessage}，FileMode只允许为Open");
        if (access != FileAccess.Read)
            throw new NotSupportedException($"{ReadOnlyMessage}，FileAccess只允许为Read");
    }

    private static async Task<Stream> OpenCachedCopy(string relative, bool runAsync)
    {
        var cachePath = FinalStreamingAssetsLoader.GetCachePath(relative);
        if (File.Exists(cachePath))
            return File.OpenRead(cachePath);

        // The copy cache is driven by the frame loop, which a worker must not touch.
        if (!Engine.IsMainThread)
            return new MemoryStream(PackagedAssetsLoader.ReadAllBytes(relative), writable: false);

        using var loader = new FinalStreamingAssetsLoader(relative, cachePath);
        loader.BeginRead();
        while (runAsync && !loader.IsDone)
            await TaskUtil.Update();

        loader.ForceCompleteSync();
        return loader.LoadedStream ?? throw loader.Exception!;
    }

    private async Task<Stream> OpenAsyncInternal(string path, FileMode mode, FileAccess access, bool runAsync)
    {
        var exists = Exists(path);
        var relative = InPackage(path);
        if (relative is null)
            TryCreateFolderOf(path);
        else
            CheckPackagedOpen(exists, mode, access);

        if (exists.IsDirectory)
            throw new NotSupportedException("只允许打开文件流，文件夹无法执行此操作");

        return relative is null ? new FileStream(path, mode, access) : await OpenCachedCopy(relative, runAsync);
    }

    private string Packaged(string relative) => $"{_streamingAssetsPath}/{relative}";

    private FileMode SmartMode(string path, bool create) =>
        create && !IsStreamingAssetPath(path) ? FileMode.OpenOrCreate : FileMode.Open;

    private FileAccess SmartAccess(string path) => IsStreamingAssetPath(path) ? FileAccess.Read : FileAccess.ReadWrite;

    private void RefusePackaged(string path)
    {
        if (IsStreamingAssetPath(path))
            throw new NotSupportedException(ReadOnlyMessage);
    }
}
