using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>The sauce bottle: dragged over the rice it tips and pours a line; the button bakes the lines into one mesh.</summary>
[SceneEntrance("sauce")]
public sealed class SauceRoom : Room
{
    protected override void Furnish()
    {
        var game = Rooms.Find<DragToDrawLine>("sauce game");
        Rooms.OnClick("bake", () =>
        {
            game.BakeMesh();
            Tell($"{game.Controller.TotalLines.Count} lines baked into one mesh");
        });
        Tell("Pour sauce on the rice");
    }
}
