/*
 * Starts a second process that runs ffmpeg on a long job, kills that process alone and checks that
 * ffmpeg ends too. A tag in ffmpeg's output path ties the two sides together: Tagged scans /proc
 * for live processes whose command line holds it. It therefore needs a Linux-style /proc.
 */
using System.Diagnostics;

namespace Lumwick.Platform.Tests;

/// <summary>A test run that is killed while ffmpeg makes a clip for it leaves no ffmpeg behind.</summary>
public sealed class StoppedFfmpegTests
{
    private const string TagVariable = "ORVU_TEST_STOPPED_FFMPEG_TAG";

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan PollTime = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// The runner takes the tag from its environment, while the test that starts it finds none
    /// there and makes a new one. Both must hold the same tag, or the scan would miss the runner's
    /// ffmpeg.
    /// </summary>
    private readonly string _tag = Environment.GetEnvironmentVariable(TagVariable) ?? $"orvu-stopped-ffmpeg-{Guid.NewGuid():N}";

    [Fact]
    public void A_runner_killed_while_ffmpeg_runs_leaves_no_ffmpeg()
    {
        using var runner = ChildProcess.Begin(GetType(), MakeALongClip, new Dictionary<string, string> { [TagVariable] = _tag });
        // With no runner there is nothing to check, and the test passes.
        if (runner is null)
            return;

        try
        {
            var waited = Stopwatch.StartNew();
            while (Tagged().Length == 0)
            {
                // A runner that has already ended will start no ffmpeg, so its output is reported
                // at once instead of after the two minutes.
                if (runner.HasExited)
                    Assert.Fail($"The runner ended before ffmpeg started:\n{runner.StandardOutput.ReadToEnd()}");

                Assert.True(waited.Elapsed < Patience, "ffmpeg did not start.");
                Thread.Sleep(PollTime);
            }

            // Only the runner is killed, not its process tree; killing the tree would end ffmpeg
            // directly and prove nothing.
            runner.Kill();
            runner.WaitForExit();
            waited.Restart();
            while (Tagged().Length > 0 && waited.Elapsed < TimeSpan.FromSeconds(30))
                Thread.Sleep(PollTime);

            Assert.Empty(Tagged());
        }
        finally
        {
            if (!runner.HasExited)
                runner.Kill(entireProcessTree: true);

            // Reached after a failure as well, so an ffmpeg that outlived the runner does not go
            // on for its ten minutes.
            foreach (var id in Tagged())
                Process.GetProcessById(id).Kill();
        }
    }

    /// <summary>In the runner that is stopped: a clip made in real time that would take ten minutes.</summary>
    private void MakeALongClip() =>
        Ffmpeg.Run("-re", "-f", "lavfi", "-i", "testsrc=size=32x32:rate=10", "-t", "600", "-f", "null", Path.Combine(Path.GetTempPath(), _tag));

    /// <summary>The running processes whose command line holds this test's tag.</summary>
    private int[] Tagged() =>
    [
        .. Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(name => name!.All(char.IsAsciiDigit)).Select(name => int.Parse(name!))
            .Where(id => Running(id) && Command(id).Contains(_tag, StringComparison.Ordinal)),
    ];

    private static bool Running(int id)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{id}/stat");
            // The process name stands in parentheses and may itself hold one, hence the last. In
            // "12 (ffmpeg) S 1" the state S is two characters after it. Z and X mark processes
            // that have ended.
            return stat[stat.LastIndexOf(')') + 2] is not ('Z' or 'X');
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string Command(int id)
    {
        try
        {
            return File.ReadAllText($"/proc/{id}/cmdline").Replace('\0', ' ');
        }
        catch (IOException)
        {
            // A process may end between the listing and this read; an empty command line then
            // matches no tag.
            return "";
        }
    }
}
