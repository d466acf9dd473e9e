using Lumwick.Platform;
using Orvu.Desktop;
using Tarnel.Rendering;
using Tarnel.Rendering.Tests;

// Each side runs its passes between the same two 1280x720 targets, each pass reading the one that the pass before wrote,
// and ends its action by reading one pixel back, so that the driver has finished the work.
const int Width = 1280;
const int Height = 720;

using var host = new HeadlessHost();
using var window = new DesktopWindow("Post", 1920, 1280, offscreen: true);
Screen.Resize(Width, Height);
using var graphics = new EngineGraphics();
var descriptor = new RenderTextureDescriptor(Width, Height, TextureFormat.Rgba8);
RenderTexture[] targets = [new(descriptor) { Name = "a" }, new(descriptor) { Name = "b" }];
var copy = new Material(TarnelShaders.Find("Hidden/Tarnel/Copy Color")!);
var source = PropertyId.Of("_SourceTexture");
var turn = 0;

var chain = new IImageProcessing[] { new ToneMapping(), new FastApproximateAntiAliasing(), new Vignette { Intensity = 0.4f } };
var bloom = new IImageProcessing[] { new Bloom { Interations = 4, Threshold = 0.6f, Intensity = 1 } };
foreach (var effect in chain.Concat(bloom))
{
    if (!effect.Initialize(graphics))
    {
        throw new InvalidOperationException($"{effect.GetType().Name} found no shader.");
    }
}

CheckCopy();
CheckEffects();

// A round holds only three calls of the chain, and on a busy machine single rounds read from 9 to 13, so the chain takes the
// median of more rounds.
// The software rasteriser draws each pass on threads of its own, beside this one on an idle machine and after a wait for a
// turn on a busy one, and the read-back that ends each action waits for them. The copy is little pixel work beside those
// waits, so a busy machine first stretches it more than the effects: by the wall clock the chain read 9.03 to 9.46 at loads of 0
// to 8 and 7.03 to 11.79 on busy machines, the glow 8.61 to 8.74 and 6.34 to 7.77. The processor time of the whole process
// counts the driver's work on every thread and none of the waits: the chain read 12.87 to 13.12 at loads of 7 to 24 and 13.14
// beside fifteen busy loops, the glow 6.82 to 6.84 and 6.93. The chain's passes are pixel work spread over the rasteriser's
// threads, which the wall clock sees in parallel and the processor time adds up, hence its higher reading. The wall figures
// stay the guards, as what a frame waits for. On a machine held ten times over (fifteen busy loops beside others' work, at
// loads of 140 to 170) the rasteriser's threads also pay for their turns: the chain read 11.79 to 14.07 by the wall clock and
// 14.42 to 16.38 by the process's time, the glow 6.59 to 7.22 and 6.66 to 7.22; at a load of 110 the chain read 14.0 and
// 18.0. So the chain's processor figure is kept to be read beside its guard and fails nothing.
const int ChainRounds = 61;
const string Waits = "the wall clock counts the waits for the rasteriser's threads, which a busy machine stretches unevenly "
    + "between the sides";
Figure.Ratio(
    "post-chain-vs-copy", () => Run(chain), Copy, rounds: ChainRounds, limit: Limit.AtMost(12, because: Waits),
    alongside: [("post-chain-vs-copy-process-cpu", Clock.Process, Limit.None)]);
Figure.Ratio(
    "bloom-vs-copy", () => Run(bloom), Copy, limit: Limit.AtMost(15, because: Waits),
    alongside: [("bloom-vs-copy-process-cpu", Clock.Process, Limit.AtMost(15))]);

// A quiet frame of the test pipeline's sample scene with the chain on, at a small size: what it allocates does not depend
// on the size.
Screen.Resize(160, 90);
var camera = SampleScene.Build().Node.AddComponent<EngineCamera>();
var group = new ImageProcessorGroup();
group.CreateProcessor(typeof(ToneMapping));
group.CreateProcessor(typeof(FastApproximateAntiAliasing));
((Vignette)group.CreateProcessor(typeof(Vignette))!).Intensity = 0.4f;
(camera.ReadableBuffer, camera.PostProcessing) = (true, group);
var asset = new TestPipelineAsset();
asset.Passes.Add(new TarnelPostProcessingPass<TestContext> { ProfilerTag = "Post Processing" });
Graphics.PipelineAsset = asset;
host.Step(4);
Figure.Allocation("post-frame-alloc", () => host.Step(), limit: Limit.AtMost(0));
return Figure.ExitCode(host.Failures.Count);

void Run(IImageProcessing[] effects)
{
    foreach (var effect in effects)
    {
        effect.Execute(graphics, targets[turn % 2], targets[(turn + 1) % 2], descriptor);
        turn++;
    }

    graphics.Submit();
    Graphics.ReadPixels(targets[turn % 2], new RectInt(0, 0, 1, 1)).DestroyNow();
}

void Copy()
{
    graphics.SetRenderTarget(
        targets[(turn + 1) % 2], RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store, RenderBufferLoadAction.DontCare,
        RenderBufferStoreAction.DontCare);
    graphics.SetViewport(new Rect(0, 0, Width, Height));
    graphics.SetGlobalTexture(source, targets[turn % 2]);
    graphics.DrawFullScreen(copy, 0);
    turn++;
    graphics.Submit();
    Graphics.ReadPixels(targets[turn % 2], new RectInt(0, 0, 1, 1)).DestroyNow();
}

// A dark picture with a bright square in its middle and a hard diagonal edge across its lower left.
void Paint()
{
    var picture = new Texture2D(Width, Height);
    var pixels = new Color32[Width * Height];
    for (var y = 0; y < Height; y++)
    {
        for (var x = 0; x < Width; x++)
        {
            var square = Math.Abs(x - Width / 2) < 60 && Math.Abs(y - Height / 2) < 60;
            pixels[y * Width + x] = square || y < x / 3 - 100 ? new Color32(230, 230, 230, 255) : new Color32(40, 40, 40, 255);
        }
    }

    picture.SetPixels(pixels);
    turn = 0;
    graphics.Blit(picture, targets[0]);
    graphics.Submit();
}

// The peer carries the picture through unchanged.
void CheckCopy()
{
    Paint();
    var before = Graphics.ReadPixels(targets[0]).GetPixels();
    Copy();
    Copy();
    Copy();
    var after = Graphics.ReadPixels(targets[turn % 2]).GetPixels();
    if (!before.AsSpan().SequenceEqual(after))
    {
        throw new InvalidOperationException("The copy pass changed the picture.");
    }
}

// The subjects do their work: the vignette darkens a corner, the glow reaches beside the square.
void CheckEffects()
{
    Paint();
    Run(chain);
    var corner = Graphics.ReadPixels(targets[turn % 2], new RectInt(Width - 1, Height - 1, 1, 1)).GetPixel(0, 0);
    Paint();
    Run(bloom);
    var beside = Graphics.ReadPixels(targets[turn % 2], new RectInt(Width / 2 + 70, Height / 2, 1, 1)).GetPixel(0, 0);
    if (corner.r > 0.1f || beside.r < 0.2f)
    {
        throw new InvalidOperationException($"The effects did not do their work: corner {corner}, beside the square {beside}.");
    }
}
