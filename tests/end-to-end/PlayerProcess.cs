using System.Diagnostics;
using System.Globalization;
using Lumwick.Testing;

namespace Orvu.EndToEnd.Tests;

/// <summary>The real executable in a window of a virtual screen, with the log that it keeps in its data folder.</summary>
internal sealed class PlayerProcess : IDisposable
{
    private const string LogFileName = "player.log";

    private const int Attempts = 4;

    // What the log says once the home screen has stood for a while since it was entered.
    private const string HomeSettled = ":20:main:home";

    private const string RendererThreads = "LP_NUM_THREADS";

    // What a line says before the words that the app told or showed the child.
    private static readonly string[] Told = [" says: ", " shows: "];

    private static readonly TimeSpan PollTime = TimeSpan.FromMilliseconds(50);

    /// <summary>How long a child waits for something to happen before trying again.</summary>
    private static readonly TimeSpan Reaction = TimeSpan.FromSeconds(4);

    /// <summary>Long enough for a download and a first compile of every shader on a busy machine.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly VirtualScreen _screen;
    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly List<string> _errors = [];
    private readonly LogTail _log;

    /// <param name="data">The data folder, which the arguments name too.</param>
    public PlayerProcess(VirtualScreen screen, string data, string arguments)
    {
        _screen = screen;
        var logPath = Path.Combine(data, LogFileName);
        if (File.Exists(logPath))
            File.Delete(logPath);
        _log = new LogTail(logPath);

        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Orvu.Desktop"), arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = screen.Display;
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";

        // The software renderer draws a frame on a thread for each core and waits for the last of them: with a window in each
        // lane, each draws with its share of the cores, so that no frame waits on threads that other windows keep from running.
        if (Environment.GetEnvironmentVariable(RendererThreads) is null)
            start.Environment[RendererThreads] = Math.Max(1, Environment.ProcessorCount / Lanes.Count).ToString(CultureInfo.InvariantCulture);
        _process = OwnedProcess.Start(start);
        _process.OutputDataReceived += (_, line) => Keep(_output, line.Data);
        _process.ErrorDataReceived += (_, line) => Keep(_errors, line.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The app's process.</summary>
    public int Id => _process.Id;

    /// <summary>What the app printed on its standard output.</summary>
    public IReadOnlyList<string> Output => Copy(_output);

    /// <summary>What the app printed on its error stream.</summary>
    public IReadOnlyList<string> Errors => Copy(_errors);

    /// <summary>What the app printed on its error stream, and the errors of its log, warnings excepted.</summary>
    public IReadOnlyList<string> Failures =>
        [.. Copy(_errors), .. _log.Lines.Where(line => line.StartsWith("[Error]") || line.StartsWith("[Exception]") || line.StartsWith("[Assert]"))];

    public string Window => field ??= FindWindow();

    public WindowPicture Picture() => WindowPicture.Take(_screen, Window);

    /// <summary>Waits for the log to hold that text that many times.</summary>
    public void WaitForLog(string text, int times = 1) =>
        WaitUntil(() => Count(text) >= times, $"the log to say \"{text}\" {times} times");

    /// <summary>Waits for a line on the error stream that holds that text, and gives it.</summary>
    public string WaitForError(string text)
    {
        WaitUntil(() => Copy(_errors).Any(line => line.Contains(text, StringComparison.Ordinal)), $"an error that says \"{text}\"");
        return Copy(_errors).First(line => line.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>The lines of the log so far.</summary>
    public IReadOnlyList<string> Log => _log.Lines;

    /// <summary>
    /// The lines of the log from that one on that are in Chinese, which is not the log's language, but for those that give the
    /// words that the app told or showed the child: those are in the child's language.
    /// </summary>
    public IReadOnlyList<string> LinesInChinese(int from) =>
        [.. _log.Lines.Skip(from).Where(line => !Told.Any(line.Contains) && line.Any(IsChinese))];

    public int Count(string text) => _log.Lines.Count(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits for a point of the window to show that colour.</summary>
    public void WaitToShow(string what, int x, int y, (byte, byte, byte) colour) =>
        WaitUntil(() => Picture().Shows(x, y, colour), $"{what} at ({x}, {y}) to show {colour}");

    /// <summary>Waits for the window to show what is asked for, and gives the first picture that shows it.</summary>
    public WindowPicture WaitUntilShown(string what, Func<WindowPicture, bool> shown)
    {
        WindowPicture? seen = null;
        WaitUntil(() => shown(seen = Picture()), what);
        return seen!;
    }

    /// <summary>Acts, as a child would, again and again until a point of the window shows that colour.</summary>
    public void Repeat(Action act, string what, int x, int y, (byte, byte, byte) colour) =>
        Repeat(act, $"{what} at ({x}, {y}) to show {colour}", () => Picture().Shows(x, y, colour));

    /// <summary>
    /// Acts, as a child would, again and again until what is asked for holds: a child who sees nothing happen tries again a
    /// few seconds later, and the last try is given the whole patience of a wait.
    /// </summary>
    public void Repeat(Action act, string what, Func<bool> done)
    {
        for (var attempt = 1; ; attempt++)
        {
            act();
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < Reaction)
            {
                if (done())
                    return;

                Pause();
            }

            if (attempt == Attempts)
            {
                WaitUntil(done, what);
                return;
            }
        }
    }

    /// <summary>
    /// Waits for a tile of the home screen to show its colour at a point and for the home screen to have stood for a while, and
    /// taps it once: the loading view takes the touches until it has faded out, which on a busy machine can be long after the
    /// tile first shows through it.
    /// </summary>
    public void TapTile(string what, int x, int y, (byte, byte, byte) colour)
    {
        WaitToShow(what, x, y, colour);
        WaitForLog(HomeSettled);
        Tap(x, y);
    }

    public void Tap(int x, int y) =>
        _screen.XDoTool($"mousemove --window {Window} {x} {y} sleep 0.1 mousedown 1 sleep 0.1 mouseup 1");

    /// <summary>Taps and presses a key as the finger lifts, as a child does who taps and at once presses back.</summary>
    public void TapAndPress(int x, int y, string key) => _screen.XDoTool(
        $"windowfocus --sync {Window} mousemove --window {Window} {x} {y} sleep 0.1 mousedown 1 sleep 0.1 mouseup 1 key {key}");

    /// <summary>Moves the pointer, without a press, to a point of the window.</summary>
    public void Hover(int x, int y) => _screen.XDoTool($"mousemove --window {Window} {x} {y} sleep 0.1");

    /// <summary>Moves the pointer, without a press, to the window's bottom right corner, where no screen has a button.</summary>
    public void PointAway(int width, int height) =>
        _screen.XDoTool($"mousemove --window {Window} {width - 2} {height - 2} sleep 0.2");

    /// <summary>Presses, moves in steps that the app sees frame by frame, and lets go.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY) => Trace((fromX, fromY), (toX, toY));

    /// <summary>Presses at the first point, moves through the others in steps that the app sees frame by frame, and lets go.</summary>
    public void Trace(params (int X, int Y)[] path)
    {
        var (startX, startY) = path[0];
        _screen.XDoTool(
            $"mousemove --window {Window} {startX} {startY} sleep 0.1 mousedown 1 sleep 0.1{Moves(path)} sleep 0.2 mouseup 1");
    }

    /// <summary>Presses at the first point and moves through the others as <see cref="Trace"/> does, but keeps holding.</summary>
    public void Hold(params (int X, int Y)[] path)
    {
        var (startX, startY) = path[0];
        _screen.XDoTool($"mousemove --window {Window} {startX} {startY} sleep 0.1 mousedown 1 sleep 0.1{Moves(path)} sleep 0.2");
    }

    /// <summary>Moves a held press on from the first point through the others, and lets go.</summary>
    public void LetGo(params (int X, int Y)[] path) => _screen.XDoTool($"sleep 0.1{Moves(path)} sleep 0.2 mouseup 1");

    /// <summary>
    /// The window's picture once two in a row look alike, or the last one when that limit has passed: what moves by itself,
    /// such as a video, ends the wait at its limit.
    /// </summary>
    /// <param name="still">How long the pictures must have looked alike, for a wait that a stalled frame must not end.</param>
    public WindowPicture Settled(TimeSpan limit, TimeSpan still = default)
    {
        var waited = Stopwatch.StartNew();
        var last = Picture();
        var alike = Stopwatch.StartNew();
        while (waited.Elapsed < limit)
        {
            Stopped().ThrowIfCancellationRequested();
            var next = Picture();
            if (next.DifferenceIn(last, 0, 0, next.Width, next.Height) != 0)
                alike.Restart();
            else if (alike.Elapsed >= still)
                return next;

            last = next;
        }

        return last;
    }

    /// <summary>Gives the window the keyboard and presses keys a second apart: a press that comes too soon is dropped.</summary>
    public void Press(params string[] keys) =>
        _screen.XDoTool($"windowfocus --sync {Window} " + string.Join(" sleep 1 ", keys.Select(key => $"key {key}")));

    /// <summary>Ends the process at once, as a battery that runs out would.</summary>
    public void Kill() => _process.Kill();

    public int WaitForExit()
    {
        WaitUntil(() => _process.HasExited, "the app to exit", exitExpected: true);
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill();

        _process.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The app's visible window, once it has one. xdotool walks the screen's windows and fails when one goes while it looks at
    /// it, as those of an app killed a moment ago do while the server tears them down, or one that the app makes and drops as
    /// it starts: then it looks again.
    /// </summary>
    private string FindWindow()
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return _screen.XDoTool($"search --sync --onlyvisible --pid {_process.Id}").Split('\n')[0];
            }
            catch (InvalidOperationException gone) when (gone.Message.Contains("BadWindow", StringComparison.Ordinal) && waited.Elapsed < Patience)
            {
                Pause();
            }
        }
    }

    /// <summary>The pointer's moves along a path, in steps that the app sees frame by frame.</summary>
    private string Moves((int X, int Y)[] path)
    {
        const int steps = 12;
        return string.Concat(path.Zip(path.Skip(1)).SelectMany(leg => Enumerable.Range(1, steps).Select(step =>
        {
            var ((fromX, fromY), (toX, toY)) = leg;
            var (x, y) = (fromX + (toX - fromX) * step / steps, fromY + (toY - fromY) * step / steps);
            return $" mousemove --window {Window} {x} {y} sleep 0.04";
        })));
    }

    /// <summary>A Han character or a full-width sign, as Chinese text has.</summary>
    private static bool IsChinese(char letter) => letter is >= '\u3000' and <= '\u9fff' or >= '\uff00' and <= '\uffef';

    private static void Keep(List<string> lines, string? line)
    {
        if (line is null)
            return;

        lock (lines)
            lines.Add(line);
    }

    private static string[] Copy(List<string> lines)
    {
        lock (lines)
            return [.. lines];
    }

    private void WaitUntil(Func<bool> condition, string what, bool exitExpected = false)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited && !exitExpected)
            {
                throw new InvalidOperationException(
                    $"The app exited with {_process.ExitCode} while waiting for {what}: {string.Join('\n', Failures)}");
            }

            if (waited.Elapsed > Patience)
            {
                KeepForInspection();
                throw new TimeoutException($"Waited {Patience.TotalSeconds} s for {what}. Errors: {string.Join('\n', Failures)}");
            }

            Pause();
        }
    }

    /// <summary>Cancelled when the run is stopped, at its time-out for one, so that a tour ends and disposes what it started.</summary>
    private static CancellationToken Stopped() => TestContext.Current.CancellationToken;

    private static void Pause()
    {
        var stopped = Stopped();
        stopped.WaitHandle.WaitOne(PollTime);
        stopped.ThrowIfCancellationRequested();
    }

    /// <summary>
    /// Leaves what the window showed and what the app logged where a failed run's artifacts are kept, in a folder named after
    /// the test, as tours that run side by side may fail together.
    /// </summary>
    private void KeepForInspection()
    {
        var test = TestContext.Current.Test?.TestDisplayName ?? $"process {_process.Id}";
        var name = string.Concat(test.Select(letter => char.IsLetterOrDigit(letter) || letter is '_' or '-' ? letter : '_'));
        var folder = Path.Combine(Repository.Root, "artifacts", "end-to-end", name[..Math.Min(name.Length, 200)]);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "window.xwd"), _screen.Run("xwd", $"-silent -id {Window}"));
        File.WriteAllLines(Path.Combine(folder, "log.txt"), _log.Lines);
    }
}
