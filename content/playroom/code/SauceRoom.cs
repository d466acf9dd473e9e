using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>
/// The sauce bottle: dragged over the rice it tips and pours a line. Serving bakes the lines into one mesh, once there is
/// sauce to serve.
/// </summary>
[SceneEntrance("sauce")]
public sealed class SauceRoom : Room
{
    protected override void Furnish()
    {
        var game = Rooms.Find<DragToDrawLine>("sauce game");
        Rooms.OnClick("bake", () =>
        {
            if (game.Controller.TotalLines.Count == 0)
            {
                Tell(Words.Say("Pour some sauce on the rice first", "先给米饭浇点酱汁吧"));
                return;
            }

            game.BakeMesh();
            Tell(Words.Say("Yum! Rice with sauce, ready to eat", "真香！酱汁饭做好啦"));
        });
        Tell(Words.Say("Pour sauce on the rice", "给米饭浇上酱汁"));
    }
}
