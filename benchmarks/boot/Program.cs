// The player's time from process start to the home screen's first frame, on an empty data folder, beside its time to the first
// frame of an empty scene. Both runs quit after that frame, and both are timed until they have exited.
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

    Figure.Print(
        "boot-vs-window", Figure.Median(rounds.Select(round => round.Boot / round.Window)), "x", limit: Limit.AtMost(2.5));
    Figure.Print("boot-time", Figure.Median(rounds.Select(round => round.Boot)), "s", limit: Limit.None);

    (double Boot, double Window) BootFirst()
    {
        var boot = Boot();
        return (boot, Window());
    }

    (double Boot, double Window) WindowFirst()
    {
        var window = Window();
        return (Boot(), window);
    }

    double Boot() => SecondsToExit(HomeStarted, "--package", package);

    double Window() => SecondsToExit(quitAt: null, "--scene", emptyScene, "--frames", "1");
}
finally
{
    Directory.Delete(folder, recursive: true);
}

// The player is asked to quit, which it does after the frame that it is in, when its log has a line with that text. A release
// run keeps its log in the data folder, so that file is followed as it grows.
double SecondsToExit(string? quitAt, params string[] options)
{
    var program = Path.Combine(PlayerFolder(), "Orvu.Desktop");
    var data = Path.Combine(folder, Path.GetRandomFileName());
    var start = new ProcessStartInfo(program, [.. options, "--data", data])
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        Environment = { ["SDL_AUDIO_DRIVER"] = "dummy" },
    };

    var watch = Stopwatch.StartNew();
    using var player = Process.Start(start)!;
    using var deadline = new Timer(_ => player.Kill(), null, TimeSpan.FromMinutes(1), Timeout.InfiniteTimeSpan);
    var printed = Task.WhenAll(player.StandardOutput.ReadToEndAsync(), player.StandardError.ReadToEndAsync());
    if (quitAt is not null && Follow(Path.Combine(data, "player.log"), quitAt, player))
        Signal(player.Id, Terminate);

    player.WaitForExit();
    printed.GetAwaiter().GetResult();
    return player.ExitCode == 0
        ? watch.Elapsed.TotalSeconds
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
