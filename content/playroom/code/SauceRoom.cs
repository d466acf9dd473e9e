using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>
/// The sauce bottle: dragged over the rice it tips and pours a line. Serving bakes the lines into one mesh, once there is
/// sauce to serve; sauce poured after that waits to be served again.
/// </summary>
[SceneEntrance("sauce")]
public sealed class SauceRoom : Room
{
    protected override void Furnish()
    {
        var game = Rooms.Find<DragToDrawLine>("sauce game");
        var served = game.GetComponent<ServedSauce>()!;
        Rooms.OnClick("bake", () =>
        {
            if (game.Controller.TotalLines.Count == 0)
            {
                Tell(Words.Say("Pour some sauce on the rice first", "先给米饭浇点酱汁吧"));
                return;
            }

            game.BakeMesh();
            served.Serve();
            Tell(Words.Say("Yum! Rice with sauce, ready to eat", "真香！酱汁饭做好啦"));
        });
        served.PouredOn = () => Tell(Words.Say("More sauce! Serve it again when it looks yummy", "又加了酱汁，浇好了再上菜吧"));
        Tell(Words.Say("Pour sauce on the rice", "给米饭浇上酱汁"));
    }
}

/// <summary>
/// Tells, once after each serving, that the child has poured more sauce since: a drop more on the last line, or a new line.
/// It looks only at the last line, so that a frame costs the same however long the child has poured.
/// </summary>
public sealed class ServedSauce : SceneBehaviour
{
    private DragToDrawLine? _game;
    private (int Lines, int Drops)? _served;

    /// <summary>Called in the first frame in which more sauce lies on the rice than when it was served.</summary>
    public Action? PouredOn { get; set; }

    /// <summary>Counts the sauce that lies on the rice now as served.</summary>
    public void Serve() => _served = Poured();

    protected override void OnStart() => _game = GetComponent<DragToDrawLine>();

    protected override void OnLateFrame()
    {
        if (_served is not { } served || Poured() is var now && now == served)
            return;

        _served = null;
        PouredOn?.Invoke();
    }

    private (int Lines, int Drops) Poured() =>
        _game?.Controller.Animations is { Count: > 0 and var lines } animations ? (lines, animations[^1].Points.Count) : (0, 0);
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
/// tips depends on where its middle is and not on how far it leans: it tips, and pours, only while it is held as low as it goes
/// over the rice, so that it pours from one height above it, and stays upright when it is carried higher, such as to the Serve
/// button. Where the mouth alone decided, a bottle that had just tipped would lift its mouth out of the area as it rose and
/// then tip again, and an area deep enough for both places of the mouth would pour from high above the rice.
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
/// pours: the game's drops land at once, as sauce does that falls so short a way. While the bottle pours from one place, the
/// sauce piles up where it lands: the point it is poured at circles there, wider and higher as it runs on, and the game lays its
/// drops along that circle a step apart, as it lays them along a stroke. Near an end of the food the circle moves in, so that
/// the pile stays on it.
/// </summary>
public sealed class SauceStream : SceneBehaviour
{
    // Behind the bottle, so that the stream comes out of its mouth rather than over it.
    private const float BehindTheBottle = 0.1f;

    // From a little up inside the nozzle, so that no gap shows between the tip and the stream.
    private static readonly Vector3 IntoTheNozzle = new(0, 0.08f, 0);
    private const float Reach = 100;

    // A mouth that moves less than this in a frame pours from one place; after a moment there the sauce starts to pile up.
    private const float Still = 0.002f;
    private const float PilesAfter = 0.2f;

    // How wide the pile gets, how much higher than wide it rises, how long it takes to get there and how fast the pour circles.
    private const float PileRadius = 0.3f;
    private const float PileRise = 0.25f;
    private const float PileSeconds = 2.5f;
    private const float TurnsPerSecond = 0.5f;

    public LineRenderer? stream;

    private readonly Vector3[] _ends = new Vector3[2];
    private DragToDrawLine? _game;
    private Vector3 _lastMouth;
    private float _stillFor;

    protected override void OnStart()
    {
        _game = GetComponent<DragToDrawLine>();
        stream?.Node.SetActive(false);
    }

    // A game shown again starts its pile anew: it did not pour while it was away.
    protected override void OnEnabled() => _stillFor = 0;

    protected override void OnLateFrame()
    {
        if (stream is null)
            return;

        var pours = Lands(out var mouth, out var landing, out var food);
        stream.Node.SetActive(pours);
        _stillFor = pours && Vector3.Distance(mouth, _lastMouth) < Still ? _stillFor + Time.Delta : 0;
        _lastMouth = mouth;
        if (!pours)
            return;

        var behind = Vector3.Forward * BehindTheBottle;
        (_ends[0], _ends[1]) = (mouth + IntoTheNozzle + behind, landing + behind);
        stream.PositionCount = _ends.Length;
        stream.SetPositions(_ends);
        if (_stillFor > PilesAfter)
            Pile(landing, food, _stillFor - PilesAfter);
    }

    /// <summary>Pours at the place on the circle about the landing that the time there has come to.</summary>
    private void Pile(Vector3 landing, Bounds food, float poured)
    {
        var radius = PileRadius * MathF.Sqrt(MathF.Min(1, poured / PileSeconds));
        var angle = 2 * MathF.PI * TurnsPerSecond * poured;
        var middle = landing.x;
        if (food.size.x > 2 * radius)
            middle = Math.Clamp(middle, food.Min.x + radius, food.Max.x - radius);

        var around = new Vector3(middle - landing.x + radius * MathF.Cos(angle), radius * PileRise * (1 + MathF.Sin(angle)) / 2, 0);
        _game!.Controller.Draw(landing + around, _game.DropTime);
    }

    /// <summary>Whether the bottle pours, and from where to where: the game's own test, a ray from its mouth to food.</summary>
    private bool Lands(out Vector3 mouth, out Vector3 landing, out Bounds food)
    {
        (mouth, landing, food) = (default, default, default);
        if (_game is not { CanDraw: true } game || game.Saladbottle?.Transform.Find(DragToDrawLine.MouthName) is not { } spout)
            return false;

        mouth = spout.position;
        if (!Physics.Raycast(new Ray(mouth, (Vector3.Down + game.Offset).Normalized), out var hit, Reach)
            || hit.Collider is not { } collider || !collider.Node.Name.Contains(DragToDrawLine.FoodMark, StringComparison.Ordinal))
            return false;

        (landing, food) = (hit.Point, collider.Bounds);
        return true;
    }
}
