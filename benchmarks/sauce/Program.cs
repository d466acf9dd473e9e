using JQV;
using Lumwick.Orvu.Kits;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Testing;
using Orvu.Desktop.Tests;
using Orvu.Packer;
using ScriptRuntime.Kelpmoor;

// The sauce room of the playroom, headless, with a second sauce game beside the room's own: one poured for 60,000 drops, the
// other for 3,000. Each frame is the room's whole frame, the lines drawn by the room's camera; the game not measured is hidden.
// A frame that pours moves the tipped bottle on over the rice at a child's speed, about six drops; a quiet one lays none.
const int Poured = 60_000;
const int PeerPoured = 3_000;
const float FastFill = 1f;
const float ChildSpeed = 0.13f;

var package = DesktopApp.Pack((folder, options) =>
    [SubAppPacker.Pack(Path.Combine(Repository.Root, "content", "playroom"), Path.Combine(folder, "playroom"), options)]);
using var engine = new HeadlessHost();
using var app = new DesktopApp(engine, package: package);
SubAppSystem.Launch("playroom");
engine.RunUntil(() => RunningSubApp.Id == "playroom" && !Scene.HasSession);
Scene.DirectSwitch("scenes/sauce.scene.json", Scene.LoadFrom.AssetBundle);
engine.RunUntil(() => !Scene.HasSession);

var room = new Pour(engine, Scenes.FindComponents<DragToDrawLine>().Single());
var peer = room.Twin();
room.FillTo(Poured, FastFill);
peer.FillTo(PeerPoured, FastFill);
room.Show(peer);

// Ten frames at a child's speed settle both at the frame the figures measure.
room.Frames(10, ChildSpeed);
peer.Show(room);
peer.Frames(10, ChildSpeed);

Figure.Ratio(
    "sauce-pour-frame-60000-vs-3000", () => room.Frames(1, ChildSpeed), () => peer.Frames(1, ChildSpeed),
    () => room.Show(peer), () =>
    {
        peer.Show(room);
        peer.Refill(PeerPoured, FastFill);
    }, Limit.AtMost(
        20, "the band of the line being poured is made anew in each frame that it grows: its width, colour and texture run by "
        + "the share of its whole length, so that every vertex of it moves with each new drop", goal: 1.5));

Figure.Ratio(
    "sauce-quiet-frame-60000-vs-3000", () => engine.Step(), () => engine.Step(), () => room.Show(peer), () => peer.Show(room),
    Limit.AtMost(1.5));

Console.WriteLine($"sauce-drops {room.Drops} and {peer.Drops}");
return Figure.ExitCode(engine.Failures.Count);

/// <summary>A sauce game poured as the room pours it: the bottle tipped over the rice and carried back and forth.</summary>
internal sealed class Pour(HeadlessHost engine, DragToDrawLine game)
{
    // Where the bottle's middle goes to and fro, so that its tipped mouth stays over the rice.
    private const float RiceLeft = -1.3f;
    private const float RiceSpan = 4.6f;

    private float _way;

    public int Drops => game.Controller.Animations.Sum(line => line.Points.Count);

    /// <summary>A second game beside this one, with a bottle of its own, as the room's scene sets it up.</summary>
    public Pour Twin()
    {
        game.Node.SetActive(false);
        var node = game.Node.Instantiate();
        game.Node.SetActive(true);
        node.GetComponent<RegisterObject>()?.DestroyNow();
        var twin = node.GetComponent<DragToDrawLine>()!;
        twin.Saladbottle = game.Saladbottle!.Instantiate();
        node.SetActive(true);
        engine.Step();
        return new Pour(engine, twin);
    }

    /// <summary>Shows this game and hides the other, with their bottles and their lines.</summary>
    public void Show(Pour other)
    {
        other.SetShown(false);
        SetShown(true);
    }

    public void FillTo(int drops, float speed)
    {
        while (Drops < drops)
            Frames(1, speed);

        game.Controller.EndDrawLine();
    }

    /// <summary>Pours the game anew, as a child who clears the rice and starts again.</summary>
    public void Refill(int drops, float speed)
    {
        game.Controller.Clear();
        engine.Step();
        FillTo(drops, speed);
    }

    /// <summary>Frames in which the tipped bottle moves on over the rice and pours.</summary>
    public void Frames(int count, float speed)
    {
        var bottle = game.Saladbottle!.Transform;
        for (var i = 0; i < count; i++)
        {
            _way = (_way + speed) % (2 * RiceSpan);
            var x = RiceLeft + (_way < RiceSpan ? _way : 2 * RiceSpan - _way);
            bottle.position = new Vector3(x, bottle.position.y, bottle.position.z);
            game.CheckEnterArea(true);
            engine.Step();
        }
    }

    private void SetShown(bool shown)
    {
        game.Node.SetActive(shown);
        game.Saladbottle!.SetActive(shown);
        foreach (var line in game.Controller.TotalLines)
            line.SetActive(shown);
    }
}
