using System.Diagnostics;
using System.Runtime;

namespace Orvu.Benchmarks;

/// <summary>Measures and prints benchmark figures, one a line: name, value, unit.</summary>
internal static class Figure
{
    private const int Rounds = 21;
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan RoundTime = TimeSpan.FromMilliseconds(30);

    // How long no method may be compiled anew for the code to count as settled, and the longest that a warm-up waits for it.
    private static readonly TimeSpan SteadyCompilation = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan MostWarmUpTime = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Prints a figure beside its limit, and its goal where the limit is a guard short of one. A figure that misses its limit
    /// says so on its line, with the reason the guard sits where it does, and makes the program exit non-zero, so that a
    /// slower product cannot pass unnoticed. A goal not met fails nothing.
    /// </summary>
    public static void Print(string name, double value, string unit, Limit limit)
    {
        var missed = !limit.Holds(value);
        var note = !missed ? "" : limit.Reason is { } reason ? $" MISSED (the guard allows for: {reason})" : " MISSED";
        Console.WriteLine($"{name} {limit.Display(value)} {unit} {limit.Describe(unit)}{note}");
        if (missed)
            Environment.ExitCode = 1;
    }

    /// <summary>
    /// Prints the bytes that one warm call allocates on this thread, and as NAME-all-threads those that the whole process
    /// allocates meanwhile, so that work handed to workers is counted too.
    /// </summary>
    public static void Allocation(string name, Action action, Limit limit, int calls = 100)
    {
        WarmUp(action);
        var before = Allocated.Now;
        for (var i = 0; i < calls; i++)
            action();

        Allocation(name, Allocated.Now - before, calls, limit);
    }

    /// <summary>
    /// Prints what was allocated over so many calls, a call's share on this thread and in the whole process; the limit holds
    /// for this thread's share.
    /// </summary>
    public static void Allocation(string name, Allocated allocated, int calls, Limit limit)
    {
        Print(name, allocated.Own / (double)calls, "B", limit);
        Print(name + "-all-threads", allocated.All / (double)calls, "B", Limit.None);
    }

    /// <summary>
    /// Prints the median time of one call over that of its peer. They take turns, so a busy machine slows both; a figure that
    /// swings on a busy machine takes more rounds, so that its median holds. Work that runs on the calling thread alone and
    /// waits for no device is better read by <see cref="Clock.ThisThread"/>, which the system's turns for other programs do
    /// not stretch.
    /// </summary>
    public static void Ratio(
        string name, Action subject, Action peer, Limit limit, int rounds = Rounds, Clock clock = Clock.Wall,
        IReadOnlyList<(string Name, Clock Clock, Limit Limit)>? alongside = null) =>
        Ratio(name, subject, peer, static () => { }, static () => { }, limit, rounds, clock: clock, alongside: alongside);

    /// <summary>
    /// As the overload without set-ups, where each side first gets the stage to itself: its set-up runs before each of its
    /// rounds, untimed, so that neither side pays for the other's work or for the change of sides.
    /// Given a name and a limit for it, the same rounds also give the ratio of the processor time that this thread spent on a
    /// call of each side: the work that stays on the calling thread, whatever other threads or a device do meanwhile. Other
    /// figures of the same rounds, each read by a clock of its own, may be printed beside it.
    /// </summary>
    public static void Ratio(
        string name, Action subject, Action peer, Action setUpSubject, Action setUpPeer, Limit limit, int rounds = Rounds,
        (string Name, Limit Limit)? onThisThread = null, Clock clock = Clock.Wall,
        IReadOnlyList<(string Name, Clock Clock, Limit Limit)>? alongside = null)
    {
        setUpSubject();
        WarmUp(subject);
        setUpPeer();
        WarmUp(peer);
        var ratios = Enumerable.Range(0, rounds).Select(_ =>
        {
            setUpSubject();
            var subjectCost = CostPerCall(subject, RoundTime);
            setUpPeer();
            var peerCost = CostPerCall(peer, RoundTime);
            return new RoundRatio(
                subjectCost.Seconds / peerCost.Seconds,
                subjectCost.ThreadSeconds / peerCost.ThreadSeconds,
                subjectCost.ProcessSeconds / peerCost.ProcessSeconds);
        }).ToArray();
        Print(name, Median(ratios.Select(ratio => ratio.By(clock))), "x", limit);
        if (onThisThread is var (threadName, threadLimit))
            Print(threadName, Median(ratios.Select(ratio => ratio.Thread)), "x", threadLimit);

        foreach (var (otherName, otherClock, otherLimit) in alongside ?? [])
            Print(otherName, Median(ratios.Select(ratio => ratio.By(otherClock))), "x", otherLimit);
    }

