/*
 * Tests the player from outside and its window from inside. Play starts the built executable in a
 * temporary folder and returns its exit code and error output, while screenshots and logs are read
 * back from that folder. The resize and event tests instead open a DesktopWindow in this process.
 * Pixels are checked at chosen points, or counted over an area where the exact shape may vary.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Lumwick.Platform;
using Orvu.Testing;
using SDL;

namespace Orvu.Desktop.Tests;

/// <summary>The real executable and the real window; ./test brings the screen for them.</summary>
public sealed class PlayerTests : IDisposable
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures");
    private static readonly Color Sky = new Color32(0x20, 0x40, 0x60);
    private static readonly Color Badge = new Color32(0x40, 0xc0, 0xff);
    private static readonly Color Arrow = new Color32(0x30, 0x60, 0xd0);

    /// <summary>
    /// Serves each started player as working folder and, unless a test passes its own, as data
    /// folder, so logs and relative paths end up here.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-player-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_screenshot_shows_the_scene_with_and_without_a_window(bool windowed)
    {
        // A relative path starts where the player was started, as in a shell.
        var file = Path.Combine(_folder.FullName, "last.png");
        var options = $"--frames 30 --size 320x200 --scene \"{Fixtures}/showcase.scene.json\" --screenshot last.png";
        // Empty error output is required along with exit code 0, so a run that only complains
        // fails as well.
        Assert.Equal((0, ""), Play(windowed ? options : options + " --headless", withDisplay: windowed));

        var picture = Texture2D.Decode(File.ReadAllBytes(file), file);
        Assert.Equal((320, 200), (picture.Width, picture.Height));
        picture.ShouldShow(160, 100, Color.Red);
        picture.ShouldShow(1, 198, Sky);
        picture.ShouldShow(58, 41, Badge);
        picture.ShouldShow(190, 140, Arrow);
        // The upper bound matters as much as the lower: the strip has 320 * 30 = 9600 pixels, and
        // a white band across it would pass a plain minimum.
        Assert.InRange(Count(picture, new RectInt(0, 170, 320, 30), pixel => pixel is { r: > 200, g: > 200, b: > 200 }), 150, 600);
        Assert.InRange(Count(picture, new RectInt(215, 80, 65, 90), pixel => pixel is { r: > 200, g: > 150, b: < 120 }), 50, 2000);
    }

    [Fact]
    public void A_scene_of_a_sub_app_finds_its_templates_from_the_sub_app_folder()
    {
        var farm = Directory.CreateDirectory(Path.Combine(_folder.FullName, "farm"));
        Directory.CreateDirectory(Path.Combine(farm.FullName, "scenes"));
        Directory.CreateDirectory(Path.Combine(farm.FullName, "templates"));
        File.WriteAllText(Path.Combine(farm.FullName, "subapp.json"), """{ "id": "farm" }""");
        File.WriteAllText(Path.Combine(farm.FullName, "templates", "ball.template.json"), """
            { "scale": 3, "components": [{ "$type": "MeshRenderer", "shape": "Sphere", "materials": [{ "shader": "Unlit", "properties": { "_Color": "#ff0000" } }] }] }
            """);
        // The template path is relative to the farm folder, not to the scene's own folder or the
        // working folder. Resolved from either of those, it would miss the file and the red ball
        // would not be in the middle.
        File.WriteAllText(Path.Combine(farm.FullName, "scenes", "barn.scene.json"), """
            { "nodes": [
                { "name": "Camera", "tag": "MainCamera", "position": [0, 0, -6], "components": [{ "$type": "Camera", "backgroundColor": "#204060" }] },
                { "name": "Ball", "template": "templates/ball.template.json" }
            ] }
            """);

        Assert.Equal((0, ""), Play("--headless --frames 3 --size 64x64 --scene farm/scenes/barn.scene.json --screenshot barn.png", withDisplay: false));

        var file = Path.Combine(_folder.FullName, "barn.png");
        var picture = Texture2D.Decode(File.ReadAllBytes(file), file);
        picture.ShouldShow(32, 32, Color.Red);
        picture.ShouldShow(1, 1, Sky);
    }

    [Fact]
    public void A_start_keeps_the_log_of_the_run_before_beside_its_own()
    {
        var (log, previous) = (Path.Combine(_folder.FullName, "player.log"), Path.Combine(_folder.FullName, "player-previous.log"));
        File.WriteAllText(log, "what the crashed run wrote\n");
        // Filled beforehand to show that the log kept from an earlier run is replaced, not added
        // to.
        File.WriteAllText(previous, "an older run\n");

        Assert.Equal(0, Play($"--headless --frames 2 --scene \"{Fixtures}/showcase.scene.json\"", withDisplay: false).ExitCode);

        Assert.Equal("what the crashed run wrote\n", File.ReadAllText(previous));
        Assert.DoesNotContain("crashed", File.ReadAllText(log), StringComparison.Ordinal);
    }

    /// <summary>
    /// Exit code 1 stands for options that were understood but could not be carried out, and 2 for
    /// options that were not accepted. The third column is text that the error line must contain.
    /// </summary>
    [Theory]
    [InlineData("--frames 1", 1, "--headless")]
    [InlineData("--headless --scene gone.scene.json", 1, "gone.scene.json")]
    [InlineData("--headless --data {folder}/player.log/data", 1, "--data")]
    [InlineData("--bogus", 2, "'--bogus'. --help lists the options.")]
    [InlineData("--size 0x0 --frames none", 2, "--frames takes a number from 1 up. --help lists the options.")]
    public void What_cannot_start_says_why_in_one_line(string options, int exitCode, string named)
    {
        // The log file is there before the app starts, so that a folder below it cannot be made.
        File.WriteAllText(Path.Combine(_folder.FullName, "player.log"), "");
        // Attribute arguments must be constants, so the folder's path is filled in here.
        var (exited, errors) = Play(options.Replace("{folder}", _folder.FullName), withDisplay: false);
        Assert.Equal(exitCode, exited);
        // Single fails on no line as well as on several, which holds the output to exactly one.
        Assert.Contains(named, Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void The_picture_follows_the_window_when_it_is_resized()
    {
        // The random folder name doubles as the title, so the search by name finds this window and
        // not another.
        var title = _folder.Name;
        using var host = new HeadlessHost();
        using var window = new DesktopWindow(title, 200, 100);
        using var store = new AssetFolder(Fixtures);
        Scenes.Load(store.Scene("showcase.scene.json"));
        OwnedProcess.Start("xdotool", ["search", "--sync", "--name", title, "windowsize", "400", "300"]).WaitForExit();
        // The new size arrives as a window event, so the loop has to keep polling until the screen
        // reports it.
        host.RunUntil(() =>
        {
            window.Present();
            window.PollEvents();
            return (Screen.Width, Screen.Height) == (400, 300);
        });

        // One more step draws the scene at the new size before it is read.
        host.Step();
        var picture = Graphics.ReadPixels(RenderTargetId.CameraTarget);
        picture.ShouldShow(200, 150, Color.Red);
        picture.ShouldShow(398, 298, Sky);
        // The badge moves with the width: 400 / 320 = 1.25, which takes (58, 41) of the smaller
        // picture to about (73, 51).
        picture.ShouldShow(73, 51, Badge);
        Assert.Empty(host.Failures);
    }

    [Fact]
    public void Beside_the_program_lie_the_native_libraries_of_linux_only()
    {
        var runtimes = Path.Combine(AppContext.BaseDirectory, "runtimes");
        var systems = Directory.EnumerateFiles(runtimes, "*", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(runtimes, file).Split(Path.DirectorySeparatorChar)[0])
            .Distinct();

        // The first folder of every file's path must be the same one, for example linux-x64 on an
        // X64 machine.
        Assert.Equal([$"linux-{RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}"], systems);
    }

    [Fact]
    public unsafe void Minimising_pauses_and_closing_asks_to_quit()
    {
        using var host = new HeadlessHost();
        using var window = new DesktopWindow("Events", 64, 64, offscreen: true);
        // Handles events left from opening the window, so that they do not mix with those sent
        // below.
        window.PollEvents();
        Send(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST);
        Send(SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED);
        Assert.Equal((true, false), (Engine.IsPaused, Engine.HasFocus));
        Send(SDL_EventType.SDL_EVENT_WINDOW_RESTORED);
        Send(SDL_EventType.SDL_EVENT_QUIT);
        // Quitting is only requested here; the test itself goes on running.
        Assert.Equal((false, true), (Engine.IsPaused, Engine.QuitRequested));

        void Send(SDL_EventType type)
        {
            var sent = new SDL_Event { type = (uint)type };
            // SDL copies the event into its queue, so a pointer to a local is enough. Polling
            // after each one makes them take effect in the order sent.
            SDL3.SDL_PushEvent(&sent);
            window.PollEvents();
        }
    }

    /// <summary>The pixels within an area that pass a test: the ink of a title, the sparks of a fountain.</summary>
    private static int Count(Texture2D picture, RectInt area, Func<Color32, bool> test)
    {
        // One array holds the rows one after another, so the area must lie within the picture: an
        // x past the width would read from the next row.
        var pixels = picture.GetPixels();
        var count = 0;
        for (var y = area.y; y < area.y + area.height; y++)
        {
            for (var x = area.x; x < area.x + area.width; x++)
            {
                count += test(pixels[y * picture.Width + x]) ? 1 : 0;
            }
        }

        return count;
    }

    private (int ExitCode, string Errors) Play(string options, bool withDisplay)
    {
        // A test that passes --data itself must not get a second one.
        var data = options.Contains("--data") ? "" : $"--data \"{_folder}\" ";
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Orvu.Desktop"), data + options)
        {
            RedirectStandardError = true,
            WorkingDirectory = _folder.FullName,
        };
        if (!withDisplay)
        {
            // Without this variable the player finds no X display, even when the tests themselves
            // run on one.
            start.Environment.Remove("DISPLAY");
        }

        using var player = OwnedProcess.Start(start);
        // Read to the end before waiting: a player that filled the pipe would otherwise block
        // while this side waits for its exit.
        var errors = player.StandardError.ReadToEnd();
        player.WaitForExit();
        return (player.ExitCode, errors);
    }
}
