using System.Collections.Concurrent;

namespace Lumwick.Orvu;

/// <summary>Marks slow start-up work for a profiler. This build has none, so the marks record nothing.</summary>
public static class TimeSampler
{
    private static readonly ConcurrentBag<Clocker> Pool = [];

    public static void Initialize(string title) { }

    public static void SaveImmediate() { }

    public static void Log(object? content) { }

    public static void Begin(string key, string? desc = null) { }

    public static void Begin(string group, string key, string? desc) { }

    public static void End(string key) { }

    public static void End(string group, string key) { }

    public static Clocker Get(string desc) => Pool.TryTake(out var clocker) ? clocker : new(desc);

    public static void Recycle(Clocker clocker) => Pool.Add(clocker);
}

/// <summary>The timer that <see cref="TimeSampler"/> lends. Like the sampler it measures nothing.</summary>
public sealed class Clocker : IDisposable
{
    public Clocker(string desc) => Reset(desc);

    public long Milliseconds => 0;

    public void Reset(string des) { }

    public void Restart() { }

    public void Dispose() { }
}
