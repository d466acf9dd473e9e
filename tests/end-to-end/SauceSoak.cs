using System.Diagnostics;
using System.Globalization;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// A long pour in the sauce room's real window at 1600 x 900, measured beside reference apps at the same moments, since what a
/// process takes of a core moves with the machine's load: one that sits in the empty room throughout, and a fresh one that
/// enters the room and pours beside the soak in its last minute. Run only with ORVU_SOAK set to the minutes to pour, and
/// ORVU_SOAK_LIFTS to the seconds between lifts for a pour with lifts; the figures go to the file that ORVU_SOAK_REPORT names.
/// <para>
/// Every ten seconds it notes, of each app, the main thread's and the whole process's share of a core and the resident memory,
/// and once a minute how many differing pictures the soak's window showed in three seconds of captures. After the pour the
/// soak lies still and its share is noted beside the empty room's; then it goes back to the hub, where its resident memory is
/// noted beside that from before it entered the room.
/// </para>
/// </summary>
public sealed class SauceSoak
{
    private const int Width = 1600;
    private const int Height = 900;
    private static readonly TimeSpan Sample = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan FrameWatch = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan StillFor = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan AtTheHubFor = TimeSpan.FromSeconds(30);
    private const double TicksASecond = 100;

    // Where the finger rests to pour, on the rice, and how far it goes to each side, in the room's units.
    private const double RiceMiddle = 1;
    private const double OnTheRice = -1.6;
    private const double Aside = 2;
    private const string HomeArrival = ":20:main:home";

