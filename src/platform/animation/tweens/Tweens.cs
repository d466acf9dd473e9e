namespace Lumwick.Platform;

/// <summary>Starts and stops tweens. They advance between the frame callbacks and the late ones.</summary>
public static class Tweens
{
    private static readonly List<Tweener> Running = [];

    static Tweens()
    {
        FrameLoop.Add(FramePhase.Animation, Advance);
        Engine.Stopped += () =>
        {
            Running.Clear();
            SafeMode = true;
        };
    }

    /// <summary>
    /// A tween that throws is always killed. In safe mode that is logged as a warning, and otherwise as an exception.
    /// </summary>
    public static bool SafeMode { get; set; } = true;

    public static int ActiveCount => Running.Count(tween => tween.IsActive);

    public static Tweener To(object? target, Func<float> get, Action<float> set, float end, float seconds) =>
        To(target, get, set, end, seconds, float.Lerp);

    public static Tweener To(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float seconds) =>
        To(target, get, set, end, seconds, Vector2.LerpUnclamped);

    public static Tweener To(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float seconds) =>
        To(target, get, set, end, seconds, Vector3.LerpUnclamped);

    public static Tweener To(object? target, Func<Color> get, Action<Color> set, Color end, float seconds) =>
        To(target, get, set, end, seconds, Color.LerpUnclamped);

    public static Tweener To<T>(object? target, Func<T> get, Action<T> set, T end, float seconds, Func<T, T, float, T> blend)
    {
        var tween = new Tweener(target, seconds, () =>
        {
            var start = get();
            return progress => set(blend(start, end, progress));
        });
        Running.Add(tween);
        return tween;
    }

    public static Tweener TweenPosition(this Transform target, Vector3 end, float seconds) =>
        To(target, () => target.position, value => target.position = value, end, seconds);

    public static Tweener TweenLocalPosition(this Transform target, Vector3 end, float seconds) =>
        To(target, () => target.localPosition, value => target.localPosition = value, end, seconds);

    public static Tweener TweenScale(this Transform target, Vector3 end, float seconds) =>
        To(target, () => target.localScale, value => target.localScale = value, end, seconds);

    /// <summary>Turns the short way.</summary>
    public static Tweener TweenLocalRotation(this Transform target, Quaternion end, float seconds) =>
        To(target, () => target.localRotation, value => target.localRotation = value, end, seconds, Quaternion.SlerpUnclamped);

    /// <summary>Turns by Euler angles, which may be more than a full turn.</summary>
    public static Tweener TweenTurn(this Transform target, Vector3 angles, float seconds) => To(
        target, () => target.localRotation, value => target.localRotation = value, Quaternion.Identity, seconds,
        (start, _, progress) => start * Quaternion.Euler(angles * progress));

    /// <summary>Stops the target's tweens where they are.</summary>
    public static void Kill(object target) =>
        Running.FindAll(tween => Equals(tween.Target, target)).ForEach(tween => tween.Kill());

    public static void KillAll() => Running.ToList().ForEach(tween => tween.Kill());

    private static void Advance()
    {
        // A tween that a callback starts waits for the next frame.
        for (int i = 0, count = Running.Count; i < count; i++)
        {
            var tween = Running[i];
            try
            {
                tween.Advance();
            }
            catch (Exception failure)
            {
                tween.Kill();
                EngineLog.Write(SafeMode
                    ? new(LogType.Warning, $"A tween of {tween.Target} failed and was stopped: {failure.Message}", tween.Target)
                    : LogEntry.Of(failure, tween.Target));
            }
        }

        Running.RemoveAll(static tween => !tween.IsActive);
    }
}
