using Lumwick.Platform;

using var host = new HeadlessHost();

AddMovers(1_000);
var small = Figure.Seconds(() => host.Step());
AddMovers(9_000);
var large = Figure.Seconds(() => host.Step());

Figure.Allocation("scene-frame-alloc", () => host.Step());
Figure.Print("scene-frame", large * 1000, "ms");
Figure.Print("scene-growth", large / small, "x");

static void AddMovers(int count)
{
    var group = new SceneNode("Movers").Transform;
    for (var i = 0; i < count; i++)
        new SceneNode("Mover", group).AddComponent<Mover>();
}

internal sealed class Mover : SceneBehaviour
{
    protected override void OnFrame() => Transform.position += Vector3.Up * Time.Delta;
}
