using Lumwick.Platform;
using Orvu.Desktop;
using Tarnel;

// Both sides end each action by reading one pixel back, so that the driver has finished the work.
const int Side = 256;
const float Step = 1 / 60f;

using var host = new HeadlessHost();
using var window = new DesktopWindow("Gpu", 64, 64, offscreen: true);
using var fluid = new EulerianFluid(Side, Side, EulerianFluid.LoadCore());
using var commands = CommandList.Rent("bench");
fluid.Initialize(commands);
RunCommands();

// The software rasteriser runs each dispatch on threads of its own, beside this one on an idle machine and after a wait for a
// turn on a busy one, and each read-back waits for them: by the wall clock the pair read 1.15 to 1.19 at loads of 0 to 8,
// 1.17 to 1.61 at 16 to 19, 1.48 to 1.77 beside three other runs and fifteen busy loops, 1.42 to 1.89 beside fifteen busy
// loops at loads of 86 to 120. The processor time of the whole process counts the driver's work on every thread and none of
// those waits: it read 1.37 at a load of 2, 1.38 to 1.51 at 16 to 19, 1.59 to 1.69 at 86 to 120, where the rasteriser's
// threads also pay for their turns. The wall figure stays the guard, as what an app waits for.
var copy = new CopyChain(Side, dispatches: 89);
copy.Check();
Figure.Ratio(
    "fluid-step-vs-copy-kernel", () => ReadOnePixel(StepFluid()), () => ReadOnePixel(copy.Run(commands)),
    limit: Limit.AtMost(
        3, because: "the wall clock counts the waits for the rasteriser's threads, which a busy machine stretches unevenly "
            + "between the sides"),
    alongside: [("fluid-step-vs-copy-kernel-process-cpu", Clock.Process, Limit.AtMost(3))]);
Figure.Allocation("gpu-record-alloc", () => StepFluid(), limit: Limit.AtMost(0));
return Figure.ExitCode(host.Failures.Count);

RenderTexture StepFluid()
{
    fluid.Simulate(commands, Step);
    RunCommands();
    return fluid.Velocity!;
}

void RunCommands()
{
    Graphics.Execute(commands);
    commands.Clear();
}

static void ReadOnePixel(RenderTexture target) =>
    Graphics.ReadPixels(target, new RectInt(0, 0, 1, 1), TextureFormat.RgFloat).DestroyNow();

/// <summary>The peer: a one-line kernel that copies a grid of the fluid's format, back and forth between two textures.</summary>
internal sealed class CopyChain
{
    private static readonly PropertyId Input = "_Input";
    private static readonly PropertyId Output = "_Output";

    private readonly ComputeShader _shader = ComputeShader.Parse("""
        #kernel Copy
        layout(local_size_x = 8, local_size_y = 8) in;
        uniform sampler2D _Input;
        layout(rg16f) uniform writeonly image2D _Output;
        void main() { ivec2 p = ivec2(gl_GlobalInvocationID.xy); imageStore(_Output, p, texelFetch(_Input, p, 0)); }
        """, "copy.compute");

    private readonly RenderTexture[] _textures;
    private readonly int _side;
    private readonly int _dispatches;

    public CopyChain(int side, int dispatches)
    {
        (_side, _dispatches) = (side, dispatches);
        var descriptor = new RenderTextureDescriptor(side, side, TextureFormat.RgHalf) { RandomWrite = true };
        _textures = [new RenderTexture(descriptor) { Name = "a" }, new RenderTexture(descriptor) { Name = "b" }];
    }

    /// <summary>Copies from one texture to the other and back, ending in the second for an odd count.</summary>
    public RenderTexture Run(CommandList commands)
    {
        var groups = (_side - 1) / 8 + 1;
        for (var i = 0; i < _dispatches; i++)
        {
            commands.SetComputeTextureParam(_shader, 0, Input, _textures[i % 2]);
            commands.SetComputeTextureParam(_shader, 0, Output, _textures[(i + 1) % 2]);
            commands.DispatchCompute(_shader, 0, groups, groups, 1);
        }

        Graphics.Execute(commands);
        commands.Clear();
        return _textures[_dispatches % 2];
    }

    /// <summary>Fails unless the chain carries a picture through unchanged.</summary>
    public void Check()
    {
        using var commands = CommandList.Rent("check");
        commands.SetRenderTarget(_textures[0]);
        commands.ClearTarget(ClearFlags.Color, new Color(0.25f, -2, 0, 0));
        var result = Graphics.ReadPixels(Run(commands), new RectInt(_side - 1, _side - 1, 1, 1), TextureFormat.RgFloat);
        if (result.GetPixel(0, 0) is not { r: 0.25f, g: -2 })
        {
            throw new InvalidOperationException($"The copy chain gave {result.GetPixel(0, 0)}.");
        }

        result.DestroyNow();
    }
}
