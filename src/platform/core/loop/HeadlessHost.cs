using System.Diagnostics;

namespace Lumwick.Platform;

/// <summary>Runs the engine without a window, on a clock that the caller steps. Only one can exist at a time.</summary>
public sealed class HeadlessHost : IDisposable, ILogSink
{
    public const double FrameTime = 1.0 / 60;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly List<LogEntry> _log = [];
    private readonly ILogSink _outerSink = EngineLog.Sink;
    private readonly bool _ownsDataFolder;
    private bool _disposed;

    /// <param name="dataFolder">Where saves and caches go. Without one, a temporary folder that is deleted with the host.</param>
    public HeadlessHost(string? dataFolder = null)
    {
        Engine.Start(Clock);
        _ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("orvu-").FullName;
        Paths.UseDataFolder(DataFolder);
        EngineLog.Sink = this;
    }

    public string DataFolder { get; }

    /// <summary>Starts at the real time, so that it agrees with the time stamps of files.</summary>
    public SteppedClock Clock { get; } = new(TimeProvider.System.GetUtcNow());

    /// <summary>The lines logged so far. None of them is printed.</summary>
    public IReadOnlyList<LogEntry> Log
    {
        get
        {
            lock (_log)
                return [.. _log];
        }
    }

    /// <summary>The errors and exceptions among <see cref="Log"/>.</summary>
    public IReadOnlyList<LogEntry> Failures => [.. Log.Where(entry => entry.IsFailure)];

    public void ClearLog()
    {
        lock (_log)
            _log.Clear();
    }

    public void Step(int frames = 1, double delta = FrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromTicks((long)Math.Round(delta * TimeSpan.TicksPerSecond)));
            Engine.RunFrame(delta);
        }
    }

    /// <summary>Steps as many frames as it takes for <paramref name="seconds"/> to pass.</summary>
    public void Advance(double seconds, double delta = FrameTime)
    {
        const double rounding = 1e-4;
        Step((int)Math.Ceiling(seconds / delta - rounding), delta);
    }

    /// <summary>
    /// Steps until the condition holds, giving worker threads a moment between frames. The clock still runs many times faster
    /// than real time: with a <paramref name="delta"/> of 0 it stands, and no time-out can overtake a slow worker.
    /// </summary>
    public void RunUntil(Func<bool> condition, double delta = FrameTime)
    {
        var start = Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (Stopwatch.GetElapsedTime(start) > Patience)
            {
                throw new TimeoutException(
                    $"The condition never held. Failures in the log:\n{string.Join('\n', Failures.Take(10))}");
            }

            Step(1, delta);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until the task ends, and raises its failure.</summary>
    public void Run(Task task, double delta = FrameTime)
    {
        RunUntil(() => task.IsCompleted, delta);
        task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="Run(Task, double)"/>
    public T Run<T>(Task<T> task, double delta = FrameTime)
    {
        Run((Task)task, delta);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (_disposed)
            return;

        _disposed = true;
        Engine.Stop();
        EngineLog.Sink = _outerSink;
        if (_ownsDataFolder)
            DeleteDataFolder();
    }

    void ILogSink.Write(in LogEntry entry)
    {
        lock (_log)
            _log.Add(entry);
    }

    private void DeleteDataFolder()
    {
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A worker that outlived the engine is still writing there; the system's own clean-up takes the folder.
        }
    }
}
