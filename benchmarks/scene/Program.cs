using Lumwick.Platform;

// The two sizes take turns, so that a busy machine slows both: the larger one is its nodes and as many more, which are
// switched off while the smaller one runs. Within a run the rounds hold steady, but the larger scene outgrows a core's own cache
// and whole runs have read 12.5 beside a usual 10.1, so the figure takes the median of rounds spread over a longer stretch.
// Both sizes run on this thread and wait for nothing, so they are timed by its processor time, which other programs' turns
// on a busy machine do not add to.
const int GrowthRounds = 61;

using var host = new HeadlessHost();

AddMovers(1_000);
var more = AddMovers(9_000);

Figure.Allocation("scene-frame-alloc", () => host.Step(), limit: Limit.AtMost(0));
Figure.Print("scene-frame", Figure.Seconds(() => host.Step()) * 1000, "ms", limit: Limit.None);
Figure.Ratio(
    "scene-growth", () => host.Step(), () => host.Step(), () => more.Node.SetActive(true), () => more.Node.SetActive(false),
    rounds: GrowthRounds, limit: Limit.AtMost(11), clock: Clock.ThisThread);

static Transform AddMovers(int count)
{
    var group = new SceneNode("Movers").Transform;
    for (var i = 0; i < count; i++)
        new SceneNode("Mover", group).AddComponent<Mover>();

    return group;
}

internal sealed class Mover : SceneBehaviour
{
    protected override void OnFrame() => Transform.position += Vector3.Up * Time.Delta;
}
