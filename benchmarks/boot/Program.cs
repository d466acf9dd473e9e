// The player's time from process start to the home screen's first frame, on an empty data folder, beside its time to the first
// frame of an empty scene. Both runs quit after that frame, and both are timed until they have exited.
using System.Diagnostics;
using System.Runtime.InteropServices;
using Orvu.Packer;

const int Rounds = 7;
const int Terminate = 15;
const string HomeStarted = "STM started:main";

// The launcher looks for the host's go-ahead at this interval, and the first look always comes too early.
const double LauncherPollSeconds = 0.1;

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

    var rounds = Enumerable.Range(0, Rounds)
        .Select(_ => (
            Boot: SecondsToExit(HomeStarted, "--package", package) - LauncherPollSeconds,
            Window: SecondsToExit(quitAt: null, "--scene", emptyScene, "--frames", "1")))
        .ToList();

    Figure.Print("boot-vs-window", Figure.Median(rounds.Select(round => round.Boot / round.Window)), "x");
    Figure.Print("boot-time", Figure.Median(rounds.Select(round => round.Boot)), "s");
}
finally
{
    Directory.Delete(folder, recursive: true);
}

// The player is asked to quit, which it does after the frame that it is in, when its log has a line with that text.
double SecondsToExit(string? quitAt, params string[] options)
{
    var program = Path.Combine(AppContext.BaseDirectory, "Orvu.Desktop");
    var start = new ProcessStartInfo(program, [.. options, "--data", Path.Combine(folder, Path.GetRandomFileName())])
    {
        RedirectStandardOutput = true,
        Environment = { ["SDL_AUDIO_DRIVER"] = "dummy" },
    };

    var watch = Stopwatch.StartNew();
    using var player = Process.Start(start)!;
    using var deadline = new Timer(_ => player.Kill(), null, TimeSpan.FromMinutes(1), Timeout.InfiniteTimeSpan);
    while (player.StandardOutput.ReadLine() is { } line)
    {
        if (quitAt is not null && line.Contains(quitAt, StringComparison.Ordinal))
            Signal(player.Id, Terminate);
    }

    player.WaitForExit();
    return player.ExitCode == 0
        ? watch.Elapsed.TotalSeconds
        : throw new InvalidOperationException($"The player ended with {player.ExitCode}.");
}

[DllImport("libc", EntryPoint = "kill")]
static extern int Signal(int process, int signal);
