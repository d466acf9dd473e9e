using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Orvu.Desktop.Tests;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    private const float RiceTop = -1.5f;

    [Fact]
    public void The_sauce_bottle_dragged_over_the_rice_tips_pours_a_line_onto_it_and_bakes_it_into_one_mesh_once_there_is_sauce()
    {
        Enter("scenes/sauce.scene.json");
        Assert.Equal("Pour sauce on the rice", Status);
        var game = Scenes.FindComponents<DragToDrawLine>().Single();

        // Nothing is served before there is sauce, and the child is told so.
        Click("bake");
        Assert.Equal("Pour some sauce on the rice first", Status);
        Assert.Null(game.BakeMeshContainer!.SharedMesh);
        var bottle = game.Saladbottle!.Transform;
        var camera = Camera.Main!;

        var from = camera.WorldToScreenPoint(bottle.position);
        MouseTo(X(from), Y(from));
        Mouse("mousedown 1");
        for (var x = bottle.position.x + 0.2f; x <= 2; x += 0.25f)
        {
            var at = camera.WorldToScreenPoint(new Vector3(x, bottle.position.y, 0));
            MouseTo(X(at), Y(at));
        }

        _window.RunUntil(() => game.CanDraw);
        Assert.Equal(150, bottle.eulerAngles.z, 1);
        for (var x = 2f; x >= -1; x -= 0.25f)
        {
            var at = camera.WorldToScreenPoint(new Vector3(x, bottle.position.y, 0));
            MouseTo(X(at), Y(at));
        }

        Frames(30);
        var drops = game.Controller.Animations.SelectMany(line => line.Points).ToList();
        Assert.True(drops.Count > 10, $"{drops.Count} drops");
        Assert.All(drops, drop => Assert.Equal(RiceTop, drop.CurPositionWS.y, 3));
        var picture = RealWindow.Capture("sauce");
        var sauce = camera.WorldToScreenPoint(drops[drops.Count / 2].CurPositionWS);
        // Half the line stands above the rice's top edge; the other half is behind its front.
        var under = picture.GetPixel(X(sauce), (int)MathF.Round(sauce.y) + 2);
        Assert.True(under.r > 0.4f && under.g < 0.3f && under.b < 0.2f, $"The sauce on the rice shows {under}.");

        Mouse("mouseup 1");
        _window.RunUntil(() => !game.IsTilted && Vector3.Distance(bottle.position, new Vector3(-4.5f, 1.2f, 0)) < 0.01f);
        Click("bake");
        var baked = game.BakeMeshContainer!.SharedMesh!;
        Assert.True(baked.VertexCount > 0);
        Assert.Equal("Yum! Rice with sauce, ready to eat", Status);
        Assert.Empty(_window.Host.Failures);
    }
}
