namespace Lumwick.Orvu.Kits;

/// <summary>
/// Done once a tween completes or is killed. Awaiting it raises the task-cancelled error after a kill when asked to; an
/// awaiting caller resumes inside the completion, before the kill that follows every completion.
/// </summary>
public sealed class TweenAwaiter : IYieldableAndAwaitable, IYieldableAndAwaitableVoidResult
{
    /// <summary>None: what a missing or ended tween gives, and what awaiting treats as already done.</summary>
    public static readonly TweenAwaiter? Empty = null;

    private readonly Tween? _t;
    private readonly bool _cancelOnKilled;
    private bool _failed;

    public TweenAwaiter(Tween? tween, bool cancelOnKilled)
    {
        (_t, _cancelOnKilled) = (tween, cancelOnKilled);
        if (tween is { IsActive: true })
        {
            tween.OnComplete(TweenCompletes).OnKill(TweenFailed);
            return;
        }

        TweenCompletes();
    }

    public event Action? Complete;

    public bool IsDone { get; private set; }

    /// <summary>The tween waited on.</summary>
    public Tween? Tween => _t;

    public void GetResult()
    {
        if (_failed && _cancelOnKilled)
            throw new TaskCanceledException("The tween was killed.");
    }

    private void TweenCompletes()
    {
        if (IsDone)
            return;

        IsDone = true;
        Complete?.Invoke();
    }

    private void TweenFailed()
    {
        _failed = true;
        TweenCompletes();
    }
}
