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

using var peer = new RaylibPeer(picture.EncodePng());
// A round holds only a few frames of each side, so on a busy machine the figure swings: it takes the median of more rounds.
const int Rounds = 61;
Figure.Ratio("sprites-vs-raylib", DrawFrame, peer.DrawFrame, rounds: Rounds, limit: Limit.AtMost(0.95));
Figure.Print("sprites-frame", Figure.Seconds(DrawFrame) * 1000, "ms", limit: Limit.None);
Figure.Allocation("sprites-frame-alloc", DrawFrame, limit: Limit.AtMost(0));
return Figure.ExitCode(host.Failures.Count);

void DrawFrame()
{
    window.PollEvents();
    swarm.Move();
    for (var i = 0; i < transforms.Length; i++)
    {
        transforms[i].localPosition = swarm.Positions[i];
    }

    host.Step();
    window.Present();
}
