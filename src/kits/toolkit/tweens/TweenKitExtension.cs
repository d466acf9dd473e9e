namespace Lumwick.Orvu.Kits;

/// <summary>One-call tweens of a number, a vector or a colour, three shakes, and the press pulse of a node's scale.</summary>
public static class TweenKitExtension
{
    private const int ShakeVibrato = 10;
    private const float ShakeRandomness = 90;

    /// <summary>A number from one value to another that only <paramref name="update"/> sees.</summary>
    public static Tweener NumberChange(float from, float to, float time, Action<float> update, Action? complete = null,
        TweenEase ease = TweenEase.Linear, float delayTime = 0)
    {
        ArgumentNullException.ThrowIfNull(update);
        return Finish(Tweens.Virtual(from, to, time, update), complete, ease, delayTime);
    }

    public static Tweener Vector3Change(Vector3 from, Vector3 to, float time, Action<Vector3> update, Action? complete = null,
        TweenEase ease = TweenEase.Linear, float delayTime = 0) =>
        ValueChange(from, to, time, update, complete, ease, delayTime, Vector3.LerpUnclamped);

    public static Tweener ColorChange(Color from, Color to, float time, Action<Color> update, Action? complete = null,
        TweenEase ease = TweenEase.Linear, float delayTime = 0) =>
        ValueChange(from, to, time, update, complete, ease, delayTime, Color.LerpUnclamped);

    /// <summary>Shakes the rotation by up to <paramref name="strength"/> degrees, fading out; it dies with the node.</summary>
    public static Tweener DoShakeRotation(this Transform transform, float time = 0.5f, float strength = 20) =>
        transform.ShakeRotation(time, strength, ShakeVibrato, ShakeRandomness, fadeOut: true);

    public static Tweener DoShakePosition(this Transform transform, float time = 0.5f, float strength = 0.3f) =>
        transform.ShakePosition(time, strength, ShakeVibrato, ShakeRandomness, snapping: false, fadeOut: true);

    public static Tweener DoShakeScale(this Transform transform, float time = 0.5f, float strength = 0.3f) =>
        transform.ShakeScale(time, strength, ShakeVibrato, ShakeRandomness, fadeOut: true);

    /// <summary>
    /// Scales the node up by <paramref name="scale"/> and back in twice <paramref name="time"/>, whatever the time scale, then
    /// calls <paramref name="complete"/>. A node with any tween is left alone and nobody is called, which debounces double taps.
    /// </summary>
    public static void PlayScale(this Transform transform, Action? complete, float scale = 1.25f, float time = 0.12f) =>
        Pulse(transform, complete, scale, time);

    public static void PlayScale(this SceneNode node, Action? complete, float scale = 1.25f, float time = 0.12f) =>
        node.Transform.PlayScale(complete, scale, time);

    /// <summary>
    /// The press pulse, for a caller that holds a lock until it ends: <paramref name="interrupted"/> runs in place of
    /// <paramref name="complete"/> when the pulse cannot start (the node is tweening) or ends without completing (killed,
    /// or its node gone), so the lock is never left set.
    /// </summary>
    public static void PlayScale(this Transform transform, Action? complete, Action? interrupted, float scale = 1.25f,
        float time = 0.12f)
    {
        if (Pulse(transform, complete, scale, time) is not { } tween)
        {
            interrupted?.Invoke();
            return;
        }

        if (interrupted is null)
            return;

        var completed = false;
        tween.OnComplete(() => completed = true).OnKill(() =>
        {
            if (!completed)
                interrupted();
        });
    }

    public static void PlayScale(this SceneNode node, Action? complete, Action? interrupted, float scale = 1.25f,
        float time = 0.12f) =>
        node.Transform.PlayScale(complete, interrupted, scale, time);

    private static Tweener? Pulse(Transform transform, Action? complete, float scale, float time)
    {
        if (Tweens.IsTweening(transform))
            return null;

        var tween = transform.TweenScale(transform.localScale * scale, time).WithLoops(2, TweenLoop.Yoyo).WithUnscaledTime();
        if (complete is not null)
            tween.OnComplete(complete);

        return tween;
    }

    /// <summary>
    /// Tweens a value of its own from one end to the other, and tells <paramref name="update"/> of it after every step.
    /// </summary>
    private static Tweener ValueChange<T>(T from, T to, float time, Action<T> update, Action? complete, TweenEase ease,
        float delayTime, Func<T, T, float, T> blend)
    {
        ArgumentNullException.ThrowIfNull(update);
        var value = from;
        var tween = Tweens.To(null, () => value, next => value = next, to, time, blend).OnUpdate(() => update(value));
        return Finish(tween, complete, ease, delayTime);
    }

    private static Tweener Finish(Tweener tween, Action? complete, TweenEase ease, float delayTime)
    {
        if (complete is not null)
            tween.OnComplete(complete);

        return tween.WithEase(ease).WithDelay(delayTime);
    }
}
