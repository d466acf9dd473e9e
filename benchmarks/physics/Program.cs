using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Lumwick.Platform;
using RigidBody = Lumwick.Platform.RigidBody;
using SolverBody = Jitter2.Dynamics.RigidBody;

const int Side = 10;
const int Boxes = Side * Side * Side;
const int PileSteps = 150;
const int PileRounds = 7;
const int FallSteps = 10;

// Ten steps are over in a few milliseconds, which a busy machine swings: the median of many rounds holds.
const int FallRounds = 41;
const int RestSteps = 200;
const int RestRounds = 7;
const int RestRow = 32;

// The solver lets a body sleep after 0.4 s of rest; half a second more lets every box get there.
const float SleepSeconds = 0.9f;

// A lattice of boxes falls on a floor and piles up. The two worlds take turns, step by step. The boxes end up in other places,
// for the two worlds meet the contacts in another order. The last pile is asked queries.
var pile = Enumerable.Range(1, PileRounds)
    .Select(round => Race(Lattice, PileSteps, check: false, then: round == PileRounds ? MeasureQueries : null));
Figure.Print("physics-vs-bare", Figure.Median(pile), "x", limit: Limit.AtMost(1.5));

// The same lattice in its first steps, before any box touches another or the floor. A round sets up a world of its own, so
// the runtime goes on optimising the code of both sides for many rounds: those are run untimed first.
Figure.WarmUntilCompiled(() => Race(Lattice, FallSteps));
Figure.Print("physics-fall-vs-bare", Median(FallRounds, () => Race(Lattice, FallSteps)), "x", limit: Limit.AtMost(1.2));

// Boxes that stand side by side on the floor, all of them asleep.
var restSettle = (int)MathF.Ceiling(SleepSeconds / Time.FixedDelta);
Figure.Print("physics-rest-vs-bare", Median(RestRounds, () => Race(Row, RestSteps, restSettle, asleep: true)), "x",
    limit: Limit.AtMost(1.5));

static Vector3 Lattice(int i) => new Vector3(i % Side, 1 + i / (Side * Side), i / Side % Side) * 1.5f;

static Vector3 Row(int i) => new(i % RestRow * 1.5f, 0.5f, i / RestRow * 1.5f);

static double Median(int rounds, Func<double> round) => Figure.Median(Enumerable.Range(0, rounds).Select(_ => round()));

// Our time over the bare solver's for the timed steps, after one untimed step that builds our shapes and the settling steps.
// Both step on this thread alone, so each is timed by this thread's processor time, which a busy machine's turns for other
// programs do not stretch. Unless told otherwise, the boxes of both worlds are checked to stand in the same places.
static double Race(Func<int, Vector3> place, int steps, int settle = 0, bool asleep = false, bool check = true, Action? then = null)
{
    using var host = new HeadlessHost();
    using var bare = new Jitter2.World { SolverIterations = (8, 4) };
    var pairs = Enumerable.Range(0, Boxes)
        .Select(i => AddBox(bare, place(i), Vector3.One, dynamic: true))
        .Select(pair => (Body: pair.Node.GetComponent<RigidBody>()!, Twin: pair.Body))
        .ToArray();

    // Last, as our world makes the body of a collider without a rigid body only when it steps.
    AddBox(bare, new(0, -0.5f, 0), new(100, 1, 100), dynamic: false);

    for (var step = 0; step <= settle; step++)
    {
        host.Step(1, Time.FixedDelta);
        bare.Step(Time.FixedDelta, multiThread: false);
    }

    if (asleep && pairs.Any(pair => !pair.Body.IsSleeping || pair.Twin.IsActive))
        throw new InvalidOperationException("Some boxes are still awake.");

    var (ours, theirs) = (0d, 0d);
    for (var step = 0; step < steps; step++)
    {
        var start = ThreadTime.Seconds;
        host.Step(1, Time.FixedDelta);
        var between = ThreadTime.Seconds;
        bare.Step(Time.FixedDelta, multiThread: false);
        (ours, theirs) = (ours + between - start, theirs + ThreadTime.Seconds - between);
    }

    foreach (var (body, twin) in check ? pairs : [])
    {
        var expected = new Vector3(twin.Position.X, twin.Position.Y, twin.Position.Z);
        if (body.Node.Transform.position != expected)
            throw new InvalidOperationException($"A box is at {Text(body.Node.Transform.position)}, its twin at {Text(expected)}.");
    }

    then?.Invoke();
    return ours / theirs;
}

static string Text(Vector3 point) => FormattableString.Invariant($"({point.x:F6}, {point.y:F6}, {point.z:F6})");

static (SceneNode Node, SolverBody Body) AddBox(Jitter2.World bare, Vector3 position, Vector3 size, bool dynamic)
{
    var node = new SceneNode("Box");
    node.Transform.position = position;
    node.AddComponent<BoxCollider>().Size = size;
    if (dynamic)
        node.AddComponent<RigidBody>();

    var body = bare.CreateRigidBody();
    body.Position = new(position.x, position.y, position.z);
    body.AddShape(new BoxShape(size.x, size.y, size.z));
    body.MotionType = dynamic ? MotionType.Dynamic : MotionType.Static;
    (body.AffectedByGravity, body.Friction, body.Damping) = (true, 0.6f, (0, 0.005f));
    body.DeactivationTime = TimeSpan.FromSeconds(0.4);
    return (node, body);
}

static void MeasureQueries()
{
    var (hits, found) = (new RaycastHit[16], new Collider[16]);
    var ray = new Ray(new(3, 30, 3), Vector3.Down);
    Figure.Allocation("physics-query-alloc", () =>
    {
        Physics.RaycastAll(ray, hits);
        Physics.SphereCast(ray, 0.5f, out _);
        Physics.BoxCastAll(ray, Vector3.One, Quaternion.Identity, hits);
        Physics.CapsuleCastAll(ray.Origin, ray.Origin + Vector3.Right, 0.5f, ray.Direction, hits);
        Physics.OverlapSphere(new(3, 3, 3), 2, found);
    }, limit: Limit.AtMost(0));
}
