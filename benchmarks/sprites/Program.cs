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

// A round holds only a few frames of each side, so on a busy machine the figure swings: single rounds read from 0.5 to 1.5 at a
// load of 30, so it takes the median of more rounds.
const int Rounds = 121;
Figure.Ratio("sprites-vs-raylib", DrawAndReadBack, peer.DrawFrame, rounds: Rounds, limit: Limit.AtMost(0.95));
CheckSamePicture("last");
Figure.Print("sprites-frame", Figure.Seconds(DrawAndReadBack) * 1000, "ms", limit: Limit.None);
Figure.Allocation("sprites-frame-alloc", DrawFrame, limit: Limit.AtMost(0));
return Figure.ExitCode(host.Failures.Count);

void DrawFrame() => Draw(readBack: false);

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
    // rounding; where an edge falls within a few thousandths of a pixel of a row of pixel centres, the rasteriser's snapping
    // of corners can take that row in on one side and leave it out on the other. In 400 frames checked, 12 had such rows,
    // of 3 to 13 pixels each; a sprite missing, misplaced or tinted otherwise differs in hundreds.
    const int EdgePixels = 2 * Swarm.Side;
    var (worst, apart) = Compare(DrawPicture(), peer.DrawPicture());
    if (worst > 2 && apart > EdgePixels)
    {
        throw new InvalidOperationException(
            $"The two sides drew different {which} swarms: {apart} pixels apart, by up to {worst}/255.");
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

// The largest difference of a channel, and how many pixels differ by more than two 255ths.
static (int Worst, int Apart) Compare(byte[] left, byte[] right)
{
    var (worst, apart) = (0, 0);
    for (var pixel = 0; pixel < left.Length; pixel += 4)
    {
        var most = 0;
        for (var channel = pixel; channel < pixel + 3; channel++)
        {
            most = Math.Max(most, Math.Abs(left[channel] - right[channel]));
        }

        (worst, apart) = (Math.Max(worst, most), apart + (most > 2 ? 1 : 0));
    }

    return (worst, apart);
}
