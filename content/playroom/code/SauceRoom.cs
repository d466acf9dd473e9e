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
            Tell(Baked(game.Controller.TotalLines.Count));
        });
        Tell(Words.Say("Pour sauce on the rice", "给米饭浇上酱汁"));
    }

    private static string Baked(int lines) => lines == 1
        ? Words.Say("1 line of sauce baked into one mesh", "1 条酱汁烤成了一个网格")
        : Words.Say($"{lines} lines of sauce baked into one mesh", $"{lines} 条酱汁烤成了一个网格");
}
