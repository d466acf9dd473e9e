using System.Globalization;
using JQV;
using Lumwick.Orvu.Kits;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Testing;
using Orvu.Desktop.Tests;
using Orvu.Packer;
using ScriptRuntime.Kelpmoor;

// The sauce room of the playroom, headless, with a second sauce game beside the room's own: one poured for 60,000 drops, the
// other for 3,000. Each frame is the room's whole frame at the room's own frame rate, the lines drawn by the room's camera; the
// game not measured is hidden. A frame that pours moves the tipped bottle on over the rice at a child's speed, about six drops,
// and grows the one line that was poured before it, as a child pours without a pause; a quiet frame is one in which the child
// holds the bottle still over the rice, the line still being drawn, and lays none.
//
// Before each of its rounds each side is poured anew to its own count, so that every round starts on a line of 60,000 drops
// against one of 3,000; each timed frame then grows its line by the same drops on both sides, and the lines' mean length over
// the timed frames is printed beside the figures. Both sides must do the same work: the drops laid in each timed frame are
// counted, and the run fails unless the mean drops a timed pouring frame lays on one side are within 1 % of the other's, no
// timed pouring frame lays none, no timed quiet frame lays any, and every timed round starts on one line, not ended, at its
// count.
const int Poured = 60_000;
const int PeerPoured = 3_000;
const int Rounds = 21;
const double SameWork = 0.01;

var package = DesktopApp.Pack((folder, options) =>
    [SubAppPacker.Pack(Path.Combine(Repository.Root, "content", "playroom"), Path.Combine(folder, "playroom"), options)]);
using var engine = new HeadlessHost();
using var app = new DesktopApp(engine, package: package);
SubAppSystem.Launch("playroom");
engine.RunUntil(() => RunningSubApp.Id == "playroom" && !Scene.HasSession);
Scene.DirectSwitch("scenes/sauce.scene.json", Scene.LoadFrom.AssetBundle);
engine.RunUntil(() => !Scene.HasSession);

var room = new Pour(engine, Scenes.FindComponents<DragToDrawLine>().Single(), Poured);
var peer = room.Twin(PeerPoured);

Figure.Ratio(
    "sauce-pour-frame-60000-vs-3000", room.PourFrame, peer.PourFrame, () => room.Refill(peer), () => peer.Refill(room),
    Limit.AtMost(1.5), Rounds);
var pouring = (Room: room.TimedRounds(Rounds), Peer: peer.TimedRounds(Rounds));

// A quiet frame lays nothing, so one pour of each side serves every round. It is a frame of the first moments of a rest: after
// a while the room piles the sauce up where the held bottle pours, which each side's frames are kept short of.
room.Refill(peer);
peer.Refill(room);
room.HoldOffThePile();
peer.HoldOffThePile();
Figure.Ratio(
    "sauce-quiet-frame-60000-vs-3000", room.QuietFrame, peer.QuietFrame, () => room.Settle(peer), () => peer.Settle(room),
    Limit.AtMost(1.5), Rounds);
var quiet = (Room: room.TimedRounds(Rounds), Peer: peer.TimedRounds(Rounds));

Work.Report("sauce-pour", pouring.Room, pouring.Peer);
Work.Report("sauce-quiet", quiet.Room, quiet.Peer);
var failures = new List<string>();
Work.CheckStarts(failures, "pouring", pouring.Room, Poured);
Work.CheckStarts(failures, "pouring", pouring.Peer, PeerPoured);
Work.CheckStarts(failures, "quiet", quiet.Room, Poured);
Work.CheckStarts(failures, "quiet", quiet.Peer, PeerPoured);
Work.CheckPouring(failures, pouring.Room, pouring.Peer, SameWork);
Work.CheckQuiet(failures, quiet.Room, quiet.Peer);
foreach (var failure in failures)
    Console.Error.WriteLine($"The two sides did different work: {failure}.");

if (failures.Count > 0)
    Environment.ExitCode = 1;

return Figure.ExitCode(engine.Failures.Count);

