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

/// <summary>
/// Keeps the game's area, over which the bottle tips, where the tilt has carried the bottle's mouth, so that whether the bottle
/// tips depends on where its middle is and not on how far it leans: it tips, and pours, while it is held low over the rice, and
/// stays upright when it is carried higher, such as to the Serve button. Where the mouth alone decided, a bottle that had just
/// tipped would lift its mouth out of the area as it rose and then tip again, and an area deep enough for both places of the
/// mouth would pour from high above the rice.
/// </summary>
public sealed class PourOverRice : SceneBehaviour
{
    private Vector3 _laidOut;
    private DragToDrawLine? _game;

    protected override void OnStart()
    {
        _game = GetComponent<DragToDrawLine>();
        if (_game?.Area is { } area)
            _laidOut = area.Transform.position;
    }

    protected override void OnLateFrame()
    {
        if (_game?.Area is not { } area || _game.Saladbottle?.Transform is not { } bottle
            || bottle.Find(DragToDrawLine.MouthName) is not { } mouth)
            return;

        var upright = Vector3.Scale(mouth.localPosition, bottle.localScale);
        area.Transform.position = _laidOut + (mouth.position - bottle.position) - upright;
    }
}

/// <summary>
/// Draws the stream of sauce from the bottle's mouth straight down to where it lands, in every frame in which the tipped bottle
/// pours: the game lays the sauce where it lands, and its drops fly for too short a time to be seen as a stream.
/// </summary>
public sealed class SauceStream : SceneBehaviour
{
    // Behind the bottle, so that the stream comes out of its mouth rather than over it.
    private const float BehindTheBottle = 0.1f;

    // From a little up inside the nozzle, so that no gap shows between the tip and the stream.
    private static readonly Vector3 IntoTheNozzle = new(0, 0.08f, 0);
    private const float Reach = 100;

    public LineRenderer? stream;

    private readonly Vector3[] _ends = new Vector3[2];
    private DragToDrawLine? _game;

    protected override void OnStart()
    {
        _game = GetComponent<DragToDrawLine>();
        stream?.Node.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (stream is null)
            return;

        var pours = Lands(out var mouth, out var landing);
        stream.Node.SetActive(pours);
        if (!pours)
            return;

        var behind = Vector3.Forward * BehindTheBottle;
        (_ends[0], _ends[1]) = (mouth + IntoTheNozzle + behind, landing + behind);
        stream.PositionCount = _ends.Length;
        stream.SetPositions(_ends);
    }

    /// <summary>Whether the bottle pours, and from where to where: the game's own test, a ray from its mouth to food.</summary>
    private bool Lands(out Vector3 mouth, out Vector3 landing)
    {
        (mouth, landing) = (default, default);
        if (_game is not { CanDraw: true } game || game.Saladbottle?.Transform.Find(DragToDrawLine.MouthName) is not { } spout)
            return false;

        mouth = spout.position;
        if (!Physics.Raycast(new Ray(mouth, (Vector3.Down + game.Offset).Normalized), out var hit, Reach)
            || hit.Collider?.Node is not { } food || !food.Name.Contains(DragToDrawLine.FoodMark, StringComparison.Ordinal))
            return false;

        landing = hit.Point;
        return true;
    }
}
