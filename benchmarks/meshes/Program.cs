using Lumwick.Platform;
using Orvu.Desktop;

using var host = new HeadlessHost();
using var window = new DesktopWindow("Meshes", Lines.Width, Lines.Height);
window.SetVerticalSync(false);

var body = new SkinnedBody();
body.CheckSame(body.SkinVector, "vector loop");
body.CheckSame(body.SkinBare, "plain loop");

// The skinning runs on this thread alone and waits for no device, so it is timed by the thread's processor time, which other
// programs' turns on a busy machine do not add to.
Figure.Ratio("skinning-vs-bare", body.Skin, body.SkinVector, limit: Limit.AtMost(1.1), clock: Clock.ThisThread);
Figure.Ratio("skinning-vs-scalar", body.Skin, body.SkinBare, limit: Limit.None, clock: Clock.ThisThread);

var lines = new Lines();
Figure.Allocation("lines-frame-alloc", () =>
{
    window.PollEvents();
    lines.Move();
    host.Step();
    window.Present();
}, limit: Limit.AtMost(0));

return Figure.ExitCode(host.Failures.Count);
