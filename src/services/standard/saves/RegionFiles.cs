using Lumwick.Orvu.Product;

namespace JQV.Impl.Saving;

/// <summary>The main file of one region and its companions. Threads take turns on them.</summary>
internal sealed class RegionFiles(string main)
{
    private const int NoSpaceLeft = 28;
    private const int WindowsDiskFull = 112;
    private const int WindowsHandleDiskFull = 39;

    private readonly Lock _gate = new();
    private readonly string _backup = main + ".bak";
    private readonly string _emergencyCopy = main + ".bakk";
    private readonly string _staged = main + ".tmp";

    // A main file that failed to load must never take the place of a backup.
    private bool _mainIsDamaged;

    public bool Exists => File.Exists(main);

    /// <summary>Fills the region from the newest file that can be read. A region without files is new, and stays empty.</summary>
    public void Load(IFileBasedRegion region)
    {
        Exception? firstDamage = null;
        lock (_gate)
        {
            _mainIsDamaged = false;
            foreach (var path in new[] { main, _backup, _emergencyCopy }.Where(File.Exists))
            {
                if (TryRead(region, path) is not { } damage)
                    return;

                _mainIsDamaged |= path == main;
                firstDamage ??= damage;
            }
        }

        if (firstDamage is not null)
            ReportLoss(firstDamage);
    }

    /// <summary>A failure is logged, and leaves the region changed so that the next save tries again.</summary>
    public void Store(IFileBasedRegion region)
    {
        var diskIsLow = Engine.IsMainThread && Sys.Info is { HasFreeDiskSpace: false };
        try
        {
            lock (_gate)
            {
                if (diskIsLow)
                    TryTakeEmergencyCopy();

                Replace(region);
                region.ResetChangeState();
            }
        }
        catch (Exception failure)
        {
            // A full disk is no fault of the code: a short line says so, without the exception's own description.
            Log.Error(IsDiskFull(failure) ? $"{failure.Message}\n{failure.StackTrace}" : failure);
        }
    }

    /// <summary>Whether the system refused a write for want of space, by its error code rather than by its wording.</summary>
    private static bool IsDiskFull(Exception failure) => failure is IOException { HResult: var code }
        && (OperatingSystem.IsWindows()
        ? (code & 0xFFFF) is WindowsDiskFull or WindowsHandleDiskFull
        : code == NoSpaceLeft);

    public void Delete()
    {
        lock (_gate)
        {
            foreach (var path in new[] { main, _backup, _emergencyCopy, _staged })
                LWFileUtil.DeleteFile(path);
        }
    }

    private static Exception? TryRead(IFileBasedRegion region, string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return region.ReadFrom(file);
        }
        catch (Exception failure)
        {
            return failure;
        }
    }

    private static void ReportLoss(Exception damage)
    {
        static void Send() => Analytics.Nerith.Event("ORVU_SAVE", "存档损坏");

        if (Engine.IsMainThread)
            Send();
        else
            Engine.Post(Send);

        Log.Error(damage);
    }

    private void TryTakeEmergencyCopy()
    {
        if (_mainIsDamaged || !Exists || File.Exists(_emergencyCopy))
            return;

        try
        {
            File.Copy(main, _emergencyCopy);
        }
        catch (IOException)
        {
            // The disk is nearly full, and the save itself matters more.
        }
    }

    private void Replace(IFileBasedRegion region)
    {
        var content = new MemoryStream();
        region.WriteTo(content);
        try
        {
            using (var file = File.Create(_staged))
            {
                file.Write(content.ToArray());
                file.Flush(flushToDisk: true);
            }

            if (Exists && !_mainIsDamaged)
                File.Move(main, _backup, overwrite: true);

            File.Move(_staged, main, overwrite: true);
            _mainIsDamaged = false;
        }
        finally
        {
            LWFileUtil.DeleteFile(_staged);
        }
    }
}
