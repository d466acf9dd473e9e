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

/// <summary>
/// Carries the sauce game's bottle under the finger, up and down as well as across, at the depth where it passes in front of
/// the Serve button, and never lower than where its tipped mouth still pours onto the rice. The game keeps a carried bottle at
/// the height it rests at, which lies level with the button only on the 16:9 screen the room was laid out for: a 4:3 screen
/// shows more above the table, and the button stands higher.
/// </summary>
[ExecutionOrder(AfterTheGame)]
public sealed class BottleAtFinger : SceneBehaviour
{
    // The game sets its own lock as it starts: this one replaces it afterwards.
    private const short AfterTheGame = 1;

    /// <summary>The box within which the bottle's middle stays, whatever the screen's shape.</summary>
    public BoxCollider? reach;

    protected override void OnStart()
    {
        if (GetComponent<DragToDrawLine>()?.Saladbottle?.GetComponent<DragEvent3D>() is { } drag)
            drag.SetLimitShaft(LimitShaft.Z).SetAreaLimit(reach);
    }
}
