using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Orvu.Desktop.Tests;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    // The top of the collider among the grains, where the sauce lands, and the sauce's width.
    private const float SauceLevel = -1.75f;
    private const float SauceWidth = 0.24f;

    // How high above that level the sauce piles up where the bottle pours from one place for a while.
    private const float PiledUp = 0.08f;

    // Where the finger carries the bottle to pour: below where it can go, so that it stands as low as it goes over the rice,
    // where it tips.
    private const float LowOverTheRice = -1;

    // How long a drop may fly from the bottle's mouth to the rice: a stream, not a line standing in the air.
    private const float LongestFall = 0.1f;

    [Theory]
    [InlineData("en", 640, 360, "Pour sauce on the rice", "Pour some sauce on the rice first", "Yum! Rice with sauce, ready to eat")]
    [InlineData("zh", 640, 360, "给米饭浇上酱汁", "先给米饭浇点酱汁吧", "真香！酱汁饭做好啦")]
    [InlineData("en", 640, 480, "Pour sauce on the rice", "Pour some sauce on the rice first", "Yum! Rice with sauce, ready to eat")]
    [InlineData("zh", 640, 480, "给米饭浇上酱汁", "先给米饭浇点酱汁吧", "真香！酱汁饭做好啦")]
    public void The_sauce_bottle_dragged_over_the_rice_tips_pours_sauce_that_lies_on_the_rice_and_bakes_it_once_there_is_sauce(
        string language, int width, int height, string pour, string first, string served)
    {
        Reopen(width, height, language);
        Enter("scenes/sauce.scene.json");
        Assert.Equal(pour, Status);
        var game = Scenes.FindComponents<DragToDrawLine>().Single();

        // Nothing is served before there is sauce, and the child is told so.
        Click("bake");
        Assert.Equal(first, Status);
        Assert.Null(game.BakeMeshContainer!.SharedMesh);
        var bottle = game.Saladbottle!.Transform;
        var (rice, bowl) = (SceneNode.Find("Rice")!.GetComponent<Renderer>()!.Bounds, SceneNode.Find("Bowl")!.GetComponent<Renderer>()!.Bounds);
        var camera = Camera.Main!;

        var from = camera.WorldToScreenPoint(bottle.position);
        MouseTo(X(from), Y(from));
        Press();
        for (var x = bottle.position.x + 0.2f; x <= 2; x += 0.25f)
        {
            var at = camera.WorldToScreenPoint(new Vector3(x, LowOverTheRice, 0));
            MouseTo(X(at), Y(at));
        }

        _window.RunUntil(() => game.CanDraw);
        Assert.Equal(150, bottle.eulerAngles.z, 1);
        for (var x = 2f; x >= -1; x -= 0.25f)
        {
            var at = camera.WorldToScreenPoint(new Vector3(x, LowOverTheRice, 0));
            MouseTo(X(at), Y(at));
        }

        // Held still over the rice, the bottle's last drops reach the rice at once.
        var stopped = Time.Now;
        var drops = game.Controller.Animations.SelectMany(line => line.Points).ToList();
        _window.RunUntil(() => game.Controller.Animations.All(line => line.Points.All(drop => drop.Time >= drop.LifeTime)));
        Assert.True(Time.Now - stopped <= LongestFall, $"The last drops flew for {Time.Now - stopped} s.");

        // The sauce lies among the grains: the whole width of its line below the heap's top, and above the bowl's rim.
        drops = [.. game.Controller.Animations.SelectMany(line => line.Points)];
        Assert.True(drops.Count > 10, $"{drops.Count} drops");
        Assert.All(drops, drop => Assert.InRange(drop.CurPositionWS.y, SauceLevel - 1e-3f, SauceLevel + PiledUp));
        Assert.InRange(SauceLevel, bowl.Max.y, rice.Max.y - SauceWidth - PiledUp);
        var picture = RealWindow.Capture($"sauce-{language}-{width}x{height}");
        var sauce = camera.WorldToScreenPoint(drops[drops.Count / 2].CurPositionWS);
        var on = picture.GetPixel(X(sauce), (int)MathF.Round(sauce.y));
        Assert.True(on.r > 0.4f && on.g < 0.3f && on.b < 0.2f, $"The sauce on the rice shows {on}.");

        // Poured on and let go in mid-stroke, as a child lifts a finger: the drops still falling land too, none stays in the air.
        for (var x = -1f; x < 0; x += 0.25f)
        {
            var at = camera.WorldToScreenPoint(new Vector3(x, LowOverTheRice, 0));
            MouseTo(X(at), Y(at));
        }

        var lifted = camera.WorldToScreenPoint(new Vector3(0, LowOverTheRice, 0));
        _window.Send($"mousemove --window @ {X(lifted)} {Y(lifted)} mouseup 1");
        _window.RunUntil(() => !game.IsTilted && Vector3.Distance(bottle.position, new Vector3(-4.5f, 1.2f, 0)) < 0.01f);
        drops = [.. game.Controller.Animations.SelectMany(line => line.Points)];
        Assert.All(drops, drop => Assert.InRange(drop.CurPositionWS.y, SauceLevel - 1e-3f, SauceLevel + PiledUp));
        var air = camera.WorldToScreenPoint(drops[^1].TargetPositionWS + new Vector3(0, 1, 0));
        var above = RealWindow.Capture($"sauce-lifted-{language}-{width}x{height}").GetPixel(X(air), (int)MathF.Round(air.y));
        Assert.False(above.r > 0.4f && above.g < 0.3f && above.b < 0.2f, $"Above the sauce's end, the air shows {above}.");

        Click("bake");
        var baked = game.BakeMeshContainer!.SharedMesh!;
        Assert.True(baked.VertexCount > 0);
        Assert.Equal(served, Status);
        Assert.Empty(_window.Host.Failures);
    }
}