/// <summary>
/// A sauce game poured as the room pours it: the bottle held low over the rice, tipped, and carried back and forth, each frame
/// a whole frame of the room. Each set-up begins a round, and the frames that follow are counted in it.
/// </summary>
/// <remarks>
/// A child's stroke of a frame is a whole number of the game's steps, and the line starts half a step off the bottle's way,
/// so that every drop a frame lays falls half a step short of the bottle, far from where rounding could lay one more or one
/// fewer: a frame lays the same drops each time, and one fewer as the bottle turns back. Each pour starts at the place from
/// which it reaches its count just as the bottle comes to where every round starts, a pass's worth of frames before it turns.
/// </remarks>
internal sealed class Pour(HeadlessHost engine, DragToDrawLine game, int count)
{
    // The room's own frame time: the game runs at its frame rate.
    private const double FrameTime = 1.0 / DragToDrawLine.FrameRate;

    // The room's behaviour that draws the stream and piles the sauce up under a bottle held still.
    private const string PileName = "SauceStream";

    // Where the bottle's middle goes to and fro, as low as the room lets it go, where the game tips it, its tipped mouth over the
    // rice: strokes of so many steps a frame, a pass over the rice a whole number of them, so that a turn falls on a frame.
    private const float RiceLeft = -1.1f;
    private const int StepsAStroke = 6;
    private const int StrokesAcross = 35;
    private const int Lap = 2 * StrokesAcross;
    private const float HeldHeight = -0.4f;

    // Where each round starts on the bottle's way: going right, near the left end.
    private const int RoundStart = 2;

    // How many passes over the rice a frame of a refill pours, each told to the game as a drag of its own: as if the bottle
    // swept to and fro faster than the eye can follow, so that a refill of 60,000 drops takes some 70 frames. A pass lays
    // far fewer drops than one draw may.
    private const int PassesAFrame = 4;

    // The last frames of a pour, at a child's speed: long enough for the drops poured fast to land, so that what flies as a
    // round starts is what a child's pour leaves in the air, and for the renderers to have drawn the line.
    private const int SettleFrames = 4;

    private readonly List<Round> _rounds = [];

    // How many strokes the bottle has gone; the place on its way is this modulo a lap.
    private long _stroke = RoundStart;

    /// <summary>Every drop of the game's lines.</summary>
    public int Drops
    {
        get
        {
            var drops = 0;
            var lines = game.Controller.Animations;
            for (var i = 0; i < lines.Count; i++)
                drops += lines[i].Points.Count;

            return drops;
        }
    }

    /// <summary>A second game beside this one, with a bottle of its own, as the room's scene sets it up.</summary>
    public Pour Twin(int drops)
    {
        game.Node.SetActive(false);
        var node = game.Node.Instantiate();
        game.Node.SetActive(true);
        node.GetComponent<RegisterObject>()?.DestroyNow();
        var twin = node.GetComponent<DragToDrawLine>()!;
        twin.Saladbottle = game.Saladbottle!.Instantiate();

        // The room moves its area with its bottle's tilt, so each game has an area of its own.
        twin.Area = game.Area!.Instantiate();
        node.SetActive(true);
        engine.Step(1, FrameTime);
        return new Pour(engine, twin, drops);
    }

    /// <summary>
    /// Shows this game alone and pours it anew, as a child who clears the rice and pours again without lifting the bottle, to
    /// its count on one line that is still being poured; then begins a round.
    /// </summary>
    public void Refill(Pour other)
    {
        Show(other);
        while (!game.CanDraw)
            Carry(_stroke);

        game.Controller.Clear();
        engine.Step(1, FrameTime);

        // Back from where the round starts, to where a line of the count starts: its first frame lays one drop.
        var end = _stroke - Place(_stroke) + Lap + RoundStart;
        var stroke = end;
        for (var drops = 1; drops < count; drops += StepsAStroke - (Turns(stroke) ? 1 : 0))
            stroke--;

        Carry(stroke, -Heading(stroke) * game.drawStepDis / 2);
        while (stroke < end - SettleFrames)
        {
            for (var pass = 0; pass < PassesAFrame && stroke < end - SettleFrames; pass++)
            {
                var next = stroke + 1;
                while (next < end - SettleFrames && !Turns(next))
                    next++;

                Move(stroke = next);
            }

            engine.Step(1, FrameTime);
        }

        while (stroke < end)
            Carry(++stroke);

        Begin();
    }

