/*
 * Resolves each path against its area and passes the operation on to the file provider held in one
 * slot. SetInstance fills that slot, and nearly all calls read it through Ready. When that gives
 * null, operations without a result do nothing, and the others give null, false or zero. Async
 * operations without a result go through RunAsync, which also carries their errors into the task.
 * Hashing by path borrows the stream handling of Read and ReadAsync, which the whole-file methods
 * share.
 */
namespace JQV;

/// <summary>Files and directories, on disk and inside the app package. Workers may use it too.</summary>
/// <remarks><see cref="IFileDirectoryProvider"/> tells what each operation does.</remarks>
public static partial class FiDi
{
    private const string AnyName = "*";

    private static readonly ServiceModule Module = new(nameof(FiDi));
    private static readonly ServiceSlot<IFileDirectoryProvider> Provider = Module.Slot<IFileDirectoryProvider>("_provider");

    public static void SetInstance(IFileDirectoryProvider provider) => Provider.Value = provider;

    /// <summary>
    /// Takes the slot's Value first and turns to Ready only when that is null. Gives null when
    /// neither has a provider.
    /// </summary>
    public static string GetAbsolutePath(string path, PathType pathType = PathType.None) =>
        (Provider.Value ?? Provider.Ready)?.GetPathByPathMode(path, pathType)!;

    public static bool IsStreamingAssetPath(string absPath) => Provider.Ready?.IsStreamingAssetPath(absPath) ?? false;

    public static string NormalizePath(string path, out bool isStreamingAssets)
    {
        // Set beforehand because the call below is skipped when no provider is ready, and the out
        // parameter needs a value even then.
        isStreamingAssets = false;
        return Provider.Ready?.NormalizePath(path, out isStreamingAssets)!;
    }

    /// <summary>
    /// The default result has both flags false, so as a bool it reads as nothing there.
    /// </summary>
    public static ExistsResult Exists(string path, PathType pathType = PathType.None) =>
        Provider.Ready?.Exists(GetAbsolutePath(path, pathType)) ?? default;

    public static void Delete(string path, PathType pathType = PathType.None) =>
        Provider.Ready?.Delete(GetAbsolutePath(path, pathType));

    /// <summary>
    /// The path is resolved inside the lambda, so a bad path fails the task, whereas Delete throws
    /// at the call.
    /// </summary>
    public static Task DeleteAsync(string path, PathType pathType = PathType.None) =>
        RunAsync(files => files.DeleteAsync(GetAbsolutePath(path, pathType)));

    /// <summary>
    /// Each path is resolved in its own area. Copying "a.json" to "a.json" with StreamingAssets and
    /// PersistantPath takes the file out of the package into the persistent area.
    /// </summary>
    public static void Copy(string from, string to, PathType fromPathType = PathType.None, PathType toPathType = PathType.None) =>
        Provider.Ready?.Copy(GetAbsolutePath(from, fromPathType), GetAbsolutePath(to, toPathType));

    public static Task CopyAsync(
        string from, string to, PathType fromPathType = PathType.None, PathType toPathType = PathType.None) =>
        RunAsync(files => files.CopyAsync(GetAbsolutePath(from, fromPathType), GetAbsolutePath(to, toPathType)));

    public static void Move(string from, string to, PathType fromPathType = PathType.None, PathType toPathType = PathType.None) =>
        Provider.Ready?.Move(GetAbsolutePath(from, fromPathType), GetAbsolutePath(to, toPathType));

    public static Task MoveAsync(
        string from, string to, PathType fromPathType = PathType.None, PathType toPathType = PathType.None) =>
        RunAsync(files => files.MoveAsync(GetAbsolutePath(from, fromPathType), GetAbsolutePath(to, toPathType)));

    public static void Create(string path, PathType pathType = PathType.None) =>
        Provider.Ready?.CreateFile(GetAbsolutePath(path, pathType));

    public static void CreateDirectory(string path, PathType pathType = PathType.None) =>
        Provider.Ready?.CreateDirectory(GetAbsolutePath(path, pathType));

    /// <summary>
    /// The parent is cut from the path before it is resolved: "a/b.txt" with TempPath creates "a"
    /// in the temporary area. The path needs a directory part, since "b.txt" alone passes on an
    /// empty text, which GetPathByPathMode does not accept.
    /// </summary>
    public static void CreateParentDirectory(string path, PathType pathType = PathType.None) =>
        CreateDirectory(Path.GetDirectoryName(path) ?? "", pathType);

