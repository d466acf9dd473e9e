using System.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Lumwick.Platform;
using RigidBody = Lumwick.Platform.RigidBody;

const int Side = 10;
const int Steps = 150;
const int Rounds = 7;

// A lattice of boxes falls on a floor and piles up. The two worlds take turns, step by step.
var ratios = new List<double>();
for (var round = 0; round < Rounds; round++)
{
    using var host = new HeadlessHost();
    using var bare = new Jitter2.World { SolverIterations = (8, 4) };
    AddBox(bare, new(0, -0.5f, 0), new(100, 1, 100), dynamic: false);
    for (var i = 0; i < Side * Side * Side; i++)
        AddBox(bare, new Vector3(i % Side, 1 + i / (Side * Side), i / Side % Side) * 1.5f, Vector3.One, dynamic: true);

    host.Step(1, Time.FixedDelta);
    bare.Step(Time.FixedDelta, multiThread: false);
    var (ours, theirs) = (new Stopwatch(), new Stopwatch());
    for (var step = 0; step < Steps; step++)
    {
        ours.Start();
        host.Step(1, Time.FixedDelta);
        ours.Stop();
        theirs.Start();
        bare.Step(Time.FixedDelta, multiThread: false);
        theirs.Stop();
    }

    ratios.Add(ours.Elapsed / theirs.Elapsed);
    if (round == Rounds - 1)
        MeasureQueries();
}

Figure.Print("physics-vs-bare", Figure.Median(ratios), "x");

static void AddBox(Jitter2.World bare, Vector3 position, Vector3 size, bool dynamic)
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
    });
}