    /// <summary>
    /// The exit status of a program that also counts its host's failures: those, else whether every figure held. A value
    /// returned from the program replaces the status that a missed figure set. The system keeps only the low byte of a status,
    /// so a count of 256 would read as success: the count stops at 255.
    /// </summary>
    public static int ExitCode(int failures) => failures > 0 ? Math.Min(failures, byte.MaxValue) : Environment.ExitCode;

    /// <summary>The median time of one warm call.</summary>
    public static double Seconds(Action action)
    {
        WarmUp(action);
        return Median(Enumerable.Range(0, Rounds).Select(_ => CostPerCall(action, RoundTime).Seconds));
    }

    /// <summary>
    /// Runs a round of work until the runtime has compiled no method anew for a while, so that the rounds timed after it run
    /// the code that a long session runs: the runtime first compiles a method quickly, then again, optimised, once it has
    /// been called often enough, on a thread of its own that a busy machine holds back. Work that is over in a few
    /// milliseconds and sets up anew for each round would otherwise time its first rounds, or on a busy machine most of
    /// them, in code that is not yet optimised, and its two sides at different stages.
    /// </summary>
    public static void WarmUntilCompiled(Action round)
    {
        var start = Stopwatch.GetTimestamp();
        var (compiled, since) = (JitInfo.GetCompiledMethodCount(), start);
        while (Stopwatch.GetElapsedTime(since) < SteadyCompilation && Stopwatch.GetElapsedTime(start) < MostWarmUpTime)
        {
            round();
            if (JitInfo.GetCompiledMethodCount() is var now && now != compiled)
                (compiled, since) = (now, Stopwatch.GetTimestamp());
        }
    }

    public static double Median(IEnumerable<double> samples)
    {
        var sorted = samples.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static void WarmUp(Action action) => CostPerCall(action, WarmUpTime);

    // The wall time of one call, and the processor time that this thread and the whole process spent on it.
    private static (double Seconds, double ThreadSeconds, double ProcessSeconds) CostPerCall(Action action, TimeSpan atLeast)
    {
        var processStart = ProcessTime.Seconds;
        var threadStart = ThreadTime.Seconds;
        var start = Stopwatch.GetTimestamp();
        long calls = 0;

        // Batches double, so that reading the clock does not drown a short action.
        for (long batch = 1; Stopwatch.GetElapsedTime(start) < atLeast; batch *= 2)
        {
            for (long i = 0; i < batch; i++)
                action();

            calls += batch;
        }

        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return (seconds / calls, (ThreadTime.Seconds - threadStart) / calls, (ProcessTime.Seconds - processStart) / calls);
    }
}

/// <summary>A round's ratio of the subject's cost to its peer's, by each clock.</summary>
internal readonly record struct RoundRatio(double Wall, double Thread, double Process)
{
    public double By(Clock clock) => clock switch
    {
        Clock.ThisThread => Thread,
        Clock.Process => Process,
        _ => Wall,
    };
}

/// <summary>The bytes allocated so far on this thread, and in the whole process.</summary>
internal readonly record struct Allocated(long Own, long All)
{
    public static Allocated Now => new(GC.GetAllocatedBytesForCurrentThread(), GC.GetTotalAllocatedBytes(precise: true));

    public static Allocated operator -(Allocated after, Allocated before) => new(after.Own - before.Own, after.All - before.All);

    public static Allocated operator +(Allocated one, Allocated other) => new(one.Own + other.Own, one.All + other.All);
}
