namespace Lumwick.Platform;

/// <summary>Starts, finds and stops tweens. They advance between the frame callbacks and the late ones.</summary>
public static class Tweens
{
    private static bool _anyEnded;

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

    /// <summary>Every tween begun and not yet dropped, in the order in which they began.</summary>
    internal static RunningTweens Running { get; } = new();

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
            for (var index = 0; index < Running.Count; index++)
                count += Running[index].IsActive ? 1 : 0;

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
        Start(Tweener.Of(target, seconds, new ValuePlug<T>(get, set, end, blend)));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/> that only the callback sees.</summary>
    public static Tweener Virtual(float from, float to, float seconds, Action<float> update) =>
        Start(Tweener.Of(null, seconds, new ValuePlug<float>(() => from, update, to, float.Lerp)));

    /// <summary>Calls back after a time, which the time scale slows unless <paramref name="unscaledTime"/> is set.</summary>
    public static Tweener DelayedCall(float seconds, Action callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = Start(Tweener.Of(null, seconds, static () => static _ => { }));
        call.SetUnscaledTime(unscaledTime);
        call.AddCompleted(callback);
        return call;
    }

    /// <summary>An empty sequence, which starts with the next frame.</summary>
    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>Whether a tween of the target is active, playing or paused.</summary>
    public static bool IsTweening(object target)
    {
        for (var index = 0; index < Running.Count; index++)
        {
            if (Running[index] is { IsActive: true } tween && Equals(tween.Target, target))
                return true;
        }

        return false;
    }

    /// <summary>Stops the target's tweens where they are or, with <paramref name="complete"/>, at their ends.</summary>
    public static void Kill(object target, bool complete = false)
    {
        foreach (var tween in Running.ToArray())
        {
            if (Equals(tween.Target, target))
                tween.Kill(complete);
        }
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

    /// <summary>Lets the next frame drop the tweens that have ended.</summary>
    internal static void NoteEnded() => _anyEnded = true;

    private static void Advance()
    {
        // A tween that a callback starts waits for the next frame.
        var (delta, unscaledDelta) = ((double)Time.Delta, (double)Time.UnscaledDelta);
        var (index, count, clears) = (0, Running.Count, Running.Clears);
        while (index < count && Running.Clears == clears)
        {
            // One guard for the whole list, which costs less than one for each tween.
            try
            {
                Running.Advance(index, count, delta, unscaledDelta);
                index = count;
            }
            catch (Exception failure) when (Running.Clears == clears)
            {
                Fail(Running[Running.Advancing], failure);
                index = Running.Advancing + 1;
            }
            catch (Exception failure)
            {
                // A callback stopped the engine, which let the failing tween go with the others, before it failed.
                EngineLog.Exception(failure);
            }
        }

        if (_anyEnded)
        {
            _anyEnded = false;
            Running.RemoveEnded();
        }
    }

    private static void Fail(Tween tween, Exception failure)
    {
        tween.Kill();
        EngineLog.Write(SafeMode
            ? new(LogType.Warning, $"A tween of {tween.Target} failed and was stopped: {failure.Message}", tween.Target)
            : LogEntry.Of(failure, tween.Target));
    }
}
