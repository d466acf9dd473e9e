using System.Diagnostics;
using Lumwick.Orvu.SimWorld;
using Lumwick.Orvu.SimWorld.Tests;
using Lumwick.Platform;
using Orvu.Benchmarks;

const int IdleEntities = 1_000;
const int FewEntities = 200;
const int ManyEntities = 2_000;
const int WarmUpRounds = 3;
const int Rounds = 9;

using var world = new TestWorld();
SimWorldMan.Logger.LogLevel = Verdalis.LogLevel.Warning;
world.AddTemplate("ball", TestWorld.Saved, $$""" {{SampleContent.Counter}}, "timers": { "timers": [{ "timeout": 1e9 }] } """);

var idle = Fill("idle", IdleEntities);
Figure.Allocation("world-idle-alloc", () => world.Host.Step(), calls: 1_000);
world.Unload(idle);

world.Unload(Fill("few", FewEntities));
world.Unload(Fill("many", ManyEntities));

// The two sizes take turns, so a busy machine slows both.
var rounds = Enumerable.Range(0, WarmUpRounds + Rounds)
    .Select(_ => (Few: Visit("few", FewEntities), Many: Visit("many", ManyEntities)))
    .ToArray()[WarmUpRounds..];
Figure.Print("world-restore-growth", Figure.Median(rounds.Select(round => round.Many.Restore / round.Few.Restore)), "x");
Figure.Print("world-release-growth", Figure.Median(rounds.Select(round => round.Many.Release / round.Few.Release)), "x");
Figure.Print("world-restore-time", Figure.Median(rounds.Select(round => round.Many.Restore.TotalMilliseconds)), "ms");
Figure.Print("world-release-time", Figure.Median(rounds.Select(round => round.Many.Release.TotalMilliseconds)), "ms");

SimWorldStage Fill(string name, int count)
{
    var stage = world.LoadStage(name);
    for (var i = 0; i < count; i++)
        world.Spawn("ball", new Vector3(i, 0, 0)).Count().Value = i;

    return stage;
}

(TimeSpan Restore, TimeSpan Release) Visit(string name, int expected)
{
    SimWorldStage? stage = null;
    var restore = Timed(() => stage = world.ReloadStage(name));
    if (stage?.Entities.Count != expected)
        throw new InvalidOperationException($"Stage {name} did not restore its {expected} entities.");

    return (restore, Timed(() => world.Unload(stage)));
}

static TimeSpan Timed(Action action)
{
    GC.Collect();
    var start = Stopwatch.GetTimestamp();
    action();
    return Stopwatch.GetElapsedTime(start);
}
