/*
 * Checks how a token source with its own time-out treats a child and behaves once disposed, moving
 * the host's clock instead of waiting.
 */
using JQV.Impl.Downloads;

namespace JQV.Tests.Downloads;

public sealed class DownloadTokensTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_child_is_cancelled_with_its_parent_but_does_not_time_out_with_it()
    {
        using var parent = new DownloadTokens(requestTimeout: 1000);
        using var child = parent.GetChild();
        // In milliseconds: the 2 seconds below outrun the parent's 1000 but not the child's 5000,
        // while an explicit Cancel on the parent still reaches the child.
        child.ResetTimeout(5000);

        _host.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal((true, false), (parent.IsTimedout, child.IsCancellationRequested));

        parent.Cancel();
        Assert.Equal((true, false), (child.Token.IsCancellationRequested, child.IsTimedout));
    }

    [Fact]
    public void Disposed_tokens_signal_nothing_but_raise_when_asked()
    {
        var tokens = new DownloadTokens(requestTimeout: 1000);
        tokens.Dispose();
        // Disposing twice, resetting and cancelling afterwards must all pass quietly.
        tokens.Dispose();
        tokens.ResetTimeout();
        tokens.Cancel();
        _host.Clock.Advance(TimeSpan.FromSeconds(2));

        Assert.False(tokens.IsCancellationRequested);
        Assert.Throws<OperationCanceledException>(tokens.ThrowIfCancellationRequested);
    }
}
