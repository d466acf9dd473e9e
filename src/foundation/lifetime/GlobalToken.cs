namespace Lumwick.Zorv;

/// <summary>The process-wide cancellation source to which requests, downloads and loads are linked.</summary>
public static class GlobalToken
{
    private static readonly CancellationTokenSource MasterTokenSource = new();

    /// <summary>
    /// A source that is cancelled with any of the tokens. The caller owns it and ends it with <c>Terminate</c>.
    /// </summary>
    public static CancellationTokenSource CreateSource(params ReadOnlySpan<CancellationToken> tokens) =>
        CancellationTokenSource.CreateLinkedTokenSource([MasterTokenSource.Token, .. tokens]);
}

/// <summary>The way cancellation sources are ended.</summary>
public static class CancellationTokenSourceExtensions
{
    /// <summary>Cancels the source, unless that has happened already, and disposes of it.</summary>
    public static void Terminate(this CancellationTokenSource? tokenSrc)
    {
        using (tokenSrc)
        {
            if (tokenSrc is { IsCancellationRequested: false })
                tokenSrc.Cancel();
        }
    }
}
