namespace Lumwick.Platform;

/// <summary>The settings and callbacks of any tween, each returning the tween so that calls chain.</summary>
public static class TweenSettings
{
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween => Set(tween, tween.SetDelay, seconds);

    /// <param name="tween">The tween.</param>
    /// <param name="passes">How often it runs, or <see cref="Tween.Forever"/>; back and forth, 2 is out and back.</param>
    /// <param name="loop">How one pass follows another.</param>
    public static T WithLoops<T>(this T tween, int passes, TweenLoop loop = TweenLoop.Restart) where T : Tween
    {
        tween.SetLoops(passes, loop);
        return tween;
    }

    /// <summary>Runs on in real time while the time scale slows or stops the game.</summary>
    public static T WithUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween =>
        Set(tween, tween.SetUnscaledTime, unscaled);

    /// <summary>Ends the tween, without completing it, when <paramref name="owner"/> is destroyed.</summary>
    public static T WithOwner<T>(this T tween, EngineObject owner) where T : Tween => Set(tween, tween.SetOwner, owner);

    public static T OnStart<T>(this T tween, Action callback) where T : Tween => Set(tween, tween.AddBegun, callback);

    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween => Set(tween, tween.AddUpdated, callback);

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween => Set(tween, tween.AddCompleted, callback);

    /// <summary>Runs however the tween ends, after the completion callbacks if it got that far.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween => Set(tween, tween.AddKilled, callback);

    private static T Set<T, TValue>(T tween, Action<TValue> setter, TValue value)
    {
        setter(value);
        return tween;
    }
}
