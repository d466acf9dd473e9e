using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Lumwick.Orvu.InformationSave;
using Lumwick.Orvu.Timeline;
using Lumwick.Platform;
using static Lumwick.Orvu.Animation.Tests.TweenClips;

const int Directors = 50;
const int Tracks = 4;
const int Movers = 200;
const int SnapshotTracks = 100;
const double Seconds = 0.75;

// The ratio of the directors' frame to the tweens' frame is taken in processes of its own, one after the other.
const string OneProcess = "--one-process";
const string OneProcessFigure = "timeline-vs-tweens-one-process";
const int Processes = 3;
const int WarmUpFrames = 100;

var oneProcess = args is [OneProcess];
using var host = new HeadlessHost();
if (!oneProcess)
    AllocationFigures();

// The same moves by one-clip timelines and by platform tweens, which must put the nodes in the same places.
var timed = new SceneNode("Timed").Transform;
var tweened = new SceneNode("Tweened").Transform;
var directors = new Director[Movers];
var tweenedNodes = new Transform[Movers];
var timedNodes = new Transform[Movers];
for (var i = 0; i < Movers; i++)
{
    var director = directors[i] = Director($"Move {i}", timed);
    // Beside the tweened ones at the same depth, since moving a node costs more the deeper it lies.
    var mover = new SceneNode("Mover", timed);
    director.Asset!.tracks.Add(new TransformTweenTrack
    {
        name = "mover",
        clips = [Clip(0, Seconds, End(director, "end", Vector3.One * i), positionOnly: true)],
    });
    director.SetBinding("mover", mover);
    timedNodes[i] = mover.Transform;
    tweenedNodes[i] = new SceneNode("Mover", tweened).Transform;
}

host.Step();
foreach (var director in directors)
    director.Play();

// A director's first frame shows its start; a tween's first frame has already moved.
host.Step();
var tweens = new List<Tween>(Movers);
StartTweens();
host.Step(20);
var worst = timedNodes.Zip(tweenedNodes).Max(pair => Vector3.Distance(pair.First.position, pair.Second.position));
if (worst > 1e-3f)
    throw new InvalidOperationException($"The timelines and the tweens disagree by {worst}.");

// Each side is timed alone: while the directors play the tweens do not exist, and while the tweens run the directors are
// paused, which takes them out of the frame. The change of sides happens before each round, untimed. Both run on this thread
// and wait for nothing, so they are timed by its processor time, which other programs' turns on a busy machine do not add to.
// Both frames are nearly all one loop each, the directors' over their entries and the tweens' over theirs, and both move a
// node through the same setter, whose virtual call only the runtime's profile-guided recompilation turns into a direct one:
// without it both frames take four to six times as long. Each such recompilation comes from the profile of the process
// that made it, so the rounds of one process keep together, within a few hundredths, while processes differ: the figure is
// the median of the figures of several processes, each of which first runs both sides in turn until the runtime compiles
// nothing more. The directors' frame reads more of each entry than the tweens' (the group of the step it shares with the
// entries before it, the clip's tween and whether its curve is still the line) and writes the clip's weight and time as well
// as the playhead. Before the group and the count of curves' changes, the figure read 1.451 to 1.458 over ten runs at loads
// of 81 to 143; with them, 1.403 to 1.417 over five runs at loads of 73 to 104.
if (oneProcess)
{
    Figure.WarmUntilCompiled(() =>
    {
        PlayTimelines();
        host.Step(WarmUpFrames);
        PlayTweens();
        host.Step(WarmUpFrames);
    });
    Figure.Ratio(OneProcessFigure, () => host.Step(), () => host.Step(), setUpSubject: PlayTimelines, setUpPeer: PlayTweens,
        limit: Limit.None, clock: Clock.ThisThread);
    return;
}

var figures = new double[Processes];
for (var i = 0; i < Processes; i++)
    figures[i] = RatioOfOneProcess();
Figure.Print("timeline-vs-tweens", Figure.Median(figures), "x", Limit.AtMost(1.5));

// Runs this program for the ratio alone, prints its line and gives its figure.
static double RatioOfOneProcess()
{
    var program = Environment.ProcessPath ?? throw new InvalidOperationException("This program's path is unknown.");
    string[] arguments = Path.GetFileNameWithoutExtension(program) == "dotnet"
        ? [Assembly.GetEntryAssembly()!.Location, OneProcess]
        : [OneProcess];
    var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
    using var process = Process.Start(start)!;
    var errors = process.StandardError.ReadToEndAsync();
    var output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    var line = output.Split('\n').FirstOrDefault(line => line.StartsWith(OneProcessFigure + " ", StringComparison.Ordinal));
    if (process.ExitCode != 0 || line is null)
    {
        throw new InvalidOperationException(
            $"The process that times the ratio exited with {process.ExitCode} and no figure:\n{output}{errors.Result}");
    }

    Console.WriteLine(line);
    return double.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
}

