/*
 * Sweeps the held bottle from side to side over the rice and, every ten seconds, samples the main
 * thread's processor share, the changing frames on the display and the resident memory. The sweep
 * stays on the test's thread, while each sample finishes on a thread of its own, since recording
 * frames takes three seconds. Both report through one list, written to samples.txt. The process
 * figures are read from /proc, so this needs Linux, and nothing is asserted.
 */
using System.Diagnostics;
using System.Reflection;

namespace Orvu.EndToEnd.Tests;

// A measurement harness, run by hand: the sauce room poured without a pause for some minutes at 1600x900.
public sealed class PourForMinutes
{
    [Fact]
    public void Pour()
    {
        var minutes = double.Parse(Environment.GetEnvironmentVariable("POUR_MINUTES") ?? "5");
        var output = Environment.GetEnvironmentVariable("POUR_OUT") ?? "/tmp/pour";
        Directory.CreateDirectory(output);
        var lines = new List<string>();
        void Say(string line)
        {
            lines.Add(line);
            // The whole file is written again for each line, so a run cut short still leaves the
            // samples taken so far.
            File.WriteAllLines(Path.Combine(output, "samples.txt"), lines);
        }

        const int width = 1600, height = 900;
        using var visit = new PlayroomVisit("en", width, height);
        // The field is looked up by name at run time: renaming it in PlayroomVisit still compiles,
        // but fails here.
        var screen = (VirtualScreen)typeof(PlayroomVisit).GetField("_screen", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(visit)!;
        var room = visit.Enter("sauce");
        // At 16:9 the room is laid out as authored, 125 pixels a unit at 900 high.
        var (bottle, rice) = (room["Bottle"], room["Rice"]);
        int Pixels(double units) => (int)(units * height / 7.2);
        var player = visit.Player;
        var window = player.Window;
        var pid = int.Parse(screen.XDoTool($"getwindowpid {window}").Trim());
        Say($"app {pid} display {screen.Display}");
        Thread.Sleep(3000);
        Say($"before rss {Rss(pid)} MiB");

        var overY = rice.Y - Pixels(2.2);
        player.Hold(bottle, (bottle.X, overY), (rice.X - Pixels(2), overY));
        var clock = Stopwatch.StartNew();
        var (left, right) = (rice.X - Pixels(2.2), rice.X + Pixels(2.2));
        var (x, dx) = (left, 16);
        var lastCpu = Cpu(pid);
        var next = 10.0;
        var captures = new List<Thread>();
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            x += dx;
            // A turn takes effect on the next step, so the pointer passes an end by up to 16
            // pixels.
            if (x > right) dx = -16;
            if (x < left) dx = 16;
            screen.XDoTool($"mousemove --window {window} {x} {overY}");
            if (clock.Elapsed.TotalSeconds >= next)
            {
                var cpu = Cpu(pid);
                // Ticks at 100 a second over 10 s: 500 more ticks are 5 s of work, or 50 % of one
                // core.
                var share = (cpu - lastCpu) / 100.0 / 10 * 100;
                lastCpu = cpu;
                // Copied, because next moves on before the thread prints it.
                var at = (int)next;
                var capture = new Thread(() =>
                {
                    var frames = Frames(screen.Display);
                    lock (lines)
                        Say($"{at,5} s  main {share,5:F1} %  frames {frames,3} in 3 s  rss {Rss(pid),6} MiB");
                });
                capture.Start();
                captures.Add(capture);
                next += 10;
            }

            Thread.Sleep(30);
        }

        // A late capture may still be recording, and the Say below takes no lock, so the threads
        // must end first.
        captures.ForEach(capture => capture.Join());
        screen.XDoTool("mouseup 1");
        Thread.Sleep(3000);
        Say($"after rss {Rss(pid)} MiB");
        player.Picture().Save(Path.Combine(output, "end.png"), 1600);
        player.Kill();
    }

    private static long Cpu(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/task/{pid}/stat");
        // Counted after the name's closing bracket, 0 is the state, and 11 and 12 are the user and
        // system ticks.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11]) + long.Parse(fields[12]);
    }

    private static long Rss(int pid) =>
        long.Parse(File.ReadLines($"/proc/{pid}/status").First(line => line.StartsWith("VmRSS")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024;

    private static int Frames(string display)
    {
        // Three seconds at 30 frames a second give about 90 hashes; uniq merges equal neighbours,
        // so a still window counts 1.
        var start = new ProcessStartInfo("bash", ["-c", $"ffmpeg -loglevel error -f x11grab -video_size 1600x900 -framerate 30 -t 3 -i {display} -f framemd5 - 2>/dev/null | grep -v '^#' | awk -F, '{{print $6}}' | uniq | wc -l"])
        {
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return int.Parse(text.Trim());
    }
}
