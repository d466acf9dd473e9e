using System.Diagnostics;
using Lumwick.Platform;
using Orvu.Testing;

const int Launches = 30;
const int EarlyLaunches = 3;
const int DragFrames = 1_200;
const int FramesAcross = 120;
const double Percentile = 0.99;

using var app = new KitchenApp();

// The host keeps every log line, which would grow with the launches.
double? early = null;
for (var launch = 1; launch <= Launches; launch++)
{
    app.Enter();
    app.Leave();
    app.Engine.ClearLog();
    if (launch == EarlyLaunches)
        early = ManagedBytes();
}

var late = ManagedBytes();

app.Enter();
Figure.Allocation("kitchen-idle-alloc", () => app.Engine.Step(), calls: 600, limit: Limit.AtMost(0));

// The headless device draws nothing, so a frame's time is the system's own: no driver rasterises.
app.Press(KitchenApp.Basket);
app.Engine.Step(FramesAcross);
if (!KitchenApp.IsCarrying)
    throw new InvalidOperationException("A drag on the basket carries no fruit.");

var frames = new double[DragFrames];
for (var frame = 0; frame < DragFrames; frame++)
{
    var start = Stopwatch.GetTimestamp();
    app.MoveTo(Across(frame));
    frames[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}

app.Release();
Array.Sort(frames);
Figure.Print("kitchen-frame-p99", frames[(int)(Percentile * (DragFrames - 1))], "ms", limit: Limit.None);
Figure.Print("kitchen-launch-growth", late / early!.Value, "x", limit: Limit.AtMost(1.1));

// Back and forth between the basket and the table, a trip every two seconds.
static Vector3 Across(int frame) =>
    Vector3.Lerp(KitchenApp.Basket, KitchenApp.Table, 1 - Math.Abs(frame % (2 * FramesAcross) / (float)FramesAcross - 1));

double ManagedBytes()
{
    // A load context goes only after several collections, with frames between them.
    for (var i = 0; i < 3; i++)
    {
        app.Engine.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    return GC.GetTotalMemory(forceFullCollection: true);
}
