/*
 * Feeds sample test logs to scripts/test-summary.sh and checks both the lines it prints and the
 * code it exits with. Each row of the theory joins reports of test processes, which the test
 * writes to a log in a temporary folder together with a run summary made to match; the script gets
 * the log's path and the run's status as its arguments.
 */
using System.Diagnostics;
using Lumwick.Testing;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The closing lines of <c>./test</c>: whatever reads the counts finds "N passed, N failed" alone on the last line, and a test
/// process that died is named on the line before it and fails the run.
/// </summary>
public sealed class TestSummaryTests : IDisposable
{
    private const string Passing = """
        /repo/artifacts/bin/Orvu.Kits.Tests/debug/Orvu.Kits.Tests.dll (net10.0|x64) passed (3s 120ms)
        """;

    private const string Failing = """
        /repo/artifacts/bin/Orvu.Geometry.Tests/debug/Orvu.Geometry.Tests.dll (net10.0|x64) failed with 1 error(s) (1m 11s)
        Exit code: 2
        """;

    private const string Crashed = """
        /repo/artifacts/bin/Orvu.Rendering.Tests/debug/Orvu.Rendering.Tests.dll (net10.0|x64) failed with 0 error(s) (20s)
        Exit code: 134
        """;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-summary-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The last number is the exit code expected of the script: a status other than zero is kept,
    /// as 2 and 3 are, while a crash turns a status of 0 into 1.
    /// </summary>
    public static TheoryData<string, int, string[], int> Runs => new()
    {
        { Passing, 0, ["12 passed, 0 failed"], 0 },
        { Passing + "\n" + Failing, 2, ["11 passed, 1 failed"], 2 },
        { Passing + "\n" + Crashed, 0, ["1 test process crashed: Orvu.Rendering.Tests (exit code 134)", "12 passed, 0 failed"], 1 },
        {
            Crashed + "\n" + Failing, 3,
            ["1 test process crashed: Orvu.Rendering.Tests (exit code 134)", "11 passed, 1 failed"], 3
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_counts_stand_alone_on_the_last_line_and_a_crash_is_named_before_them(
        string processes, int status, string[] lines, int exitCode)
    {
        // Only the failing sample holds this text: "Exit code: 134" does not match, so a crash
        // alone still gives 12 passed, 0 failed. A new sample whose exit code starts with 2 would
        // match too.
        var failed = processes.Contains("Exit code: 2") ? 1 : 0;
        var log = Path.Combine(_folder.FullName, "test.log");
        File.WriteAllText(log, $"""
            {processes}

            Test run summary: {(status == 0 ? "Passed!" : "Failed!")}
              total: 12
              failed: {failed}
              succeeded: {12 - failed}
              skipped: 0
            """);

        var start = new ProcessStartInfo(Path.Combine(Repository.Root, "scripts", "test-summary.sh"), [log, $"{status}"])
        {
            RedirectStandardOutput = true,
        };
        using var summary = Process.Start(start)!;
        // Read to the end before waiting, since a script blocked on a full pipe would never exit.
        var output = summary.StandardOutput.ReadToEnd();
        summary.WaitForExit();

        Assert.Equal(lines, output.TrimEnd('\n').Split('\n'));
        Assert.Equal(exitCode, summary.ExitCode);
    }
}
