namespace Lumwick.Zorv;

/// <summary>
/// Lets heavy or visible work wait for a smooth frame. At the end of each frame waiters are released, highest priority first,
/// while the smoothed frame time plus the cost of the releases stays below the target.
/// </summary>
public static class BackgroundJobs
{
    /// <summary>The weight that the old average keeps after a frame of exactly the target length.</summary>
    public const float AverageSmoothFactor = 0.2f;

    private static readonly List<IBackgroundJobWaiter> Waiters = [];
    private static readonly List<IBackgroundJobWaiter> WaitersToAdd = [];
    private static readonly List<IBackgroundJobWaiter> WaitersToCheck = [];
    private static float _desireFrameTime;
    private static bool _cycleBegan;
    private static long _beginTime;

    static BackgroundJobs() => Engine.Stopped += () =>
    {
        Uninstall();
        Waiters.Clear();
        WaitersToAdd.Clear();
        AverageFrameTime = _desireFrameTime = 0;
        _beginTime = 0;
    };

    /// <summary>The smoothed frame time in seconds.</summary>
    public static float AverageFrameTime { get; private set; }

    /// <summary>Until this is called, waiters are neither released nor timed out.</summary>
    public static void Initialize(int desireFPS)
    {
        UpdateTargetFPS(desireFPS);
        Uninstall();
        FrameLoop.Add(FramePhase.Start, BeginCycle);
        FrameLoop.Add(FramePhase.End, EndCycle);
    }

    public static void UpdateTargetFPS(int fps)
    {
        EngineLog.Info($"[BackgroundJobs] 设置目标稳定帧{fps}");
        _desireFrameTime = 1f / fps;
    }

    /// <inheritdoc cref="Wait(float, bool, CancellationToken, int)"/>
    public static IBackgroundJobWaiter Wait(float timeout = 0, CancellationToken token = default, int priority = 0) =>
        Wait(timeout, throwOnTimeout: false, token, priority);

    /// <summary>
    /// Queues a waiter. After <paramref name="timeout"/> seconds, if that is above 0, it ends however the frames run.
    /// </summary>
    public static IBackgroundJobWaiter Wait(
        float timeout, bool throwOnTimeout, CancellationToken token = default, int priority = 0)
    {
        if (Device.IsDebugBuild)
            EngineLog.Info($"[BackgroundJobs] 开始寻找稳定帧{timeout}s");

        var options = new BackgroundJobWaiter.Options
        {
            expireTime = timeout > 0 ? Time.Clock.GetUtcNow().AddSeconds(timeout) : default,
            priority = priority,
            throwOnTimeout = throwOnTimeout && timeout > 0,
        };
        var waiter = new BackgroundJobWaiter(options, token);
        if (_cycleBegan)
            WaitersToAdd.Add(waiter);
        else
            AddWaiter(waiter);

        return waiter;
    }

    /// <summary>Queues a waiter behind all those of its own priority or a higher one.</summary>
    public static void AddWaiter(IBackgroundJobWaiter waiter)
    {
        var position = 0;
        while (position < Waiters.Count && Waiters[position].Priority >= waiter.Priority)
            position++;

        Waiters.Insert(position, waiter);
    }

    public static void RemoveWaiter(IBackgroundJobWaiter waiter)
    {
        Waiters.Remove(waiter);
        WaitersToAdd.Remove(waiter);
    }

    private static void Uninstall()
    {
        FrameLoop.Remove(FramePhase.Start, BeginCycle);
        FrameLoop.Remove(FramePhase.End, EndCycle);
    }

    private static void BeginCycle() => (_cycleBegan, _beginTime) = (true, Time.Clock.GetTimestamp());

    private static void EndCycle()
    {
        if (!_cycleBegan)
            return;

        try
        {
            var measuredAt = Time.Clock.GetTimestamp();
            UpdateAverageFrameTime((float)Time.Clock.GetElapsedTime(_beginTime, measuredAt).TotalSeconds);
            do
            {
                DropEnded();
                WaitersToAdd.ForEach(AddWaiter);
                WaitersToAdd.Clear();
                Serve(measuredAt);
                CheckTimeouts();
            }
            while (WaitersToAdd.Count > 0);
        }
        finally
        {
            _cycleBegan = false;
        }
    }

    private static void UpdateAverageFrameTime(float frameTime)
    {
        var kept = AverageFrameTime > 0 ? MathF.Pow(AverageSmoothFactor, frameTime / _desireFrameTime) : 0;
        AverageFrameTime = AverageFrameTime * kept + (1 - kept) * frameTime;
    }

    /// <summary>All passes of a frame share one budget, so a caller that keeps waiting again cannot hold the frame.</summary>
    private static void Serve(long measuredAt)
    {
        for (var turns = Waiters.Count; turns > 0 && Waiters is [var first, ..]; turns--)
        {
            if (AverageFrameTime + Time.Clock.GetElapsedTime(measuredAt).TotalSeconds >= _desireFrameTime)
                return;

            Waiters.RemoveAt(0);
            first.SetComplete();
        }
    }

    private static void DropEnded() => CheckEach(static waiter =>
    {
        if (waiter.Token.IsCancellationRequested)
            waiter.SetFailed(new OperationCanceledException(waiter.Token));
    });

    private static void CheckTimeouts() => CheckEach(static waiter => waiter.CheckTimeout());

    /// <summary>Walks a copy, because a waiter that ends resumes code that may cancel others.</summary>
    private static void CheckEach(Action<IBackgroundJobWaiter> check)
    {
        WaitersToCheck.AddRange(Waiters);
        try
        {
            foreach (var waiter in WaitersToCheck)
            {
                if (!waiter.Task.IsCompleted)
                    check(waiter);
            }
        }
        finally
        {
            WaitersToCheck.Clear();
        }

        Waiters.RemoveAll(static waiter => waiter.Task.IsCompleted);
    }
}