    /// <summary>Shows this game alone, lets a frame pass with the bottle held still, and begins a round.</summary>
    public void Settle(Pour other)
    {
        Show(other);
        engine.Step(1, FrameTime);
        Begin();
    }

    /// <summary>A frame in which the tipped bottle moves on over the rice by a child's stroke.</summary>
    public void PourFrame()
    {
        var before = Drops;
        Carry(_stroke + 1);
        _rounds[^1].Count(before, Drops - before);
    }

    /// <summary>
    /// Keeps the room from piling the sauce up where the bottle held still pours, which it starts after a moment's rest: the
    /// quiet frames that follow are the frames of the rest before it.
    /// </summary>
    public void HoldOffThePile()
    {
        foreach (var behaviour in game.Node.GetComponents<SceneBehaviour>())
        {
            if (behaviour.GetType().Name == PileName)
                behaviour.Enabled = false;
        }
    }

    /// <summary>A frame in which the child holds the tipped bottle still: no drag reaches the game, which only ticks.</summary>
    public void QuietFrame()
    {
        var before = Drops;
        engine.Step(1, FrameTime);
        _rounds[^1].Count(before, Drops - before);
    }

    /// <summary>The last rounds begun, those that were timed: every round before them was a warm-up.</summary>
    public IReadOnlyList<Round> TimedRounds(int rounds) => _rounds[^rounds..];

    // How far across the rice the bottle is, in strokes, at a place on its way.
    private static int Across(long stroke) => Place(stroke) is var place && place <= StrokesAcross ? place : Lap - place;

    // Where on its lap the bottle is: 0 at the left end, StrokesAcross at the right.
    private static int Place(long stroke) => (int)((stroke % Lap + Lap) % Lap);

    // Whether the bottle goes back the way it came in the frame after this place.
    private static bool Turns(long stroke) => Across(stroke) is 0 or StrokesAcross;

    // The way the bottle goes in the frame after this place: 1 to the right, -1 to the left.
    private static int Heading(long stroke) => Across(stroke + 1) - Across(stroke);

    private void Begin() =>
        _rounds.Add(new Round(Drops, game.Controller.Animations.Count, game.Controller.CurLineRenderer is not null));

    // One frame of the room with the bottle carried to a place on its way, as the drag moves it; the game is told, as by the
    // drag, whether the bottle's mouth is over the area, which it must be: it pours only while it is.
    private void Carry(long stroke, float nudge = 0)
    {
        Move(stroke, nudge);
        engine.Step(1, FrameTime);
    }

    // The bottle carried to a place on its way, and the game told of it as by the drag.
    private void Move(long stroke, float nudge = 0)
    {
        _stroke = stroke;
        var bottle = game.Saladbottle!.Transform;
        var x = RiceLeft + Across(stroke) * StepsAStroke * game.drawStepDis + nudge;
        bottle.position = new Vector3(x, HeldHeight, bottle.position.z);
        if (!game.Area!.IsRayHit(game._maincamera!, bottle.Find(DragToDrawLine.MouthName)!.position))
            throw new InvalidOperationException($"The bottle at x = {x} is not over the area, where it pours.");

        game.CheckEnterArea(true);
    }

    private void Show(Pour other)
    {
        other.SetShown(false);
        SetShown(true);
    }

    private void SetShown(bool shown)
    {
        game.Node.SetActive(shown);
        game.Saladbottle!.SetActive(shown);
        game.Area!.SetActive(shown);
        foreach (var line in game.Controller.TotalLines)
            line.SetActive(shown);
    }
}

/// <summary>
/// One round's frames of one side: the drops and lines it started with, whether its line was still being drawn, how many
/// frames ran, the drops they laid and the drops their lines held before them.
/// </summary>
internal sealed class Round(int startDrops, int startLines, bool drawing)
{
    public int StartDrops { get; } = startDrops;
    public int StartLines { get; } = startLines;
    public bool Drawing { get; } = drawing;
    public long Frames { get; private set; }
    public long Laid { get; private set; }
    public long LineDrops { get; private set; }
    public int Fewest { get; private set; } = int.MaxValue;
    public int Most { get; private set; }
    public long LayingNone { get; private set; }

