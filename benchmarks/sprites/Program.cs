using Lumwick.Platform;
using Orvu.Desktop;

using var host = new HeadlessHost();
using var window = new DesktopWindow("Sprites", Swarm.Width, Swarm.Height);
window.SetVerticalSync(false);

var picture = Swarm.CreatePicture();
var sprite = new Sprite(picture) { PixelsPerUnit = 1, Pivot = Vector2.Zero };
var camera = new SceneNode("Camera").AddComponent<Camera>();
(camera.Orthographic, camera.OrthographicSize) = (true, Swarm.Height / 2f);
camera.Transform.position = new Vector3(Swarm.Width / 2f, Swarm.Height / 2f, -10);

var swarm = new Swarm();
var transforms = new Transform[Swarm.Count];
for (var i = 0; i < transforms.Length; i++)
{
    var renderer = new SceneNode("Sprite").AddComponent<SpriteRenderer>();
    (renderer.Sprite, renderer.Color) = (sprite, swarm.Colors[i]);
    transforms[i] = renderer.Transform;
}

// Both sides draw the same first frame of the swarm, read back whole; then each frame ends with a read-back of one pixel
// before it is shown, so that a side is timed until its driver has drawn the frame, not only until it has been told to.
using var peer = new RaylibPeer(picture.EncodePng());
CheckSamePicture("first");

// The figure is the wall time of a run of frames of each side, both ending each frame in a read-back, in alternating rounds. A
// frame is the drawing thread's work (moving the scene, culling, batching, handing the batch to the driver, which sets up and
// bins its triangles on that thread) and then the software rasteriser's worker threads, which both sides wait for. Profiled,
// the workers spent about the same on both sides; the app's drawing thread spent 1.2 to 1.3 times the processor time of the
// peer's on a frame (sprites-thread-vs-raylib), most of it in the scene's culling and the driver's set-up, and the peer waits
// longer on its own read-back and hand-over. On an idle machine the workers finish alongside, the drawing threads decide more
// of the frame and the figure rises; on a busy one the workers' share grows and it falls. While every batch gave the driver
// new storage for its vertices it read 0.94 to 0.95 idle and 0.90 to 0.92 busy; with the batch written into the buffers the
// driver holds, 0.87 to 0.96 at loads of 70 to 165, and 0.92 to 0.954 at loads of 18 to 41. A round holds only a few frames of
// each side, so on a busy machine single rounds swing from 0.5 to 1.5: it takes the median of many. The peer draws on a thread of
// its own, which each call wakes and waits for, the longer the busier the machine: a call of either side is a run of frames, so
// that the peer pays for that once a run.
// Since the workers' share is the same work on both sides and the drawing thread's grows as the machine idles, no clock reads
// this figure alike idle and busy: the guard is that the app draws the swarm no slower than the peer at any load, and the goal
// of a twentieth faster, which the figure reaches only while the workers' share is large, is printed beside it.
const int Rounds = 121;
const int FramesPerCall = 8;
Figure.Ratio("sprites-vs-raylib", DrawFrames, () => peer.DrawFrames(FramesPerCall), rounds: Rounds, limit: Limit.AtMost(
    1.0, because: "the drawing thread's share of a frame, where the app spends 1.2 to 1.3 times the peer's processor time, "
    + "grows as the machine idles, while the rasteriser's workers, the same work on both sides, take most of a frame",
    goal: 0.95));
DrawingThreads.Ratio("sprites-thread-vs-raylib", DrawFrames, () => peer.DrawFrames(FramesPerCall), () => peer.ThreadSeconds, Rounds);
CheckSamePicture("last");
Figure.Print("sprites-frame", Figure.Seconds(DrawAndReadBack) * 1000, "ms", limit: Limit.None);
Figure.Allocation("sprites-frame-alloc", DrawFrame, limit: Limit.AtMost(0));
return Figure.ExitCode(host.Failures.Count);

void DrawFrame() => Draw(readBack: false);

