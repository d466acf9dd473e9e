namespace JQV;

/// <summary>A reply that any thread may complete. The first outcome wins.</summary>
public class Response<T> : Request.IResponse<T>
{
    public const int CancelledCode = 999;

    private volatile Outcome? _outcome;

    public Response()
    {
    }

    /// <summary>A reply that is cancelled with the token.</summary>
    public Response(CancellationToken token)
    {
        // Unregistered on completion, or a long-lived token would keep every reply and its listeners alive.
        var registration = token.Register(Cancel);
        this.GetAwaiter().OnCompleted(() => registration.Unregister());
    }

    public event Action? Complete;

    public bool IsDone => _outcome is not null;

    public int Code => _outcome?.Code ?? 0;

    public string? CodeString => _outcome?.CodeString;

    public T? Result => _outcome is { } outcome ? outcome.Result : default;

    public Exception? Exception => _outcome?.Exception;

    public void SetResult(T? result, int code) => Finish(new Outcome(code, null, result, null));

    public void SetResult(Exception exception, int code, string? codeString) =>
        Finish(new Outcome(code, codeString, default, exception));

    public void Cancel() => SetResult(new OperationCanceledException(), CancelledCode, null);

    private void Finish(Outcome outcome)
    {
        if (Interlocked.CompareExchange(ref _outcome, outcome, null) is null)
            Complete?.Invoke();
    }

    private sealed record Outcome(int Code, string? CodeString, T? Result, Exception? Exception);
}
