using System.Collections.Concurrent;
using System.IO.Compression;

namespace Lumwick.Orvu.CocosApplets;

/// <summary>The files of one zip archive, waiting to be written into a folder by several workers.</summary>
internal sealed class UnzipContext
{
    private readonly string _archivePath;
    private readonly ConcurrentQueue<(int Index, string Target)> _files;

    /// <exception cref="InvalidDataException">It is no archive, or an entry has no place of its own in the folder.</exception>
    public UnzipContext(string archivePath, string targetDir)
    {
        _archivePath = archivePath;
        using var archive = ZipFile.OpenRead(archivePath);
        _files = new(ArchiveEntries.FilesOf(archive, targetDir).Select(file =>
            (file.Index, Path.GetFullPath(PathUtil.Combine(targetDir, file.Path)))));
        FileCount = _files.Count;
    }

    public int FileCount { get; }

    /// <param name="onFileWritten">Called on the workers.</param>
    public Task UnpackAsync(int threadCount, Action onFileWritten, CancellationToken token) =>
        Task.WhenAll(Enumerable.Range(0, threadCount).Select(_ => Task.Run(() => Work(onFileWritten, token), token)));

    private void Work(Action onFileWritten, CancellationToken token)
    {
        // An open archive cannot be shared between threads.
        using var archive = ZipFile.OpenRead(_archivePath);
        while (_files.TryDequeue(out var file))
        {
            token.ThrowIfCancellationRequested();
            FiDi.CreateParentDirectory(file.Target);
            File.Delete(file.Target);
            using (var source = archive.Entries[file.Index].Open())
            using (var target = File.Create(file.Target))
                source.CopyTo(target);

            onFileWritten();
        }
    }
}
