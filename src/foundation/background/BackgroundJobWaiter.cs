using System.Globalization;

namespace Lumwick.Zorv;

/// <summary>One caller's place in the queue of <see cref="BackgroundJobs"/>.</summary>
public interface IBackgroundJobWaiter
{
    string Id { get; }

    /// <summary>Larger is served first.</summary>
    int Priority { get; }

    CancellationToken Token { get; }

    Task<bool> Task { get; }

    /// <summary>Ends the task if the waiter has expired.</summary>
    void CheckTimeout();

    void SetComplete();

    void SetFailed(Exception ex);
}

/// <summary>No smooth frame came in time.</summary>
public class BackgroundJobTimeoutException : Exception;

/// <summary>The standard waiter. Creating one does not queue it.</summary>
public class BackgroundJobWaiter : IBackgroundJobWaiter
{
    private static long _nextId;

    private readonly TaskCompletionSource<bool> _completion = new();
    private readonly CancellationTokenRegistration _cancellation;

    public BackgroundJobWaiter()
        : this(new Options(), CancellationToken.None)
    {
    }

    public BackgroundJobWaiter(float timeout, int priority, CancellationToken token)
        : this(new Options { expireTime = Time.Clock.GetUtcNow().AddSeconds(timeout), priority = priority }, token)
    {
    }

    public BackgroundJobWaiter(Options? options, CancellationToken token)
    {
        OptionsData = options;
        Token = token;
        _cancellation = token.Register(Cancel);
    }

    public string Id { get; } = _nextId++.ToString(CultureInfo.InvariantCulture);

    public Options? OptionsData { get; set; }

    public int Priority => OptionsData?.priority ?? 0;

    public CancellationToken Token { get; }

    public Task<bool> Task => _completion.Task;

    public void CheckTimeout()
    {
        if (OptionsData is not { } options || options.expireTime == default || Time.Clock.GetUtcNow() < options.expireTime)
            return;

        if (options.throwOnTimeout)
            SetFailed(new BackgroundJobTimeoutException());
        else
            SetComplete();
    }

    public void SetComplete()
    {
        _cancellation.Unregister();
        _completion.TrySetResult(true);
    }

    public void SetFailed(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        _cancellation.Unregister();
        _completion.TrySetException(ex);
    }

    private void Cancel()
    {
        // Another thread must not touch the queue; the end of the frame drops the finished waiter instead.
        if (Engine.IsMainThread)
            BackgroundJobs.RemoveWaiter(this);

        _completion.TrySetCanceled(Token);
    }

    /// <summary>When a waiter expires, and what happens then.</summary>
    public class Options
    {
        /// <summary>The default value means never.</summary>
        public DateTimeOffset expireTime;

        public int priority;

        public bool throwOnTimeout;
    }
}
