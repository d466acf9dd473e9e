namespace Tarnel;

internal enum JobKind
{
    Single,
    Run,
    Parallel,
    WritingTransforms,
    ReadingTransforms,
}

/// <summary>One scheduled job: its type, how it was scheduled, over how many indices and in batches of what size.</summary>
internal readonly record struct ScheduledJob(Type Job, JobKind Kind, int Length, int BatchSize);

/// <summary>Keeps the jobs that are scheduled while it listens, so that the shape of a schedule can be checked.</summary>
internal static class JobLog
{
    [ThreadStatic]
    private static List<ScheduledJob>? _listener;

    /// <summary>Records every job scheduled on this thread until the returned scope ends.</summary>
    public static Scope Listen(List<ScheduledJob> jobs)
    {
        var outer = _listener;
        _listener = jobs;
        return new Scope(outer);
    }

    public static void Record<T>(JobKind kind, int length, int batchSize) =>
        _listener?.Add(new ScheduledJob(typeof(T), kind, length, batchSize));

    public readonly struct Scope(List<ScheduledJob>? outer) : IDisposable
    {
        public void Dispose() => _listener = outer;
    }
}
