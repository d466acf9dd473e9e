using System.Diagnostics;
using Lumwick.Testing;

namespace Orvu.EndToEnd.Tests;

/// <summary>The virtual screen of <c>./test</c> and <c>./bench</c>: killed with the script that started it, it leaves nothing.</summary>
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
        var script = $"source '{common}'; on_virtual_screen bash -c 'echo $$ >\"{told}.tmp\"; mv \"{told}.tmp\" \"{told}\"; exec sleep 600'";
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

        var command = int.Parse(File.ReadAllText(told));
        var session = SessionOf(command)!.Value;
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
        .. Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(name => name!.All(char.IsAsciiDigit))
            .Select(name => int.Parse(name!))
            .Where(id => SessionOf(id) is { } of && (of == session || Command(id).Contains(folder, StringComparison.Ordinal)))
            .Select(id => $"process {id}: {Command(id)}"),
        .. Directory.GetFileSystemEntries(folder).Select(entry => $"file {entry}"),
    ];

    /// <summary>The session of a process, or null once it has ended, a zombie that nobody has reaped yet counting as ended.</summary>
    private static int? SessionOf(int id)
    {
        try
        {
            // State, parent, group and session follow the name, which may hold spaces and brackets of its own.
            var stat = File.ReadAllText($"/proc/{id}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return fields[0] is "Z" or "X" ? null : int.Parse(fields[3]);
        }
        catch (IOException)
        {
            return null;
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
            return "";
        }
    }
}