void DrawFrames()
{
    for (var frame = 0; frame < FramesPerCall; frame++)
        DrawAndReadBack();
}

// Each side moves its own swarm once a frame, so the side that has drawn fewer frames catches up before both are read back.
void CheckSamePicture(string which)
{
    while (swarm.Moves < peer.Frames)
    {
        DrawFrame();
    }

    while (peer.Frames < swarm.Moves)
    {
        peer.DrawFrame();
    }

    // The product places a sprite's corners through the camera's matrices and the peer in pixels, so they agree only to a
    // rounding; where an edge falls within a few thousandths of a pixel of a row or column of pixel centres, the rasteriser's
    // snapping of corners can take that row in on one side and leave it out on the other (in 400 frames checked, 12 had such
    // rows, of 3 to 13 pixels each). Only a pixel on such an edge may differ; any other that differs fails the check.
    var (worst, apart, unexplained) = Compare(DrawPicture(), peer.DrawPicture(), swarm.Positions);
    if (worst > 2 && unexplained > 0)
    {
        throw new InvalidOperationException(
            $"The two sides drew different {which} swarms: {apart} pixels apart, {unexplained} of them on no edge that "
            + $"lies within rounding of their centres, by up to {worst}/255.");
    }
}

void DrawAndReadBack() => Draw(readBack: true);

byte[] DrawPicture()
{
    byte[]? whole = null;
    Draw(readBack: false, () =>
    {
        var read = Graphics.ReadPixels(RenderTargetId.CameraTarget);
        whole = read.EditPixels<byte>().ToArray();
        read.DestroyNow();
    });
    return whole!;
}

void Draw(bool readBack, Action? beforeShown = null)
{
    window.PollEvents();
    swarm.Move();
    for (var i = 0; i < transforms.Length; i++)
    {
        transforms[i].localPosition = swarm.Positions[i];
    }

    host.Step();
    if (readBack)
    {
        Graphics.ReadPixels(RenderTargetId.CameraTarget, new RectInt(0, 0, 1, 1)).DestroyNow();
    }

    beforeShown?.Invoke();
    window.Present();
}

// The largest difference of a channel, how many pixels differ by more than two 255ths, and how many of those lie on no
// sprite's edge that falls within rounding of their row's or column's centres.
static (int Worst, int Apart, int Unexplained) Compare(byte[] left, byte[] right, Vector2[] corners)
{
    var (worst, apart, unexplained) = (0, 0, 0);
    for (var pixel = 0; pixel < left.Length; pixel += 4)
    {
        var most = 0;
        for (var channel = pixel; channel < pixel + 3; channel++)
        {
            most = Math.Max(most, Math.Abs(left[channel] - right[channel]));
        }

        worst = Math.Max(worst, most);
        if (most > 2)
        {
            apart++;
            var (y, x) = Math.DivRem(pixel / 4, Swarm.Width);
            unexplained += OnEdgeWithinRounding(x, y, corners) ? 0 : 1;
        }
    }

    return (worst, apart, unexplained);
}

// Whether some sprite has an edge within a hundredth of a pixel of this pixel's centre, across the edge, and reaches the
// pixel along it.
static bool OnEdgeWithinRounding(int x, int y, Vector2[] corners)
{
    const float Rounding = 0.01f;
    var centre = new Vector2(x + 0.5f, y + 0.5f);
    foreach (var corner in corners)
    {
        var far = corner + Vector2.One * Swarm.Side;
        var alongX = centre.x >= corner.x - 1 && centre.x <= far.x + 1;
        var alongY = centre.y >= corner.y - 1 && centre.y <= far.y + 1;
        if ((alongX && (Math.Abs(corner.y - centre.y) < Rounding || Math.Abs(far.y - centre.y) < Rounding))
            || (alongY && (Math.Abs(corner.x - centre.x) < Rounding || Math.Abs(far.x - centre.x) < Rounding)))
        {
            return true;
        }
    }

    return false;
}
