namespace Lumwick.Orvu.Product;

/// <summary>An ad is costly to open, so it waits briefly for a frame with time to spare.</summary>
internal static class StableFrame
{
    private const float PatienceSeconds = 1.5f;

    /// <summary>False when none came in time.</summary>
    public static async Task<bool> WaitAsync(CancellationToken token = default)
    {
        try
        {
            await BackgroundJobs.Wait(PatienceSeconds, throwOnTimeout: true, token).Task;
            token.ThrowIfCancellationRequested();
            return true;
        }
        catch (BackgroundJobTimeoutException)
        {
            return false;
        }
    }
}
