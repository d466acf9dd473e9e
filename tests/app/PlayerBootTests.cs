/*
 * Starts Orvu.Desktop as a child process and judges each run by its output, its error output, its
 * exit code and a screenshot. Play waits for the line that tells of the settled home scene, then
 * has QuitSoon end the player. In a debug run that line comes from standard output; in a release
 * run WatchLog finds it in player.log. AssertComplete therefore needs the lines of a debug run,
 * while AssertShowsHome needs only the picture.
 */
using System.Diagnostics;
using SkiaSharp;

namespace App.Main.Tests;

/// <summary>The real executable, on the real clock, with the desktop's own native host and a content server.</summary>
public sealed class PlayerBootTests : InstallTest
{
    private const string StepLine = "[Log] [AppStartupster.RunAsync] invoke Execute: ";
    private const string StageEvent = "[Log] [Host] analysis/nerithRecordEvent ";
    private const string StatusLine = "[Log] EngineMessageManager.sendMessage { key: gameStatus, message: ";
    private const string SceneLoadEvent = "\"eventName\":\"ORVU_SCENE_LOAD\"";

    /// <summary>Longer than the loading view takes to fade out, which it does on the real clock.</summary>
    private static readonly TimeSpan Settling = TimeSpan.FromSeconds(3);

    [Fact]
    public async Task The_home_screen_starts_cleanly_on_the_first_run_on_a_later_one_and_in_chinese()
    {
        Publish();
        var home = SamplePackage.WithRealHome(Root);

        // Only a debug build logs what comes after start-up.
        foreach (var options in new[] { ["--debug"], ["--debug"], new[] { "--debug", "--language", "zh" } })
        {
            // The runs share one data folder, so the second finds what the first stored there.
            var run = await Play(home, "main", options);
            AssertComplete(run, "orvu");
            AssertShowsHome(run.Screenshot);
        }

        AssertShowsHome((await Play(home, "main")).Screenshot);
    }

    [Theory]
    [InlineData("x", "main")]
    [InlineData("ue", "s997")]
    public async Task The_other_procedures_start_by_their_project_codes(string projectCode, string subApp) =>
        AssertComplete(await Play(SamplePackage.For(projectCode), subApp, "--debug"), projectCode);

    private static void AssertComplete(Run run, string projectCode)
    {
        Assert.Equal(ExpectedLaunch.StepsOf(projectCode), run.After(StepLine));
        Assert.Equal(ExpectedLaunch.Stages, run.After(StageEvent)
            .Select(json => LWJson.Deserialize(json)!.AsDictionary()!)
            .Where(call => call["var1"].AsString() == "ORVU_STARTUP")
            .Select(call => call["var2"].AsString()));
        // The log closes each status with a space and a brace, which are trimmed to leave the bare
        // value.
        Assert.Equal(ExpectedLaunch.Statuses, run.After(StatusLine).Select(rest => rest.TrimEnd(' ', '}')));
        Assert.Single(run.Lines, line => line.Contains(SceneLoadEvent, StringComparison.Ordinal));
    }

    /// <summary>Grass below and sky above: neither the loading view nor an empty frame has both.</summary>
    private static void AssertShowsHome(string screenshot)
    {
        using var picture = SKBitmap.Decode(screenshot);
        // Rows count from the top, so this point lies ten pixels above the bottom edge.
        var grass = picture.GetPixel(picture.Width / 2, picture.Height - 10);
        var sky = picture.GetPixel(picture.Width * 3 / 10, picture.Height * 3 / 10);
        Assert.True(grass.Green > grass.Red && grass.Green > grass.Blue, $"No grass at the bottom: {grass}.");
        Assert.True(sky.Blue > sky.Red && sky.Blue > 200, $"No sky at the top: {sky}.");
    }