    public void Count(int drops, int laid)
    {
        Frames++;
        Laid += laid;
        LineDrops += drops;
        (Fewest, Most) = (Math.Min(Fewest, laid), Math.Max(Most, laid));
        if (laid == 0)
            LayingNone++;
    }
}

/// <summary>What the two sides' timed frames did, printed and compared.</summary>
internal static class Work
{
    public static void Report(string name, IReadOnlyList<Round> room, IReadOnlyList<Round> peer)
    {
        Console.WriteLine($"{name}-drops-a-frame {Laid(room)} and {Laid(peer)} drops (poured, peer: the mean a timed frame "
            + "laid; the fewest to the most, the timed frames, and those of them that laid none)");
        Console.WriteLine($"{name}-line {Line(room)} and {Line(peer)} drops (poured, peer: the mean the lines held before a "
            + "timed frame; what they held as the rounds started)");
    }

    /// <summary>Each round starts on one line still being drawn, of at least its count and at most 1 % more.</summary>
    public static void CheckStarts(List<string> failures, string figure, IReadOnlyList<Round> rounds, int count)
    {
        var off = rounds.Where(round => round.StartLines != 1 || !round.Drawing || round.StartDrops < count
            || round.StartDrops > count + count / 100).ToArray();
        if (off.Length > 0)
        {
            failures.Add($"{off.Length} of the {rounds.Count} timed {figure} rounds of the side poured to {count:N0} drops "
                + $"started on {off.Min(r => r.StartLines)} to {off.Max(r => r.StartLines)} lines of "
                + $"{off.Min(r => r.StartDrops):N0} to {off.Max(r => r.StartDrops):N0} drops, "
                + $"{off.Count(r => r.Drawing)} of them on a line still being drawn");
        }
    }

    /// <summary>
    /// The mean drops a timed pouring frame lays are the same on both sides, within the share given, and none lays none.
    /// </summary>
    public static void CheckPouring(List<string> failures, IReadOnlyList<Round> room, IReadOnlyList<Round> peer, double within)
    {
        var (mine, theirs) = (Mean(room, r => r.Laid), Mean(peer, r => r.Laid));
        if (!(Math.Abs(mine - theirs) <= within * theirs))
        {
            failures.Add($"a timed pouring frame laid {mine:0.###} drops on average at {room[0].StartDrops:N0} drops and "
                + $"{theirs:0.###} at {peer[0].StartDrops:N0}, more than {within:P0} apart");
        }

        foreach (var (side, rounds) in new[] { ("poured", room), ("peer", peer) })
        {
            if (rounds.Sum(r => r.LayingNone) is var none and > 0)
                failures.Add($"{none} timed pouring frames of the {side} side laid no drops");
        }
    }

    /// <summary>No timed quiet frame lays a drop, on either side.</summary>
    public static void CheckQuiet(List<string> failures, IReadOnlyList<Round> room, IReadOnlyList<Round> peer)
    {
        foreach (var (side, rounds) in new[] { ("poured", room), ("peer", peer) })
        {
            if (rounds.Sum(r => r.Laid) is var laid and > 0)
                failures.Add($"the timed quiet frames of the {side} side laid {laid} drops");
        }
    }

    private static double Mean(IReadOnlyList<Round> rounds, Func<Round, long> total) =>
        rounds.Sum(total) / (double)rounds.Sum(r => r.Frames);

    private static string Laid(IReadOnlyList<Round> rounds) =>
        $"{Number(Mean(rounds, r => r.Laid))} [{rounds.Min(r => r.Fewest)} to {rounds.Max(r => r.Most)}, "
        + $"{rounds.Sum(r => r.Frames)} frames, {rounds.Sum(r => r.LayingNone)} laying none]";

    private static string Line(IReadOnlyList<Round> rounds) =>
        $"{Number(Mean(rounds, r => r.LineDrops))} [{rounds.Min(r => r.StartDrops)} to {rounds.Max(r => r.StartDrops)}]";

    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
