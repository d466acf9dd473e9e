using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>The two signals that end a download: the operator's cancellation, and a time without progress.</summary>
public sealed class DownloadTokens : IDisposable
{
    private const int MillisecondsPerSecond = 1000;

    private readonly Lock _gate = new();
    private readonly int _requestTimeout;
    private readonly CancellationTokenSource _operatorSource;
    private readonly CancellationTokenSource _timeoutSource = new(Timeout.InfiniteTimeSpan, Time.Clock);
    private readonly CancellationTokenRegistration _link;
    private volatile bool _disposed;

    public DownloadTokens()
        : this(ToMilliseconds(defaultRequestTimeout))
    {
    }

    public DownloadTokens(int requestTimeout)
        : this(CancellationToken.None, requestTimeout)
    {
    }

    /// <param name="parentToken">Counts as the operator.</param>
    /// <param name="requestTimeout">In milliseconds; negative for none.</param>
    public DownloadTokens(CancellationToken parentToken, int requestTimeout)
    {
        _requestTimeout = Math.Max(requestTimeout, Timeout.Infinite);
        _operatorSource = GlobalToken.CreateSource(parentToken);
        OperatorToken = _operatorSource.Token;
        TimeoutToken = _timeoutSource.Token;
        _link = OperatorToken.Register(_timeoutSource.Cancel);
        ResetTimeout();
    }

    public CancellationToken OperatorToken { get; }

    /// <summary>Cancelled by either signal.</summary>
    public CancellationToken TimeoutToken { get; }

    /// <inheritdoc cref="TimeoutToken"/>
    public CancellationToken Token => TimeoutToken;

    public bool IsCancellationRequested => OperatorToken.IsCancellationRequested || TimeoutToken.IsCancellationRequested;

    public bool IsTimedout => TimeoutToken.IsCancellationRequested && !OperatorToken.IsCancellationRequested;

    /// <summary>Starts the countdown afresh; a negative time means the usual one. Any thread may call this.</summary>
    public void ResetTimeout(int timeoutMilliseconds = -1)
    {
        lock (_gate)
        {
            if (!_disposed && !IsCancellationRequested)
                _timeoutSource.CancelAfter(timeoutMilliseconds < 0 ? _requestTimeout : timeoutMilliseconds);
        }
    }

    public void Cancel()
    {
        if (!_disposed)
            _operatorSource.Cancel();
    }

    /// <summary>Also raises once the tokens are disposed.</summary>
    public void ThrowIfCancellationRequested()
    {
        if (_disposed)
            throw new OperationCanceledException();

        TimeoutToken.ThrowIfCancellationRequested();
    }

    /// <summary>Tokens that are cancelled with these, but do not time out with them.</summary>
    public DownloadTokens GetChild() => _disposed ? this : new DownloadTokens(OperatorToken, _requestTimeout);

    /// <summary>Signals nothing.</summary>
    public void Dispose()
    {
        _link.Dispose();
        lock (_gate)
            _disposed = true;

        _operatorSource.Dispose();
        _timeoutSource.Dispose();
    }

    internal static int ToMilliseconds(float seconds) => (int)(seconds * MillisecondsPerSecond);
}
