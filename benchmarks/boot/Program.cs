// The player's time from process start to the home screen's first frame, on an empty data folder, beside its time to the first
// frame of an empty scene. Both runs quit after that frame, and both are timed until they have exited. The guard reads the
// processor time that each run spent on all of its threads: by the wall clock the empty scene's run waits for the display
// server and its own start about as long as it computes, where the home screen's run mostly computes, and a busy machine
// stretches only the computing, so that the wall clock's ratio read 2.34 idle and 2.5 to 2.64 busy. The wall clock's ratio
// and the start's own time stay as figures of their own.
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Orvu.Packer;

// A start takes about a second, which a busy machine stretches to up to twice as long from one round to the next, on either
// side: the median of this many rounds holds where that of fifteen missed by turns.
const int Rounds = 41;
const int Terminate = 15;
const string HomeStarted = "STM started:main";

var folder = Directory.CreateTempSubdirectory("orvu-boot-").FullName;
try
{
    var package = Path.Combine(folder, BasePackage.FileName);
    new BasePackage
    {
        Main = SubAppPacker.Pack("content/main", Path.Combine(folder, "main"), new() { BuiltInFolder = "content/builtin" }),
        BuiltInFolder = "content/builtin",
        FilesFolder = "content/package",
    }.Write(package);

    var emptyScene = Path.Combine(folder, "empty.scene.json");
    File.WriteAllText(emptyScene, """{ "nodes": [{ "components": [{ "$type": "Camera" }] }] }""");

    // The sides take turns at going first, so that neither always starts from what the other left in the system's caches.
    var rounds = Enumerable.Range(0, Rounds)
        .Select(round => round % 2 == 0 ? BootFirst() : WindowFirst())
        .ToList();

    // The processor time's ratio read 3.71 to 3.81 at loads of 37 to 90, and 3.6 to 3.98 with fifteen busy loops beside them.
    Figure.Print(
        "boot-vs-window", Figure.Median(rounds.Select(round => round.Boot.Processor / round.Window.Processor)), "x",
        limit: Limit.AtMost(
            4.5, because: "the home screen's start reads, compiles and draws the main sub-app, where the window's draws nothing"));
    Figure.Print(
        "boot-vs-window-wall", Figure.Median(rounds.Select(round => round.Boot.Wall / round.Window.Wall)), "x", Limit.None);
    Figure.Print("boot-time", Figure.Median(rounds.Select(round => round.Boot.Wall)), "s", limit: Limit.None);

    (Run Boot, Run Window) BootFirst()
    {
        var boot = Boot();
        return (boot, Window());
    }

    (Run Boot, Run Window) WindowFirst()
    {
        var window = Window();
        return (Boot(), window);
    }

    Run Boot() => SecondsToExit(HomeStarted, "--package", package);

    Run Window() => SecondsToExit(quitAt: null, "--scene", emptyScene, "--frames", "1");
}
finally
{
    Directory.Delete(folder, recursive: true);
}

// The player is asked to quit, which it does after the frame that it is in, when its log has a line with that text. A release
// run keeps its log in the data folder, so that file is followed as it grows. One player runs at a time, so the processor time
// of the children waited for grows by this one's alone.
Run SecondsToExit(string? quitAt, params string[] options)
{
    var program = Path.Combine(PlayerFolder(), "Orvu.Desktop");
    var data = Path.Combine(folder, Path.GetRandomFileName());
    var start = new ProcessStartInfo(program, [.. options, "--data", data])
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        Environment = { ["SDL_AUDIO_DRIVER"] = "dummy" },
    };

    var processor = ChildrenTime.Seconds;
    var watch = Stopwatch.StartNew();
    using var player = Process.Start(start)!;
    using var deadline = new Timer(_ => player.Kill(), null, TimeSpan.FromMinutes(1), Timeout.InfiniteTimeSpan);
    var printed = Task.WhenAll(player.StandardOutput.ReadToEndAsync(), player.StandardError.ReadToEndAsync());
    if (quitAt is not null && Follow(Path.Combine(data, "player.log"), quitAt, player))
        Signal(player.Id, Terminate);

    player.WaitForExit();
    printed.GetAwaiter().GetResult();
    return player.ExitCode == 0
        ? new Run(watch.Elapsed.TotalSeconds, ChildrenTime.Seconds - processor)
        : throw new InvalidOperationException($"The player ended with {player.ExitCode}.");
}

// Whether the text appeared in the log before the player ended.
static bool Follow(string log, string text, Process player)
{
    var seen = "";
    FileStream? file = null;
    try
    {
        while (!player.HasExited)
        {
            file ??= File.Exists(log) ? new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete) : null;
            var grown = file is null ? "" : ReadOn(file);
            if (grown.Length == 0)
            {
                Thread.Sleep(1);
                continue;
            }

            // Keeps the tail of what was read, so that a line written in two pieces is still found.
            seen = seen[Math.Max(0, seen.Length - text.Length)..] + grown;
            if (seen.Contains(text, StringComparison.Ordinal))
                return true;
        }

        return false;
    }
    finally
    {
        file?.Dispose();
    }
}

// The release folder of the player, which the build names.
static string PlayerFolder() => Assembly.GetEntryAssembly()!.GetCustomAttributes<AssemblyMetadataAttribute>()
    .Single(attribute => attribute.Key == "PlayerFolder").Value!;

static string ReadOn(FileStream file)
{
    var buffer = new byte[64 * 1024];
    var count = file.Read(buffer);
    return System.Text.Encoding.UTF8.GetString(buffer, 0, count);
}

[DllImport("libc", EntryPoint = "kill")]
static extern int Signal(int process, int signal);

/// <summary>One run of the player: its time by the wall clock, and the processor time of all its threads, in seconds.</summary>
internal readonly record struct Run(double Wall, double Processor);