    /// <summary>Leaves an empty directory at the path.</summary>
    public static void ClearDirectory(string path, PathType pathType = PathType.None)
    {
        // One provider is kept in a local, so that the check, the deletion and the creation all
        // use the same one.
        if (Provider.Ready is not { } files)
            return;

        var directory = GetAbsolutePath(path, pathType);
        // Must come before the deletion, because Delete removes files as well and would destroy
        // one that stands at this path.
        if (files.Exists(directory).IsFile)
            throw new IOException("目标地址是一个已存在的文件，而非目录");

        // Removes the directory with everything in it, and does nothing if it is missing; the next
        // step then creates it in either case.
        files.Delete(directory);
        files.CreateDirectory(directory);
    }

    /// <summary>
    /// The stream passes to the caller, who has to close it. By default a missing file is created,
    /// so pass false when its absence matters.
    /// </summary>
    public static Stream Open(string path, bool createIfNotExists = true, PathType pathType = PathType.None) =>
        Provider.Ready?.SmartOpen(GetAbsolutePath(path, pathType), createIfNotExists)!;

    /// <summary>
    /// Resolves the path outside any task, so a bad path throws at the call itself, unlike in
    /// DeleteAsync.
    /// </summary>
    public static Task<Stream> OpenAsync(string path, bool createIfNotExists = true, PathType pathType = PathType.None) =>
        Provider.Ready?.SmartOpenAsync(GetAbsolutePath(path, pathType), createIfNotExists)!;

    public static string[] GetFiles(string path, PathType pathType = PathType.None) => GetFiles(path, AnyName, pathType);

    /// <summary>
    /// Looks only at the directory itself; to search below it, use the overload that takes a
    /// SearchOption.
    /// </summary>
    public static string[] GetFiles(string path, string searchPattern, PathType pathType = PathType.None) =>
        GetFiles(path, searchPattern, SearchOption.TopDirectoryOnly, pathType);

    public static string[] GetFiles(string path, string searchPattern, SearchOption option, PathType pathType = PathType.None) =>
        Provider.Ready?.GetFiles(GetAbsolutePath(path, pathType), searchPattern, option)!;

    public static string[] GetDirectories(string path, PathType pathType = PathType.None) =>
        GetDirectories(path, AnyName, pathType);

    public static string[] GetDirectories(string path, string searchPattern, PathType pathType = PathType.None) =>
        GetDirectories(path, searchPattern, SearchOption.TopDirectoryOnly, pathType);

    public static string[] GetDirectories(
        string path, string searchPattern, SearchOption option, PathType pathType = PathType.None) =>
        Provider.Ready?.GetDirectories(GetAbsolutePath(path, pathType), searchPattern, option)!;

    /// <summary>The size in whole units, rounded down; 0 when there is no file.</summary>
    public static long GetFileSize(string path, PathType pathType = PathType.None, SizeUnit sizeUnit = SizeUnit.Bytes) =>
        (Provider.Ready?.GetFileSize(GetAbsolutePath(path, pathType)) ?? 0) >> Math.Max((int)sizeUnit, 0);

    /// <summary>
    /// The provider closes the stream after hashing and Read disposes it again, which a stream
    /// allows.
    /// </summary>
    public static string GetHash(string path, FileHashType hashType = FileHashType.MD5, PathType pathType = PathType.None) =>
        Read(path, pathType, stream => GetHash(stream, hashType));

    /// <summary>
    /// Hands the stream over: the provider closes it, so the caller cannot read on. Without a ready
    /// provider the stream is left untouched and the result is null.
    /// </summary>
    public static string GetHash(Stream stream, FileHashType hashType = FileHashType.MD5) =>
        Provider.Ready?.GetHash(stream, hashType)!;

    /// <summary>Null when the file service cannot start.</summary>
    public static Task<string?> GetHashAsync(
        string path, FileHashType hashType = FileHashType.MD5, PathType pathType = PathType.None) =>
        ReadAsync(path, pathType, stream => GetHashAsync(stream, hashType));

    /// <summary>Null when the file service cannot start.</summary>
    public static async Task<string?> GetHashAsync(Stream stream, FileHashType hashType = FileHashType.MD5) =>
        Provider.Ready is { } files ? await files.GetHashAsync(stream, hashType) : null;

    public static string? GetRealPath(string path, PathType pathType = PathType.None) =>
        Provider.Ready?.GetRealPath(GetAbsolutePath(path, pathType));

    /// <summary>
    /// Being async, it turns anything the operation throws, even before its first await, into a
    /// failed task. Without a ready provider the task completes normally, so success does not prove
    /// that the operation ran.
    /// </summary>
    private static async Task RunAsync(Func<IFileDirectoryProvider, Task> operation)
    {
        if (Provider.Ready is { } files)
            await operation(files);
    }
}
