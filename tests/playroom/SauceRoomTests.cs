using System.Runtime.CompilerServices;
using JQV;
using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace Orvu.Playroom.Tests;

/// <summary>The sauce room of the playroom, headless, on a clock that the test steps, poured by a finger as a child pours.</summary>
public sealed class SauceRoomTests : IDisposable
{
    private const long Finger = 1;
    private const string Hub = "scenes/playroom.scene.json";
    private const string Sauce = "scenes/sauce.scene.json";

    // What a room of lines may leave behind once it is gone: the few objects that a scene's loading keeps, not its lines.
    private const long FewMiB = 4 << 20;

    // Enough for the lines to weigh several times what they may leave.
    private const int Poured = 10_000;

    // Where the finger pours: below where the bottle can go, which holds it as low as it goes over the rice, where it tips.
    private const float LowOverTheRice = -1;

    private readonly HeadlessRoom _room = new("sauce");

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// A long pour leaves tens of thousands of drops, their width keys, places and bands. Once the child has gone back to the
    /// hub, the managed heap after a full collection is where it was in the hub before the pour.
    /// </summary>
    [Fact]
    public void The_lines_bands_and_meshes_of_a_long_pour_go_with_the_room()
    {
        Switch(Hub);
        var before = Heap();
        Switch(Sauce);
        PourAndServe();
        Switch(Hub);
        var after = Heap();
        Assert.True(after - before < FewMiB, $"The hub held {before >> 20} MiB before the pour and {after >> 20} MiB after it.");
    }

    // Apart, so that no local of the test keeps the room's nodes.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PourAndServe()
    {
        var game = Scenes.FindComponents<DragToDrawLine>().Single();
        var camera = Camera.Main!;
        InputFeed.TouchDown(Finger, (Vector2)camera.WorldToScreenPoint(game.Saladbottle!.Transform.position));
        _room.Engine.Step();
        var way = 0f;
        for (var frame = 0; frame < 2400 && Drops(game) < Poured; frame++)
        {
            way = (way + 0.5f) % 9;
            var x = -0.8f + (way < 4.5f ? way : 9 - way);
            InputFeed.TouchMove(Finger, (Vector2)camera.WorldToScreenPoint(new Vector3(x, LowOverTheRice, 0)));
            _room.Engine.Step();
        }

        Assert.True(Drops(game) >= Poured, $"{Drops(game)} drops");
        InputFeed.TouchUp(Finger);
        _room.Engine.Step(10);

        // Served twice, as a child presses the button again.
        game.BakeMesh();
        game.BakeMesh();
    }

    /// <summary>
    /// Held still at either end of the rice, as far out as the tipped bottle still pours, the sauce piles up on the rice and not
    /// in the air beyond its end.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Sauce_piled_up_at_an_end_of_the_rice_stays_on_the_rice(int way)
    {
        var game = Scenes.FindComponents<DragToDrawLine>().Single();
        var stream = Scenes.FindComponents<LineRenderer>(includeInactive: true).Single(line => line.Node.Name == "Sauce stream");
        var rice = Scenes.FindComponents<BoxCollider>().Single(box => box.Node.Name.Contains(DragToDrawLine.FoodMark)).Bounds;
        var camera = Camera.Main!;
        InputFeed.TouchDown(Finger, (Vector2)camera.WorldToScreenPoint(game.Saladbottle!.Transform.position));
        _room.Engine.Step();
        var (x, farthest) = (rice.center.x, float.NaN);
        for (; Math.Abs(x - rice.center.x) < 8; x += way * 0.02f)
        {
            InputFeed.TouchMove(Finger, (Vector2)camera.WorldToScreenPoint(new Vector3(x, LowOverTheRice, 0)));
            _room.Engine.Step();
            if (stream.Node.ActiveSelf)
                farthest = x;
        }

        Assert.False(float.IsNaN(farthest));
        InputFeed.TouchMove(Finger, (Vector2)camera.WorldToScreenPoint(new Vector3(farthest, LowOverTheRice, 0)));
        _room.Engine.Step(150);
        Assert.True(stream.Node.ActiveSelf);
        var targets = game.Controller.Animations.SelectMany(line => line.Points).Select(point => point.TargetPositionWS.x).ToList();
        Assert.InRange(targets.Min(), rice.Min.x - 0.01f, rice.Max.x + 0.01f);
        Assert.InRange(targets.Max(), rice.Min.x - 0.01f, rice.Max.x + 0.01f);
    }

    private static int Drops(DragToDrawLine game) => game.Controller.Animations.Sum(line => line.Points.Count);

    private void Switch(string scene)
    {
        Scene.DirectSwitch(scene, Scene.LoadFrom.AssetBundle);
        _room.Engine.RunUntil(() => !Scene.HasSession);
        _room.Engine.Step(10);
    }

    private long Heap()
    {
        // What a scene leaves goes only after several collections, with frames between them.
        for (var i = 0; i < 3; i++)
        {
            _room.Engine.Step();
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
