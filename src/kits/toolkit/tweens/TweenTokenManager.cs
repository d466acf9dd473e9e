namespace Lumwick.Orvu.Kits;

/// <summary>
/// Kills tweens whose cancellation token is cancelled, on the thread that bound them, and drops the bindings of tweens that
/// have ended. It lives on the tween host's node.
/// </summary>
public sealed class TweenTokenManager : LegitSingletonBase<TweenTokenManager>
{
    private readonly Dictionary<Tween, CancellationTokenRegistration> _tokenDict = [];
    private readonly List<Tween> _toRemove = [];

    /// <summary>The manager, added to the tween host's node when there is none; none while no tween has ever run.</summary>
    public static TweenTokenManager? Ins => Current ?? Tweens.Host?.Node.AddComponent<TweenTokenManager>();

    /// <summary>How many tweens are bound to a token.</summary>
    public int Count => _tokenDict.Count;

    public bool Holds(Tween tween) => _tokenDict.ContainsKey(tween);

    /// <summary>
    /// Binds the tween to the token. A token cancelled on another thread has the kill posted to the thread that bound it.
    /// A second binding of the same tween replaces the first in the map; the first stays armed.
    /// </summary>
    public void SetToken(Tween? tween, CancellationToken token)
    {
        if (tween is not { IsActive: true })
            return;

        var context = SynchronizationContext.Current;
        var registration = token.Register(state =>
        {
            if (context is null || context == SynchronizationContext.Current)
                TweenKitKill(state);
            else
                context.Post(TweenKitKill, state);
        }, tween);

        // A token cancelled already has killed the tween inside the registration; there is nothing left to hold.
        if (tween.IsActive)
            _tokenDict[tween] = registration;
        else
            registration.Dispose();
    }

    /// <summary>Kills the tween given as the state, without completing it, and forgets its binding.</summary>
    public void TweenKitKill(object? state)
    {
        if (state is not Tween tween)
            return;

        tween.Kill(complete: false);
        _tokenDict.Remove(tween);
    }

    protected override void OnFrame()
    {
        foreach (var tween in _tokenDict.Keys)
        {
            if (!tween.IsActive && !_toRemove.Contains(tween))
                _toRemove.Add(tween);
        }

        if (_toRemove.Count == 0)
            return;

        foreach (var tween in _toRemove)
        {
            if (_tokenDict.Remove(tween, out var registration))
                registration.Dispose();
        }

        _toRemove.Clear();
    }
}