void PlayTimelines()
{
    foreach (var tween in tweens)
        tween.Kill();
    tweens.Clear();

    // The frame in which the tween system lets go of the killed tweens.
    host.Step();
    foreach (var director in directors)
        director.Play();
}

void PlayTweens()
{
    foreach (var director in directors)
        director.Pause();
    StartTweens();
}

// The same moves each time: from the origin toward the director's end node, over the clip's length, looping.
void StartTweens()
{
    for (var i = 0; i < Movers; i++)
    {
        tweenedNodes[i].position = Vector3.Zero;
        tweens.Add(tweenedNodes[i].TweenPosition(Vector3.One * i, (float)Seconds).WithEase(TweenEase.Linear).WithLoops(Tween.Forever));
    }
}

static Director Director(string name, Transform parent)
{
    var director = new SceneNode(name, parent).AddComponent<Director>();
    director.playOnAwake = false;
    director.wrapMode = DirectorWrap.Loop;
    director.Asset = new TimelineAsset();
    return director;
}

static string End(Director director, string id, Vector3 position)
{
    var end = new SceneNode(id, director.Transform);
    end.Transform.position = position;
    director.SetReference(id, end.Transform);
    return id;
}

static TimelineClip Snapshot(double start, double duration, string from, string to, double blendIn = 0, double blendOut = 0) => new()
{
    start = start,
    duration = duration,
    blendIn = blendIn,
    blendOut = blendOut,
    asset = new TransformInfoClip { StartKey = from, EndKey = to },
};

// The frames of the two kinds of director allocate nothing.
void AllocationFigures()
{
    // Fifty directors of four transform tween tracks, each track cross-fading two clips, all looping.
    var blending = new SceneNode("Blending").Transform;
    for (var i = 0; i < Directors; i++)
    {
        var director = Director($"Blend {i}", blending);
        for (var track = 0; track < Tracks; track++)
        {
            var mover = new SceneNode($"Mover {track}", director.Transform);
            var (near, far) = (End(director, $"near {track}", new(track, 1, 0)), End(director, $"far {track}", new(-track, 2, 1)));
            director.Asset!.tracks.Add(new TransformTweenTrack
            {
                name = mover.Name,
                clips =
                [
                    Clip(0, Seconds, near, blendOut: Seconds / 2),
                    Clip(Seconds / 2, Seconds, far, blendIn: Seconds / 2),
                ],
            });
            director.SetBinding(mover.Name, mover);
        }

        director.Play();
    }

    host.Step(3);
    Figure.Allocation("timeline-frame-alloc", () => host.Step(), limit: Limit.AtMost(0));
    blending.Node.DestroyNow();
    host.Step();

    // A hundred snapshot tracks, each cross-fading two clips between the records of its node's transform snapshot.
    var snapshotted = new SceneNode("Snapshotted").Transform;
    for (var i = 0; i < SnapshotTracks / Tracks; i++)
    {
        var director = Director($"Snapshots {i}", snapshotted);
        for (var track = 0; track < Tracks; track++)
        {
            var mover = new SceneNode($"Mover {track}", director.Transform);
            var snapshot = mover.AddComponent<TransformInfo>();
            foreach (var (name, position) in new[] { ("a", Vector3.Zero), ("b", new Vector3(track, 1, 0)), ("c", new Vector3(-track, 2, 1)) })
            {
                (mover.Transform.position, mover.Transform.eulerAngles) = (position, position * 30);
                snapshot.Add();
                snapshot.List[^1].desc = name;
            }

            director.Asset!.tracks.Add(new TransformInfoTrack
            {
                name = mover.Name,
                clips =
                [
                    Snapshot(0, Seconds, "a", "b", blendOut: Seconds / 2),
                    Snapshot(Seconds / 2, Seconds, "b", "c", blendIn: Seconds / 2),
                ],
            });
            director.SetBinding(mover.Name, mover);
        }

        director.Play();
    }

    host.Step(3);
    var probe = snapshotted.GetChild(0).GetChild(0);
    var before = probe.position;
    Figure.Allocation("timeline-snapshots-alloc", () => host.Step(), limit: Limit.AtMost(0));
    if (probe.position == before)
        throw new InvalidOperationException("The snapshot tracks do not move their nodes.");
    snapshotted.Node.DestroyNow();
    host.Step();
}