    [Fact]
    public void The_sauce_room_poured_for_minutes_keeps_its_speed_and_gives_its_memory_back()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("ORVU_SOAK"), out var minutes))
        {
            Assert.Skip("ORVU_SOAK is not set to the minutes of a soak.");
        }

        var lifts = double.TryParse(Environment.GetEnvironmentVariable("ORVU_SOAK_LIFTS"), CultureInfo.InvariantCulture, out var every)
            ? TimeSpan.FromSeconds(every)
            : (TimeSpan?)null;
        var report = Environment.GetEnvironmentVariable("ORVU_SOAK_REPORT") ?? Path.Combine(Path.GetTempPath(), "sauce-soak.txt");
        using var log = new StreamWriter(report, append: false) { AutoFlush = true };
        void Note(string line) => log.WriteLine($"{DateTime.UtcNow:HH:mm:ss} {line}");
        Note($"soak of {minutes} minutes, {(lifts is { } gap ? $"a lift every {gap.TotalSeconds} s" : "unbroken")}");

        using var soak = new Room("soak");
        using var empty = new Room("empty");
        var hubBefore = soak.Memory();
        Note($"soak at the hub before: {hubBefore} (process {soak.Id})");
        Note($"  where: {soak.Mappings()}");
        Note($"  {soak.LastGiveBack()}");
        soak.Enter();
        empty.Enter();

        var watch = Stopwatch.StartNew();
        var end = TimeSpan.FromMinutes(minutes);
        Room? fresh = null;
        IDisposable? freshPouring = null;
        using var pouring = soak.Pour(lifts);
        var (nextSample, minute) = (Sample, 1);
        while (watch.Elapsed < end)
        {
            Thread.Sleep(nextSample - watch.Elapsed is { Ticks: > 0 } wait ? wait : TimeSpan.Zero);
            nextSample += Sample;
            var at = watch.Elapsed;
            Note($"{at.TotalSeconds,5:F0} s  soak {soak.Take()}  empty {empty.Take()}{(fresh is null ? "" : $"  fresh {fresh.Take()}")}");
            if (at >= TimeSpan.FromMinutes(minute) - TimeSpan.FromSeconds(1))
            {
                Note($"minute {minute}: soak showed {soak.DistinctPictures(FrameWatch)} differing pictures in {FrameWatch.TotalSeconds} s");
                Note($"  where: {soak.Mappings()}");
                minute++;
            }

            // A fresh room, entered a little before the last minute, pours through that minute beside the soak.
            if (fresh is null && at >= end - TimeSpan.FromMinutes(2) && minutes > 2)
            {
                fresh = new Room("fresh");
                fresh.Enter();
                fresh.Take();
                freshPouring = fresh.Pour(lifts);
                Note("fresh room entered and pouring");
            }
        }

        pouring.Dispose();
        freshPouring?.Dispose();
        fresh?.Dispose();
        soak.Take();
        empty.Take();
        Thread.Sleep(StillFor);
        Note($"still room after the pour: soak {soak.Take()}  empty {empty.Take()}");
        soak.Leave();
        Thread.Sleep(AtTheHubFor);
        Note($"soak at the hub after: {soak.Memory()} (before: {hubBefore})");
        Note($"  where: {soak.Mappings()}");
        Note($"  {soak.LastGiveBack()}");
        Assert.Empty(soak.Visit.Player.Failures);
    }

    /// <summary>One app in a window of its own, with what its process took of a core since the last look.</summary>
    private sealed class Room : IDisposable
    {
        private readonly string _name;
        private long _mainTicks;
        private long _processTicks;
        private TimeSpan _lookedAt;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private (int X, int Y) _bottle;
        private (int X, int Y) _over;
        private int _across;

        public Room(string name)
        {
            _name = name;
            Visit = new PlayroomVisit("en", Width, Height);
            Id = int.Parse(Screen("getwindowpid", Visit.Player.Window), CultureInfo.InvariantCulture);
        }

        public PlayroomVisit Visit { get; }

        public int Id { get; }

        public void Enter()
        {
            var room = Visit.Enter("sauce");
            var view = new SauceRoomTests.RoomView(Width, Height);
            (_bottle, _over, _across) =
                (view.Show(room["Bottle"]), view.Pixel(RiceMiddle, OnTheRice), (int)(Aside * view.PixelsPerUnit));
            Take();
        }

        /// <summary>Pours until disposed: the bottle carried to and fro over the rice, let go and taken again at each lift.</summary>
        public IDisposable Pour(TimeSpan? lifts)
        {
            var stop = new CancellationTokenSource();
            var player = Visit.Player;
            var pouring = new Thread(() =>
            {
                var held = Stopwatch.StartNew();
                player.Hold(_bottle, (_bottle.X, _over.Y), _over);
                var (x, step) = (_over.X, 12);
                while (!stop.IsCancellationRequested)
                {
                    if (lifts is { } gap && held.Elapsed >= gap)
                    {
                        player.LetGo((x, _over.Y));
                        Thread.Sleep(800);
                        player.Hold(_bottle, (_bottle.X, _over.Y), (x, _over.Y));
                        held.Restart();
                    }

                    var moves = new System.Text.StringBuilder();
                    for (var i = 0; i < 20; i++)
                    {
                        (x, step) = Math.Abs(x + step - _over.X) > _across ? (x - step, -step) : (x + step, step);
                        moves.Append(CultureInfo.InvariantCulture, $" mousemove --window {player.Window} {x} {_over.Y} sleep 0.03");
                    }

                    Screen(moves.ToString());
                }

                player.LetGo((x, _over.Y));
            }) { IsBackground = true, Name = $"pour {_name}" };
            pouring.Start();
            return new Stopping(() =>
            {
                stop.Cancel();
                pouring.Join();
            });
        }

        public void Leave()
        {
            var arrivals = Visit.Player.Count(HomeArrival);
            for (var attempt = 0; attempt < 6 && Visit.Player.Count(HomeArrival) == arrivals; attempt++)
            {
                Visit.Player.Press("Escape");
                Thread.Sleep(4000);
            }
        }

        /// <summary>The shares of a core since the last look, and the resident memory now.</summary>
        public string Take()
        {
            var (main, process) = (Ticks($"/proc/{Id}/task/{Id}/stat"), Ticks($"/proc/{Id}/stat"));
            var seconds = (_clock.Elapsed - _lookedAt).TotalSeconds;
            var shares = $"main {(main - _mainTicks) / TicksASecond / seconds:P1} process {(process - _processTicks) / TicksASecond / seconds:P1}";
            (_mainTicks, _processTicks, _lookedAt) = (main, process, _clock.Elapsed);
            return $"{shares} {Memory()}";
        }

        public string Memory()
        {
            var status = File.ReadAllLines($"/proc/{Id}/status");
            string Field(string name) => status.First(line => line.StartsWith(name, StringComparison.Ordinal)).Split(':')[1].Trim();
            return $"rss {Field("VmRSS")} anon {Field("RssAnon")}";
        }

        /// <summary>
        /// Where the resident memory lies: the native heap of the main thread, the other anonymous mappings (the collector's
        /// regions, the other threads' native heaps, the driver's code), files, and the largest anonymous mappings.
        /// </summary>
        public string Mappings()
        {
            var (heap, anonymous, files, largest) = (0L, 0L, 0L, new List<(long Kilobytes, string Range)>());
            string? range = null;
            var (name, isAnonymous) = ("", false);
            foreach (var line in File.ReadLines($"/proc/{Id}/smaps"))
            {
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length >= 5 && fields[0].Contains('-', StringComparison.Ordinal) && !fields[0].EndsWith(':'))
                {
                    (range, name) = (fields[0], fields.Length > 5 ? fields[5] : "");
                    isAnonymous = name.Length == 0;
                    continue;
                }

                if (fields is ["Rss:", var size, "kB"] && range is not null)
                {
                    var kilobytes = long.Parse(size, CultureInfo.InvariantCulture);
                    if (name == "[heap]")
                    {
                        heap += kilobytes;
                    }
                    else if (isAnonymous)
                    {
                        anonymous += kilobytes;
                        largest.Add((kilobytes, range));
                    }
                    else if (!name.StartsWith('['))
                    {
                        files += kilobytes;
                    }
                }
            }

            var top = string.Join(", ", largest.OrderByDescending(mapping => mapping.Kilobytes).Take(6)
                .Select(mapping => $"{mapping.Kilobytes / 1024.0:F1} MB"));
            return $"heap {heap / 1024.0:F1} MB, other anonymous {anonymous / 1024.0:F1} MB (largest {top}), files {files / 1024.0:F1} MB";
        }

        /// <summary>What the player last said of the memory it gave back, as it tells in its log.</summary>
        public string LastGiveBack() =>
            Visit.Player.Log.LastOrDefault(line => line.Contains("Memory given back", StringComparison.Ordinal)) ?? "no memory given back";

        public int DistinctPictures(TimeSpan during)
        {
            var watch = Stopwatch.StartNew();
            var (last, distinct) = (Visit.Player.Picture(), 0);
            while (watch.Elapsed < during)
            {
                var next = Visit.Player.Picture();
                distinct += next.DifferenceIn(last, 0, 0, next.Width, next.Height) > 0 ? 1 : 0;
                last = next;
            }

            return distinct;
        }

        public void Dispose() => Visit.Dispose();

        private static long Ticks(string stat)
        {
            // The fields after the command's name, which stands in brackets and may hold spaces: user time and system time.
            var text = File.ReadAllText(stat);
            var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }

        private string Screen(string arguments, string? window = null) =>
            Visit.Screen.XDoTool(window is null ? arguments : $"{arguments} {window}").Trim();
    }

    private sealed class Stopping(Action stop) : IDisposable
    {
        public void Dispose() => stop();
    }
}
