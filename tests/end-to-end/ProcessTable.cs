namespace Orvu.EndToEnd.Tests;

/// <summary>What the kernel tells of a process by its id, for tests that check which processes are left.</summary>
internal static class ProcessTable
{
    /// <summary>Whether the process runs, a zombie that nobody has reaped yet counting as ended.</summary>
    public static bool IsRunning(int id) => SessionOf(id) is not null;

    /// <summary>The session of a running process, or null once it has ended.</summary>
    public static int? SessionOf(int id)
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

    /// <summary>The command line of a process, or nothing once it has ended.</summary>
    public static string Command(int id)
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

    /// <summary>The ids of every process.</summary>
    public static IEnumerable<int> All() =>
        Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(name => name!.All(char.IsAsciiDigit))
            .Select(name => int.Parse(name!));
}
