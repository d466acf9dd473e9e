namespace Lumwick.Zorv;

/// <summary>Copies a packaged file with the zip reader, on a worker.</summary>
internal sealed class PackagedCacheStep : LoaderStep
{
    private readonly Task _copy;

    public PackagedCacheStep(string fromPath, string toPath, CancellationToken token)
        : base(toPath)
    {
        _copy = Task.Run(() => Copy(fromPath), token);
        WatchAsync().Forget();
    }

    public override void ForceCompleteSync()
    {
        try
        {
            // Safe to block on: the worker needs nothing from the frame thread.
            _copy.GetAwaiter().GetResult();
            End();
        }
        catch (Exception failure)
        {
            End(failure);
        }
    }

    private async Task WatchAsync()
    {
        await _copy.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext);
        ForceCompleteSync();
    }

    private void Copy(string fromPath)
    {
        try
        {
            LWFileUtil.CreateParentDirectory(TempPath);
            using (var source = PackagedAssetsLoader.OpenRead(fromPath))
            using (var target = File.Create(TempPath))
                source.CopyTo(target);

            Publish();
        }
        finally
        {
            DiscardTempFile();
        }
    }
}
