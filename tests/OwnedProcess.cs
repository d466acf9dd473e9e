using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Orvu.Testing;

/// <summary>
/// Starts the processes of a test so that they end with the test's own process however that ends: a time-out, a kill of the
/// runner, a wait that fails before its dispose. Each starts through setpriv, which has the kernel kill it when its parent
/// dies; the kernel takes for that parent the thread that started the child, so every child is started from one thread
/// that lives as long as the process does.
/// </summary>
internal static class OwnedProcess
{
    private const string Launcher = "setpriv";

    private static readonly BlockingCollection<Request> Requests = new();

    static OwnedProcess() => new Thread(Serve) { IsBackground = true, Name = "owned processes" }.Start();

    public static Process Start(string program, params IEnumerable<string> arguments) =>
        Start(new ProcessStartInfo(program, arguments));

    /// <summary>Starts the program of the start information, which is changed to start it through the launcher.</summary>
    public static Process Start(ProcessStartInfo start)
    {
        Owned(start);
        using var request = new Request(start);
        Requests.Add(request);
        request.Done.Wait();
        if (request.Failure is { } failure)
            failure.Throw();

        return request.Process!;
    }

    private static void Owned(ProcessStartInfo start)
    {
        if (start.ArgumentList.Count > 0 || string.IsNullOrEmpty(start.Arguments))
        {
            string[] launch = ["--pdeathsig", "KILL", "--", start.FileName];
            for (var i = 0; i < launch.Length; i++)
                start.ArgumentList.Insert(i, launch[i]);
        }
        else
        {
            start.Arguments = $"--pdeathsig KILL -- \"{start.FileName}\" {start.Arguments}";
        }

        start.FileName = Launcher;
    }

    private static void Serve()
    {
        foreach (var request in Requests.GetConsumingEnumerable())
        {
            try
            {
                request.Process = Process.Start(request.Start) ?? throw new InvalidOperationException($"{request.Start.FileName} did not start.");
            }
            catch (Exception failure)
            {
                request.Failure = ExceptionDispatchInfo.Capture(failure);
            }

            request.Done.Set();
        }
    }

    private sealed class Request(ProcessStartInfo start) : IDisposable
    {
        public ProcessStartInfo Start { get; } = start;

        public ManualResetEventSlim Done { get; } = new();

        public Process? Process { get; set; }

        public ExceptionDispatchInfo? Failure { get; set; }

        public void Dispose() => Done.Dispose();
    }
}
