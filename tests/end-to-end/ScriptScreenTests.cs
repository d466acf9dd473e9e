using System.Diagnostics;
using Lumwick.Testing;

namespace Orvu.EndToEnd.Tests;

/// <summary>The scripts' virtual screen, which leaves nothing behind when the script that started it is killed.</summary>
public sealed class ScriptScreenTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan PollTime = TimeSpan.FromMilliseconds(100);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-screen-script-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_script_killed_while_its_command_runs_leaves_no_process_and_no_file_of_its_screen()
    {
        // The script's temporary files go to a folder of the test's, where whatever is left can be seen.
        var temporary = _folder.CreateSubdirectory("tmp");
        var told = Path.Combine(_folder.FullName, "told");
        var common = Path.Combine(Repository.Root, "scripts", "common.sh");
        var command = $"echo $$ >\"{told}.tmp\"; mv \"{told}.tmp\" \"{told}\"; exec sleep 600";
        var script = $"source '{common}'; on_virtual_screen bash -c '{command}'";
        using var runner = OwnedProcess.Start(new ProcessStartInfo("bash", ["-c", script])
        {
            Environment = { ["TMPDIR"] = temporary.FullName },
        });

        var waited = Stopwatch.StartNew();
        while (!File.Exists(told))
        {
            Assert.False(runner.HasExited, "The script ended before its command ran.");
            Assert.True(waited.Elapsed < Patience, "The command on the virtual screen did not start.");
            Thread.Sleep(PollTime);
        }

        var session = ProcessTable.SessionOf(int.Parse(File.ReadAllText(told)))!.Value;
        runner.Kill();
        runner.WaitForExit();

        // The watchdog notices within a second or two, and gives the group a second to end before it kills it.
        waited.Restart();
        while (Left(session, temporary.FullName).Length > 0 && waited.Elapsed < Patience)
            Thread.Sleep(PollTime);

        Assert.Empty(Left(session, temporary.FullName));
    }

    /// <summary>The processes of the session and those that name the folder, and the folder's files.</summary>
    private static string[] Left(int session, string folder) =>
    [
        .. ProcessTable.All()
            .Where(id => ProcessTable.SessionOf(id) is { } of
                && (of == session || ProcessTable.Command(id).Contains(folder, StringComparison.Ordinal)))
            .Select(id => $"process {id}: {ProcessTable.Command(id)}"),
        .. Directory.GetFileSystemEntries(folder).Select(entry => $"file {entry}"),
    ];
}
