/*
 * Unpacks the fetched archives into the applet's folder and moves the progress from the download's
 * share up to 1. Unzip chooses between workers in the app and requests to the host; both ways
 * raise _unzippedFiles, which Follow polls. Both also mark the folder as unfinished before
 * anything is written, and DownloadAction saves the finished manifest afterwards.
 */
using Lumwick.Orvu.Product;
using Lumwick.Zorv.Diagnostics;

namespace Lumwick.Orvu.CocosApplets;

public sealed partial class CocosAppletDownloader
{
    private const string HostUnzipRoute = "lumwick://file/unZip";
    private const string HostUnzipEnded = "UnZip_End";
    private const string HostUnzipFailed = "UnZip_Error";
    private const int MostUnzipWorkers = 6;

    /// <summary>Counts entries when the app unpacks, and archives when the host does.</summary>
    private int _unzippedFiles;

    private static CocosAppletDownloadException HostUnzipError(string? reason) => new($"应用层解压错误：{reason}");

    private async Task Unzip(string targetDir, CancellationToken token)
    {
        var archives = _context.DownloadedFiles.ConvertAll(archive => archive.LocalPath);
        // A debug build keeps the archives and their entries, so a further attempt unpacks the
        // same files again.
        var keepArchives = Sys.Info.IsDebugBuild;
        try
        {
            _unzippedFiles = 0;
            await (_unzipOpenProtocol
                ? Follow(UnzipOpenProtocol(archives, targetDir, token), archives.Count)
                : UnzipInApp(archives, targetDir, token));
        }
        catch when (!keepArchives)
        {
            // They are about to be deleted, so a further attempt must fetch them again.
            _context.DownloadedFiles.Clear();
            throw;
        }
        finally
        {
            if (!keepArchives)
                await Task.WhenAll(archives.Select(path => FiDi.DeleteAsync(path)));
        }

        // Follow may leave its loop before it has reported the last count.
        Report(1);
    }

    private async Task Follow(Task unpacking, int total)
    {
        // Takes no token, because the unpacking watches it: leaving early would let Unzip delete
        // archives that workers still read.
        while (!unpacking.IsCompleted)
        {
            // With 50 of 200 files written, 0.75 + 0.25 * 0.25 gives 0.8125.
            Report(DownloadPercent + (1 - DownloadPercent) * Fraction(Volatile.Read(ref _unzippedFiles), total));
            await TaskUtil.Update();
        }

        await unpacking;
    }

    private Task UnzipInApp(List<string> archives, string targetDir, CancellationToken token)
    {
        // Opens and checks all the archives before the folder is marked, so a broken one leaves an
        // installed applet as it was.
        var contexts = archives.ConvertAll(path => new UnzipContext(path, targetDir));
        CocosAppletData.MarkUnfinished(targetDir);
        // Four processors give 3 workers, sixteen give 6 and a single one gives 1.
        var threadCount = Math.Clamp(Environment.ProcessorCount - 1, 1, MostUnzipWorkers);
        var unpacking = Task.Run(() => UnzipMultiThread(contexts, threadCount, token), token);
        return Follow(unpacking, contexts.Sum(context => context.FileCount));
    }

    private async Task UnzipMultiThread(List<UnzipContext> contexts, int threadCount, CancellationToken token)
    {
        using var timing = new Stopwatch(nameof(UnzipMultiThread));
        // The archives take turns, so where two hold the same file, the later one wins.
        foreach (var context in contexts)
            await context.UnpackAsync(threadCount, () => Interlocked.Increment(ref _unzippedFiles), token);
    }

    private async Task UnzipOpenProtocol(List<string> archives, string targetDir, CancellationToken token)
    {
        CocosAppletData.MarkUnfinished(targetDir);
        foreach (var path in archives)
        {
            await AskHostToUnzip(path, targetDir, token);
            _unzippedFiles++;
        }
    }

    private async Task AskHostToUnzip(string filePath, string desPath, CancellationToken token)
    {
        var callbackName = $"CocosAppletUnzip|{_packageId}";
        var outcome = new TaskCompletionSource();
        // Registered before the request, so that a quick answer is not missed. The name holds the
        // applet but not the archive, so the archives must be sent one at a time.
        NativeCallbackInterface.RegisterHandler(callbackName, HostUnzipEnded, OnUnzipEnd);
        NativeCallbackInterface.RegisterHandler(callbackName, HostUnzipFailed, OnUnzipError);
        try
        {
            if (!Request.OpenProtocol(HostUnzipRoute, new { filePath, desPath, callbackName }).Success)
                throw HostUnzipError($"{HostUnzipRoute} failed");

            await outcome.Task.WaitAsync(token);
        }
        finally
        {
            NativeCallbackInterface.UnRegisterHandler(callbackName, HostUnzipEnded, OnUnzipEnd);
            NativeCallbackInterface.UnRegisterHandler(callbackName, HostUnzipFailed, OnUnzipError);
        }

        // The Try forms let the first answer stand and ignore any later one.
        void OnUnzipEnd(LWJsonObject? _) => outcome.TrySetResult();

        void OnUnzipError(LWJsonObject? reason) => outcome.TrySetException(HostUnzipError(reason?.AsString()));
    }
}
