namespace Lumwick.Platform;

/// <summary>Starts, finds and stops tweens. They advance between the frame callbacks and the late ones.</summary>
public static class Tweens
{
    private static readonly List<Tween> Running = [];

    static Tweens()
    {
        FrameLoop.Add(FramePhase.Animation, Advance);
        Engine.Stopped += () =>
        {
            Running.Clear();
            (SafeMode, DefaultEase, Host) = (true, TweenEase.OutQuad, null);
        };
    }

    /// <summary>
    /// A tween that throws is always killed. In safe mode that is logged as a warning, and otherwise as an exception.
    /// </summary>
    public static bool SafeMode { get; set; } = true;

    /// <summary>The ease of tweens that name none.</summary>
    public static TweenEase DefaultEase { get; set; } = TweenEase.OutQuad;

    /// <summary>The component on the node that the first tween made and that is kept across scenes.</summary>
    public static TweenHost? Host
    {
        get => field.IsAlive() ? field : null;
        private set;
    }

    public static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in Running)
                count += tween.IsActive ? 1 : 0;

            return count;
        }
    }

    public static Tweener To(object? target, Func<float> get, Action<float> set, float end, float seconds) =>
        To(target, get, set, end, seconds, float.Lerp);

    public static Tweener To(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float seconds) =>
        To(target, get, set, end, seconds, Vector2.LerpUnclamped);

    public static Tweener To(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float seconds) =>
        To(target, get, set, end, seconds, Vector3.LerpUnclamped);

    public static Tweener To(object? target, Func<Color> get, Action<Color> set, Color end, float seconds) =>
        To(target, get, set, end, seconds, Color.LerpUnclamped);

    public static Tweener To<T>(object? target, Func<T> get, Action<T> set, T end, float seconds, Func<T, T, float, T> blend) =>
        Start(new Tweener(target, seconds, () =>
        {
            var start = get();
            return progress => set(blend(start, end, progress));
        }));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/> that only the callback sees.</summary>
    public static Tweener Virtual(float from, float to, float seconds, Action<float> update) =>
        Start(new Tweener(null, seconds, () => progress => update(float.Lerp(from, to, progress))));

    /// <summary>Calls back after a time, which the time scale slows unless <paramref name="unscaledTime"/> is set.</summary>
    public static Tweener DelayedCall(float seconds, Action callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = Start(new Tweener(null, seconds, static () => static _ => { }));
        call.SetUnscaledTime(unscaledTime);
        call.AddCompleted(callback);
        return call;
    }

    /// <summary>An empty sequence, which starts with the next frame.</summary>
    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>Whether a tween of the target is active, playing or paused.</summary>
    public static bool IsTweening(object target)
    {
        foreach (var tween in Running)
        {
            if (tween.IsActive && Equals(tween.Target, target))
                return true;
        }

        return false;
    }

    /// <summary>Stops the target's tweens where they are or, with <paramref name="complete"/>, at their ends.</summary>
    public static void Kill(object target, bool complete = false)
    {
        foreach (var tween in Running.FindAll(tween => Equals(tween.Target, target)))
            tween.Kill(complete);
    }

    /// <summary>Stops every tween where it is.</summary>
    public static void KillAll() => KillAll(complete: false);

    public static void KillAll(bool complete)
    {
        foreach (var tween in Running.ToArray())
        {
            if (tween.Parent is null)
                tween.Kill(complete);
        }
    }

    internal static T Start<T>(T tween) where T : Tween
    {
        if (Host is null)
            Host = new SceneNode("[Tweens]").KeepAcrossScenes().AddComponent<TweenHost>();

        Running.Add(tween);
        return tween;
    }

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
