using Lumwick.Zorv.Diagnostics;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Watches a packaged sub-app being copied into its writable folder.</summary>
public interface IEmbededSubAppCopyHandler
{
    void OnBeforeCopy(string srcFolder, string tarFolder);

    /// <summary>The registry does not report single files.</summary>
    void OnFileCopied(string relativeFilePath);

    void OnEndCopy();
}

public static partial class SubAppMan
{
    private const int CopiesAtOnceOnSlowDevices = 3;
    private const int CopiesAtOnce = 6;

    private static IEmbededSubAppCopyHandler? _copyHandler;

    /// <summary>Call it before <see cref="Initialize"/>.</summary>
    public static void SetInstance(IEmbededSubAppCopyHandler copyHandler)
    {
        ThrowIfInitialized();
        _copyHandler = copyHandler;
    }

    /// <summary>Copies a packaged sub-app out whole. Local files are replaced only by those of a newer version.</summary>
    /// <returns>The target folder; null when the local version is the newer one.</returns>
    public static async Task<string?> TryCopyFromFolderInternal(string streamingFolder, string subAppId, bool async)
    {
        using var timing = new Stopwatch($"TryCopyFromFolderInternal-{subAppId}");
        Logger.Info($"开始拷贝内置子包：{subAppId}");

        var data = GetData(subAppId);
        var packaged = LoadVersion(streamingFolder);
        if (data.VersionInfo?.GreaterThan(packaged, compareRevision: true) == true)
        {
            Logger.Error($"目标版本号{data.VersionInfo}大于内置子包: {subAppId}的版本号{packaged}, 停止拷贝");
            return null;
        }

        if (!Sys.Info.HasFreeDiskSpace)
            throw new IOException("磁盘内存不足，停止拷贝");

        var target = LocalPathOf(streamingFolder);
        Logger.Info($"目标文件夹：{target}");
        _copyHandler?.OnBeforeCopy(StreamingAssetDataPath, target);

        var overwrite = data.VersionInfo is { } local && packaged.GreaterThan(local, compareRevision: true);
        var files = FiDi.GetFiles(streamingFolder, "*", SearchOption.AllDirectories)
            .Where(file => overwrite || !FiDi.Exists(LocalPathOf(file)))
            .ToList();
        if (async)
            await CopyOutInBatches(files);
        else
            files.ForEach(CopyOut);

        if (ReadStructureInfo(target) is { } structure)
        {
            structure.MakePartial();
            SaveStructureInfo(structure, target);
        }

        _copyHandler?.OnEndCopy();
        data.RefreshInfo();
        return target;
    }

    private static async Task CopyOutInBatches(List<string> files)
    {
        foreach (var batch in files.Chunk(Sys.Perf.Overall < Sys.PerfLevel.Average ? CopiesAtOnceOnSlowDevices : CopiesAtOnce))
            await Task.WhenAll(batch.Select(file => FiDi.CopyAsync(file, LocalPathOf(file))));
    }

    private static void CopyOut(string file)
    {
        // The blocking copy only logs its failure.
        var target = LocalPathOf(file);
        FiDi.Copy(file, target);
        if (!FiDi.Exists(target).IsFile || FiDi.GetFileSize(target) != FiDi.GetFileSize(file))
            throw new IOException($"Could not copy {file} to {target}.");
    }

    private static string LocalPathOf(string packagedPath) => PathUtil.Combine(
        RootDataFolder,
        FolderPaths.Below(StreamingAssetDataPath, packagedPath)
            ?? throw new ArgumentException($"{packagedPath} does not lie in the app package.", nameof(packagedPath)));
}
