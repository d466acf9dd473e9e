using System.Runtime.ExceptionServices;

namespace JQV.Impl.Files;

// Copying and moving. A target is only ever replaced by a complete file, and a source only goes once all of it has arrived.
public sealed partial class FileDirectoryProvider
{
    private const string StagedExtension = ".temp";

    public void Copy(string from, string to) =>
        Guarded.Call((from, to), paths => Transfer(paths.from, paths.to, move: false, runAsync: false).GetAwaiter().GetResult());

    public Task CopyAsync(string from, string to) => Transfer(from, to, move: false, runAsync: true);

    public void Move(string from, string to) => Transfer(from, to, move: true, runAsync: false).GetAwaiter().GetResult();

    public Task MoveAsync(string from, string to) => Transfer(from, to, move: true, runAsync: true);

    private static string FullPath(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    private static bool IsInside(string path, string folder) =>
        FullPath(path).StartsWith(FullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static Task Run(Action work, bool runAsync)
    {
        if (runAsync)
            return Task.Run(work);

        work();
        return Task.CompletedTask;
    }

    private static void CopyFile(string source, string target)
    {
        var staged = source + StagedExtension;
        try
        {
            File.Copy(source, staged, overwrite: true);
            MoveFile(staged, target);
        }
        catch when (File.Exists(source))
        {
            LWFileUtil.DeleteFile(staged);
            throw;
        }
    }

    private static void MoveFile(string source, string target) => File.Move(source, target, overwrite: true);

    private static async Task CopyOrMoveFile(string source, string target, bool move, bool runAsync)
    {
        TryCreateFolderOf(target);
        if (InPackage(source) is { } relative)
            await CopyOutOfPackage(source, relative, target, runAsync);
        else
            await Run(move ? () => MoveFile(source, target) : () => CopyFile(source, target), runAsync);
    }

    private static async Task CopyOutOfPackage(string source, string relative, string target, bool runAsync)
    {
        var staged = target + StagedExtension;
        var url = PackagedAssetsLoader.GetInfoOrThrow(relative).readPath.ToEWRUrl();
        using var request = WebRequest.Get(url, new FileBody(staged));
        var sending = request.Send();
        if (runAsync)
            await sending;

        while (!request.IsDone)
            Thread.Sleep(1);

        if (request.Error is { } error)
        {
            EngineLog.Error($"{error}, {request.Url}\nCopy failed from \"{source}\" to \"{target}\"");
            EngineLog.Info($"ewr copy failed, trying to copy with the packaged reader:\n\"{source}\" to \"{target}\"");
            await Run(() => Extract(relative, staged), runAsync);
        }

        if (!File.Exists(staged))
            throw new IOException($"无法从StreamingAsset路径{source}拷贝资源到目标地点：{target}");

        MoveFile(staged, target);
    }

    private static void Extract(string relative, string path)
    {
        using var entry = PackagedAssetsLoader.OpenRead(relative);
        using var file = File.Create(path);
        entry.CopyTo(file);
    }

    private async Task Transfer(string source, string target, bool move, bool runAsync)
    {
        RefusePackaged(target);
        if (move)
            RefusePackaged(source);

        var isFolder = Exists(source).IsDirectory;
        if (isFolder && File.Exists(target))
            throw new NotSupportedException(move ? "无法将文件夹移动至文件" : "无法将文件夹拷贝至文件");

        if (Directory.Exists(target))
            target = $"{target}/{Path.GetFileName(source)}";

        if (FullPath(source) == FullPath(target))
            return;

        await (isFolder ? CopyOrMoveFolder(source, target, move, runAsync) : CopyOrMoveFile(source, target, move, runAsync));
    }

    /// <summary>Goes on after a file that fails. The first failure is raised at the end, and the others are logged.</summary>
    private async Task CopyOrMoveFolder(string source, string target, bool move, bool runAsync)
    {
        var files = Array.ConvertAll(
            GetFiles(source, "*", SearchOption.AllDirectories),
            file => (From: file, To: $"{target}/{Path.GetRelativePath(source, file)}"));
        if (move && (IsInside(target, source) || files.Any(file => IsInside(file.To, source))))
            throw new IOException($"The folder {source} cannot be moved into itself.");

        Directory.CreateDirectory(target);
        ExceptionDispatchInfo? firstFailure = null;
        foreach (var (from, to) in files)
        {
            try
            {
                await CopyOrMoveFile(from, to, move, runAsync);
            }
            catch (Exception failure) when (firstFailure is null)
            {
                firstFailure = ExceptionDispatchInfo.Capture(failure);
            }
            catch (Exception failure)
            {
                EngineLog.Exception(failure);
            }
        }

        firstFailure?.Throw();
        if (move)
            Delete(source);
    }
}