    /// <summary>Runs the player until the sub-app's first scene has settled, asks it to quit, and checks that it did so cleanly.</summary>
    private async Task<Run> Play(string package, string subApp, params string[] options)
    {
        var screenshot = Path.Combine(Root, $"{Guid.NewGuid():N}.png");
        // WatchLog reads from the start of the file, so the settled line of an earlier run would
        // make this one quit too soon.
        if (File.Exists(Path.Combine(DataFolder, "player.log")))
            File.Delete(Path.Combine(DataFolder, "player.log"));
        string[] arguments =
        [
            "--headless", "--data", DataFolder, "--package", package, "--server", Server.Url.ToString(), "--screenshot", screenshot,
            .. options,
        ];
        using var player = OwnedProcess.Start(new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Orvu.Desktop"), arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        });
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        // Killing the player after a minute closes its output, so the loop below ends and the exit
        // code check fails instead of the test hanging.
        using var giveUp = patience.Token.Register(player.Kill);
        var settled = $"STM scene changed:20:{subApp}:home";
        // Read alongside standard output: if the error pipe filled up, the player would block and
        // the loop below would wait for it.
        var complaints = player.StandardError.ReadToEndAsync();

        // A release run prints nothing: only the log in its data folder tells when the scene has settled.
        var debug = options.Contains("--debug");
        var logWatch = debug ? Task.CompletedTask : WatchLog(player, settled, patience.Token);
        var lines = new List<string>();
        // The loop goes on after the settled line until the player closes its output, so later
        // lines are kept as well.
        while (await player.StandardOutput.ReadLineAsync() is { } line)
        {
            lines.Add(line);
            if (line.EndsWith(settled, StringComparison.Ordinal))
                QuitSoon(player.Id);
        }

        await player.WaitForExitAsync();
        // Awaited so that an exception in the watcher fails the test.
        await logWatch;
        Assert.DoesNotMatch(@"\[(Error|Exception)\]", await complaints);
        Assert.Equal(0, player.ExitCode);
        return new(lines, screenshot);
    }

    /// <summary>Reads the player's log file as it grows, and asks the player to quit once a line ends with the text.</summary>
    private async Task WatchLog(Process player, string settled, CancellationToken patience)
    {
        var path = Path.Combine(DataFolder, "player.log");
        var read = 0L;
        var pending = "";
        while (!player.HasExited && !patience.IsCancellationRequested)
        {
            if (File.Exists(path))
            {
                // The player still has the file open for writing, so the reader must share it.
                // Each round opens it anew and goes on from where the last one stopped.
                await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                stream.Seek(read, SeekOrigin.Begin);
                using var reader = new StreamReader(stream);
                pending += await reader.ReadToEndAsync(CancellationToken.None);
                read = stream.Position;
                // A read can end in the middle of a line, so only text up to the last line break
                // is searched and the rest waits for the next round. Of "one\ntw", "one" is
                // checked and "tw" is kept.
                var end = pending.LastIndexOf('\n');
                if (end >= 0)
                {
                    if (pending[..end].Split('\n').Any(line => line.TrimEnd('\r').EndsWith(settled, StringComparison.Ordinal)))
                    {
                        QuitSoon(player.Id);
                        return;
                    }

                    pending = pending[(end + 1)..];
                }
            }

            // The delay does not take the patience token: running out of time ends the loop
            // through its condition, without an exception that would hide the checks in Play.
            await Task.Delay(TimeSpan.FromMilliseconds(100), CancellationToken.None);
        }
    }

    /// <summary>
    /// Does not hold up the caller, so the player's output is still read during the wait. Without
    /// an option kill sends SIGTERM, which the player must answer by an orderly exit for its code
    /// to be 0.
    /// </summary>
    private static void QuitSoon(int player) =>
        Task.Delay(Settling).ContinueWith(_ => Process.Start("kill", [$"{player}"]).Dispose(), TaskScheduler.Default).Forget();

    private sealed record Run(List<string> Lines, string Screenshot)
    {
        /// <summary>
        /// Gives the rest of each line that starts with the prefix, in the order printed, so
        /// sequences can be compared directly.
        /// </summary>
        public IEnumerable<string> After(string prefix) =>
            Lines.Where(line => line.StartsWith(prefix, StringComparison.Ordinal)).Select(line => line[prefix.Length..]);
    }
}
