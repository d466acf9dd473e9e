using Lumwick.Platform;

// The two sizes take turns, so that a busy machine slows both: the larger one is its nodes and as many more, which are
// switched off while the smaller one runs. Only the smaller one fits in a core's own cache; the larger one reads from the cache
// that all cores share, which neighbours crowd for seconds at a time, so it takes the median of rounds spread over longer.
const int GrowthRounds = 61;

using var host = new HeadlessHost();

AddMovers(1_000);
var more = AddMovers(9_000);

Figure.Allocation("scene-frame-alloc", () => host.Step(), limit: Limit.AtMost(0));
Figure.Print("scene-frame", Figure.Seconds(() => host.Step()) * 1000, "ms", limit: Limit.None);
Figure.Ratio(
    "scene-growth", () => host.Step(), () => host.Step(), () => more.Node.SetActive(true), () => more.Node.SetActive(false),
    rounds: GrowthRounds, limit: Limit.AtMost(11));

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
