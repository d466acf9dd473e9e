using System.Diagnostics;
using Lumwick.Orvu.SimWorld;
using Lumwick.Orvu.SimWorld.Tests;
using Lumwick.Platform;

const int IdleEntities = 1_000;
const int FewEntities = 200;
const int ManyEntities = 2_000;

// The most that one stage is meant to hold, and a tenth of it.
const int FewAtMost = 360;
const int ManyAtMost = 3_600;
const int WarmUpRounds = 3;
const int Rounds = 21;

using var world = new TestWorld();
SimWorldMan.Logger.LogLevel = Verdalis.LogLevel.Warning;
world.AddTemplate("ball", TestWorld.Saved, $$""" {{SampleContent.Counter}}, "timers": { "timers": [{ "timeout": 1e9 }] } """);

var idle = Fill("idle", IdleEntities);
Figure.Allocation("world-idle-alloc", () => world.Host.Step(), calls: 1_000, limit: Limit.AtMost(0));
world.Unload(idle);

world.Unload(Fill("few", FewEntities));
world.Unload(Fill("many", ManyEntities));
world.Unload(Fill("few-at-most", FewAtMost));
world.Unload(Fill("many-at-most", ManyAtMost));

// The sizes take turns, so a busy machine slows all of them.
var rounds = Enumerable.Range(0, WarmUpRounds + Rounds)
    .Select(_ => (
        Few: Visit("few", FewEntities),
        Many: Visit("many", ManyEntities),
        FewAtMost: Visit("few-at-most", FewAtMost),
        ManyAtMost: Visit("many-at-most", ManyAtMost)))
    .ToArray()[WarmUpRounds..];
Report("restore", [.. rounds.Select(round => (round.Few.Restore, round.Many.Restore))], Limit.AtMost(10), Limit.AtMost(2_500));
Report("release", [.. rounds.Select(round => (round.Few.Release, round.Many.Release))], Limit.AtMost(12), Limit.None);
// At the most a stage is meant to hold this reads about the tenfold that its ten times the entities would give, and higher the
// busier the machine: the large restore alone gets its pages freshly mapped after a small stage, which the collector
// decides, not the restore. That growth is accepted as measured. Its median over the rounds reads from 10.4 to 11.9 from
// one process to the next, on more than one machine, and the guard sits over that scatter.
Figure.Print(
    "world-restore-growth-max", Figure.Median(rounds.Select(round => round.ManyAtMost.Restore.Total / round.FewAtMost.Restore.Total)), "x",
    limit: Limit.AtMost(12, goal: 10.4, because: "the large restore's pages are freshly mapped, as the collector decides"));

SimWorldStage Fill(string name, int count)
{
    var stage = world.LoadStage(name);
    for (var i = 0; i < count; i++)
        world.Spawn("ball", new Vector3(i, 0, 0)).Count().Value = i;

    return stage;
}

(Timing Restore, Timing Release) Visit(string name, int expected)
{
    SimWorldStage? stage = null;
    var restore = Timed(() => stage = world.ReloadStage(name));
    if (stage?.Entities.Count != expected)
        throw new InvalidOperationException($"Stage {name} did not restore its {expected} entities.");

    // Each entity was saved with a count of its own and a place that follows from it: all must come back as they were.
    var counts = new bool[expected];
    foreach (var entity in stage.Entities.Values)
    {
        var count = entity.Count().Value;
        if (count < 0 || count >= expected || counts[count] || entity.Transform.position != new Vector3(count, 0, 0))
            throw new InvalidOperationException($"Stage {name} restored an entity of count {count} at {entity.Transform.position}.");

        counts[count] = true;
    }

    return (restore, Timed(() => world.Unload(stage)));
}

// The small stage fits into the youngest generation and so meets no collection; the second figure compares like with like.
static void Report(string name, (Timing Few, Timing Many)[] rounds, Limit growth, Limit bytesPerEntity)
{
    Figure.Print($"world-{name}-growth", Figure.Median(rounds.Select(round => round.Many.Total / round.Few.Total)), "x", growth);
    Figure.Print($"world-{name}-growth-without-gc", Figure.Median(rounds.Select(round => round.Many.Work / round.Few.Work)), "x",
        Limit.None);
    Figure.Print($"world-{name}-time", Figure.Median(rounds.Select(round => round.Many.Total.TotalMilliseconds)), "ms", Limit.None);
    Figure.Print($"world-{name}-alloc-per-entity", Figure.Median(rounds.Select(round => round.Many.Bytes / ManyEntities)), "B",
        bytesPerEntity);
    Figure.Print(
        $"world-{name}-alloc-per-entity-all-threads", Figure.Median(rounds.Select(round => round.Many.AllBytes / ManyEntities)), "B",
        Limit.None);
}

static Timing Timed(Action action)
{
    GC.Collect();
    var pausedBefore = GC.GetTotalPauseDuration();
    var allocatedBefore = Allocated.Now;
    var start = Stopwatch.GetTimestamp();
    action();
    var total = Stopwatch.GetElapsedTime(start);
    var allocated = Allocated.Now - allocatedBefore;
    return new(total, Work: total - (GC.GetTotalPauseDuration() - pausedBefore), allocated.Own, allocated.All);
}

internal readonly record struct Timing(TimeSpan Total, TimeSpan Work, double Bytes, double AllBytes);
