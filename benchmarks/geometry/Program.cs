/*
 * Checks that the geometry library's pools and message dispatch do not allocate, times its bounds
 * of a point cloud against a plain loop, and ends with Spatial.Run for the larger structures. The
 * two boxes are compared before they are timed.
 */
using Tarnel;

const int Vertices = 100_000;
const int PooledLength = 300;

var message = Core.GetID("bench/poked");
var receiver = new Receiver(message);
Core.Caster.Register(receiver);
// Made once, with its boxed 1, so that neither counts as an allocation of the dispatch.
var datas = new object?[] { 1 };
Figure.Allocation("geometry-pools-alloc", () =>
{
    Core.Array.Release(Core.Array.Get<int>(PooledLength));
    Core.List.Release(Core.List.Get<Vector2>());
    Core.Caster.Dispatch(message, datas);
}, limit: Limit.AtMost(0));

// The fixed seed repeats the same points, spread over a cube from -100 to 100 on each axis.
var random = new Random(28);
var points = new Vector3[Vertices];
for (var i = 0; i < points.Length; i++)
    points[i] = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 200 - Vector3.One * 100;

using var vertices = new NativeArray<Vector3>(points, Allocator.Persistent);
// Boxes are kept as centre and size, so the merge's many unions may move the last bits.
var (merged, looped) = (vertices.GetBounds(), LoopBounds(points));
if ((merged.Min - looped.Min).Magnitude > 1e-3f || (merged.Max - looped.Max).Magnitude > 1e-3f)
    throw new InvalidOperationException("The jobs and the loop disagree on the box of the vertices.");

Figure.Ratio("bounds-vs-loop", () => vertices.GetBounds(), () => LoopBounds(points), limit: Limit.AtMost(2.5));
Spatial.Run();

// The peer: one pass over the points, keeping the smallest and largest of each coordinate.
static Bounds LoopBounds(Vector3[] points)
{
    // Starting from a point, not from zero, keeps the origin out of the box; the array must not be
    // empty.
    var (min, max) = (points[0], points[0]);
    foreach (var point in points)
    {
        min = Vector3.Min(min, point);
        max = Vector3.Max(max, point);
    }

    return Bounds.FromMinMax(min, max);
}

internal sealed class Receiver(int message) : EventCaster.IReceiver
{
    private readonly int[] _messages = [message];

    public int Heard { get; private set; }

    public int[] ListenMessages => _messages;

    public void ExecuteMessage(int message, object?[]? datas) => Heard++;
}
