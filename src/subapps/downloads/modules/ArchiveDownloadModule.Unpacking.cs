using System.IO.Compression;

namespace Lumwick.Orvu.SubAppSys;

public abstract partial class ArchiveDownloadModule
{
    private const string AssemblyExtension = ".dll.bytes";

    private readonly List<UnzippedFileInfo> _unzippedFileNames = [];
    private int _unzipFilesTotal;

    /// <summary>The files written since the count began.</summary>
    private protected IReadOnlyList<UnzippedFileInfo> UnzippedFiles => _unzippedFileNames;

    private protected float UnzippedShare => Ratio(_unzippedFileNames.Count, _unzipFilesTotal);

    /// <summary>The file entries and where each lands.</summary>
    /// <exception cref="InvalidDataException">An entry has no place of its own in the folder.</exception>
    private protected static IEnumerable<(ZipArchiveEntry Entry, string Target)> FilesOf(ZipArchive archive, string targetDir) =>
        ArchiveEntries.FilesOf(archive, targetDir).Select(file => (file.Entry,
            Path.GetFullPath(Path.Combine(targetDir, file.Path))));

    /// <summary>
    /// Refuses, before anything is written, an archive that leads out of the folder or brings code that nobody verified.
    /// </summary>
    private protected static void Inspect(ZipArchive archive, string targetDir, string? verifiedHash)
    {
        foreach (var (entry, target) in FilesOf(archive, targetDir))
        {
            var isCode = target.EndsWith(AssemblyExtension, StringComparison.OrdinalIgnoreCase);
            if (isCode && string.IsNullOrWhiteSpace(verifiedHash))
                throw new DL.DownloadErrorException(DL.ErrorType.ChecksumMismatch, $"No hash vouches for {entry.FullName}.");
        }
    }

    private protected void BeginUnpacking(int archiveCount) => (_stage, FileDownloaded) = ("unzipping", archiveCount);

    private protected void BeginCounting(int total)
    {
        _unzipFilesTotal = total;
        _unzippedFileNames.Clear();
    }

    private protected async Task Extract(
        ZipArchive archive, string targetDir, IProgress<float>? progressReporter, CancellationToken token)
    {
        await TaskUtil.Update(token);
        foreach (var (entry, path) in FilesOf(archive, targetDir))
        {
            _unzippedFileNames.Add(new(path, await Task.Run(() => Write(entry, path, token), token)));
            progressReporter?.Report(Progress);
        }
    }

    private protected void EndRun(IProgress<float>? progressReporter)
    {
        if (FiDi.GetFiles(TargetDirectory, "*", SearchOption.AllDirectories).Length < _unzipFilesTotal)
            throw new DL.DownloadErrorException(DL.ErrorType.FileNumberMismatch, "解压后文件数量不匹配");

        _stage = "success";
        progressReporter?.Report(1);
    }

    private static async Task<long> Write(ZipArchiveEntry entry, string path, CancellationToken token)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);

        // A new file, so that whoever has the old one open goes on reading that.
        File.Delete(path);
        await using var source = entry.Open();
        await using var target = File.Create(path);
        await source.CopyToAsync(target, DL.downloadBufferSize, token);
        return target.Position;
    }

    private protected readonly record struct UnzippedFileInfo(string Path, long Size);
}
