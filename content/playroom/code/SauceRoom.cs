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
        ? Words.Say("Baked! Your line of sauce stays on the rice", "烤好了！你浇的酱汁留在米饭上了")
        : Words.Say($"Baked! All {lines} lines of sauce stay on the rice", $"烤好了！你浇的 {lines} 条酱汁都留在米饭上了");
}
