using Lumwick.Platform;

using var host = new HeadlessHost();

var body = new SkinnedBody();
Figure.Ratio("skinning-vs-bare", body.Skin, body.SkinBare);
body.CheckSame();

return host.Failures.Count;
