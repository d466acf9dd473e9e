namespace Lumwick.Orvu.Kits;

/// <summary>An awaitable view of a running tween, and the binding of its life to a cancellation token.</summary>
public static class TweenKitExtensions
{
    /// <summary><see cref="TweenAwaiter.Empty"/> for a tween that is missing or has ended. Await what it gives.</summary>
    public static TweenAwaiter? GetAwaiter(this Tween? t, bool cancelOnKilled = false) =>
        t is { IsActive: true } ? new TweenAwaiter(t, cancelOnKilled) : TweenAwaiter.Empty;

    /// <summary>Kills the tween, without completing it, when the token is cancelled.</summary>
    public static M? SetToken<M>(this M? t, CancellationToken token)
        where M : Tween
    {
        if (t is { IsActive: true })
            TweenTokenManager.Ins?.SetToken(t, token);

        return t;
    }
}
