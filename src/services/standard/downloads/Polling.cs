namespace JQV.Impl.Downloads;

/// <summary>The beat at which downloads report their progress.</summary>
internal static class Polling
{
    private const float IntervalSeconds = 0.1f;

    /// <summary>Waits for the next beat or the end of the work, whichever comes first. It never raises.</summary>
    public static Task PauseAsync(Task work) => Task.WhenAny(work, TaskUtil.Delay(IntervalSeconds));

    public static async Task EndOf(IYieldableAndAwaitable operation) => await operation;
}
