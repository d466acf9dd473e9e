using System.Diagnostics;

namespace Orvu.EndToEnd.Tests;

/// <summary>A run that is killed mid-tour leaves neither its virtual screen nor its app behind.</summary>
public sealed class StoppedRunnerTests : IDisposable
{
    private const string FolderVariable = "ORVU_TEST_STOPPED_RUNNER_FOLDER";
    private const string PlacesFile = "processes.txt";
    private const int Width = 640;
    private const int Height = 360;

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);
    private static readonly TimeSpan PollTime = TimeSpan.FromMilliseconds(100);

    // The runner that is stopped works in the test's folder, as it cannot clean up a folder of its own.
    private readonly DirectoryInfo _folder = Environment.GetEnvironmentVariable(FolderVariable) is { } given
        ? new DirectoryInfo(given)
        : Directory.CreateTempSubdirectory("orvu-stopped-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_runner_killed_mid_tour_leaves_no_virtual_screen_and_no_app()
    {
        using var runner = ChildProcess.Begin(GetType(), Tour, new Dictionary<string, string> { [FolderVariable] = _folder.FullName });
        if (runner is null)
            return;

        try
        {
            var places = Path.Combine(_folder.FullName, PlacesFile);
            var waited = Stopwatch.StartNew();
            while (!File.Exists(places))
            {
                if (runner.HasExited)
                    Assert.Fail($"The tour ended before it was stopped:\n{runner.StandardOutput.ReadToEnd()}");

                Assert.True(waited.Elapsed < Patience, "The tour did not reach its home screen.");
                Thread.Sleep(PollTime);
            }

            int[] started = [.. File.ReadAllLines(places).Where(line => line.Length > 0).Select(int.Parse)];
            Assert.Equal(2, started.Length);
            Assert.All(started, id => Assert.True(ProcessTable.IsRunning(id), $"Process {id} ended before the runner was stopped."));

            runner.Kill();
            runner.WaitForExit();
            waited.Restart();
            while (started.Any(ProcessTable.IsRunning) && waited.Elapsed < TimeSpan.FromSeconds(30))
                Thread.Sleep(PollTime);

            Assert.Empty(started.Where(ProcessTable.IsRunning).Select(id => $"{id} {ProcessTable.Command(id)}"));
        }
        finally
        {
            if (!runner.HasExited)
                runner.Kill(entireProcessTree: true);
        }
    }

    /// <summary>In the runner that is stopped: a tour that reaches the home screen, tells its processes and waits.</summary>
    private void Tour()
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        var data = Path.Combine(_folder.FullName, "data");
        var screen = new VirtualScreen(Width, Height);
        var player = new PlayerProcess(
            screen, data, $"--data \"{data}\" --package \"{package}\" --size {Width}x{Height} --language en --offline");
        player.WaitForLog(":20:main:home");
        var places = Path.Combine(_folder.FullName, PlacesFile);
        File.WriteAllLines(places + ".tmp", [$"{screen.Id}", $"{player.Id}"]);
        File.Move(places + ".tmp", places);

        // Until the test kills this runner; nothing here ends the screen or the app.
        Thread.Sleep(Timeout.Infinite);
    }
}
