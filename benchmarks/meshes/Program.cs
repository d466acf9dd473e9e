using Lumwick.Platform;
using Orvu.Desktop;

using var host = new HeadlessHost();
using var window = new DesktopWindow("Meshes", Lines.Width, Lines.Height);
window.SetVerticalSync(false);

var body = new SkinnedBody();
Figure.Ratio("skinning-vs-bare", body.Skin, body.SkinBare);
body.CheckSame();

var lines = new Lines();
Figure.Allocation("lines-frame-alloc", () =>
{
    window.PollEvents();
    lines.Move();
    host.Step();
    window.Present();
});

return host.Failures.Count;
