/*
 * Runs the 2D fluid simulation on a real offscreen device and checks the flow, the barrier and the
 * number of compute dispatches. Other tests use a headless host to check the copies recorded, an
 * unsupported interface and the clamping of settings. The fluid only records into a command list,
 * so Run must execute that list before textures are read or drawn to. Velocity and barrier pixels
 * are read back as arrays indexed by y * Side + x.
 */
using Tarnel.Rendering;


namespace Tarnel.Tests.Physics;

public sealed class EulerianFluidTests
{
    private const int Side = 128;
    private const float Step = 1 / 60f;
    private const float DiscRadius = 12;
    /// <summary>
    /// Centre and radius are in cells, so the disc spans x from 68 to 92.
    /// </summary>
    private static readonly Vector2 DiscCentre = new(80, 64);

    [Fact]
    public void A_pushed_fluid_flows_round_a_solid_disc_and_loses_its_divergence()
    {
        using var screen = new OffscreenHost(160, 90);
        var recorder = RecordingDevice.Attach();
        using var fluid = new EulerianFluid(Side, Side, EulerianFluid.LoadCore());
        using var commands = CommandList.Rent("fluid");
        fluid.Initialize(commands);
        // Initialize only records its work, so it is executed before the barrier and velocity are
        // painted directly.
        Run(commands);
        var disc = $"distance(uv * {Side}.0, vec2({DiscCentre.x}, {DiscCentre.y})) > {DiscRadius}.0";
        Draw(fluid.Barrier!, $"if ({disc}) discard; outColor = vec4(1);");
        // The push covers uv 0.2 to 0.4 across, about cells 26 to 51, and points mainly right,
        // towards the disc.
        Draw(fluid.Velocity!, "if (abs(uv.x - 0.3) > 0.1 || abs(uv.y - 0.5) > 0.1) discard; outColor = vec4(2, 0.5, 0, 0);");
        // The barrier has just been repainted, so the fluid is told to take it up before the first
        // step.
        fluid.UpdateBarrier();

        var dispatches = new List<int>();
        var divergences = new List<float>();
        for (var step = 0; step < 60; step++)
        {
            // Clearing the record each time makes the count below that of a single step.
            recorder.ClearCalls();
            fluid.Simulate(commands, Step);
            Run(commands);
            dispatches.Add(recorder.Count("dispatch"));
            divergences.Add(MeanDivergence(ReadVelocity(fluid)));
        }

        // The first step needs two dispatches more than those that follow.
        Assert.Equal([91, 89, 89], dispatches.Take(3));
        Assert.True(divergences[^1] < divergences[0], $"The divergence went from {divergences[0]} to {divergences[^1]}.");

        var velocity = ReadVelocity(fluid);
        // Cell (64, 64) lies between the push's right edge and the disc, so it moves only if the
        // flow has carried that far.
        Assert.True(velocity[64 * Side + 64].x > 0.01f, "The push did not reach the middle.");
        var barrier = Graphics.ReadPixels(fluid.Barrier!, format: TextureFormat.R8).EditPixels<byte>();
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "fluid-velocity.png"), Picture(velocity, barrier));
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var fromDisc = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), DiscCentre);
                // Solid cells are the outermost ring and the disc. Distances are taken from cell
                // centres, hence the added half.
                var isSolid = x is 0 or Side - 1 || y is 0 or Side - 1 || fromDisc < DiscRadius - 0.5f;
                // Cells within half a cell of the rim are not judged, since rasterising may put
                // them on either side.
                if (isSolid || fromDisc > DiscRadius + 0.5f)
                {
                    Assert.Equal(isSolid ? byte.MaxValue : 0, barrier[y * Side + x]);
                }

                if (fromDisc < DiscRadius - 2)
                {
                    Assert.Equal(Vector2.Zero, velocity[y * Side + x]);
                }
            }
        }

        // Without curl the step drops two dispatches, from 89 to 87.
        fluid.Curl = 0;
        recorder.ClearCalls();
        fluid.Simulate(commands, Step);
        Run(commands);
        Assert.Equal(87, recorder.Count("dispatch"));
        Assert.Equal(1, recorder.Count("begin EulerianFluid2D"));
        Assert.Empty(screen.Host.Failures);
    }

    [Fact]
    public void The_vortex_stage_ends_in_the_temporary_and_is_copied_back_once()
    {
        using var host = new HeadlessHost();
        var recorder = RecordingDevice.Attach();
        // The shader has one empty kernel, so no fluid is computed; only the recorded commands
        // matter here.
        using var fluid = new EulerianFluid(16, 8, ComputeShader.Parse("#kernel Advect\nvoid main() { }", "empty.compute"));
        using var commands = CommandList.Rent("fluid");
        // Before Initialize, a step must record nothing at all.
        fluid.Simulate(commands, Step);
        Assert.Equal(0, commands.Count);

        fluid.Initialize(commands);
        // A first, tiny step is run and its calls cleared, so that work done only once stays out
        // of the lists compared below.
        fluid.Simulate(commands, 1e-7f);
        Run(commands);
        recorder.ClearCalls();
        // With curl on, _FluidTemp0 is copied ahead of velocity; with curl at zero only the
        // velocity copy remains.
        foreach (var (curl, copies) in new[] { (0.5f, "_FluidTemp0 velocity"), (0f, "velocity") })
        {
            fluid.Curl = curl;
            fluid.Simulate(commands, Step);
            Run(commands);
            var copied = recorder.Calls
                .Where(call => call.StartsWith("copy ", StringComparison.Ordinal))
                .Select(call => call["copy ".Length..]);
            Assert.Equal(copies, string.Join(' ', copied));
            recorder.ClearCalls();
        }
    }

    [Fact]
    public void On_OpenGL_ES_3_nothing_is_made_or_recorded()
    {
        using var host = new HeadlessHost();
        // The capabilities are replaced before the fluid is made, so it sees the unsupported
        // interface from the start.
        GraphicsInfo.Describe(new DeviceCapabilities { Api = GraphicsApi.OpenGLES3 });
        using var fluid = new EulerianFluid(8, 8, ComputeShader.Parse("", "empty.compute"));
        using var commands = CommandList.Rent("fluid");
        fluid.Initialize(commands);
        fluid.Simulate(commands, Step);
        Assert.Equal((0, null), (commands.Count, fluid.Velocity));
    }

    /// <summary>
    /// Damping stays within 0.001 and 0.999 and viscosity within 1e-6 and 0.999999, so neither
    /// reaches 0 or 1. The rows also pin an upper limit of 1 for curl and a lower limit of 0 for
    /// vortex.
    /// </summary>
    [Theory]
    [InlineData(nameof(EulerianFluid.Damping), 1f, 0.999f)]
    [InlineData(nameof(EulerianFluid.Damping), 0f, 0.001f)]
    [InlineData(nameof(EulerianFluid.Viscosity), 0f, 1e-6f)]
    [InlineData(nameof(EulerianFluid.Viscosity), 1f, 0.999999f)]
    [InlineData(nameof(EulerianFluid.Curl), 2f, 1f)]
    [InlineData(nameof(EulerianFluid.Vortex), -1f, 0f)]
    public void Settings_are_clamped(string setting, float given, float stored)
    {
        using var host = new HeadlessHost();
        using var fluid = new EulerianFluid(8, 8, ComputeShader.Parse("", "empty.compute"));
        var property = typeof(EulerianFluid).GetProperty(setting)!;
        property.SetValue(fluid, given);
        Assert.Equal(stored, (float)property.GetValue(fluid)!);
    }

    private static void Run(CommandList commands)
    {
        Graphics.Execute(commands);
        // The list is reused, so without clearing it the next run would repeat these commands.
        commands.Clear();
    }

    /// <summary>
    /// The body is the fragment shader's main. Discarded fragments write nothing, so only the
    /// intended shape is painted.
    /// </summary>
    private static void Draw(RenderTexture target, string body) => Graphics.Blit(
        Texture2D.White,
        target,
        new Material(Shader.Parse($"#include \"Blit.glsl\"\n#fragment\nvoid main() {{ {body} }}", "draw.shader")));

    private static Vector2[] ReadVelocity(EulerianFluid fluid)
    {
        var picture = Graphics.ReadPixels(fluid.Velocity!, format: TextureFormat.RgFloat);
        return picture.EditPixels<Vector2>().ToArray();
    }

    /// <summary>For the eye: the velocity as red and green about grey, scaled to the fastest cell; solid cells blue.</summary>
    private static byte[] Picture(Vector2[] velocity, ReadOnlySpan<byte> barrier)
    {
        var fastest = velocity.Max(cell => cell.Magnitude);
        var picture = new Texture2D(Side, Side);
        for (var i = 0; i < velocity.Length; i++)
        {
            // Dividing by twice the top speed keeps each component within ±0.5 before the shift. A
            // still cell is 0.5, and the fastest cell, if it points right, has a red of 1.
            var shown = velocity[i] / (2 * fastest) + new Vector2(0.5f, 0.5f);
            picture.SetPixel(i % Side, i / Side, new Color(shown.x, shown.y, barrier[i] == 0 ? 0.5f : 1));
        }

        return picture.EncodePng();
    }

    /// <summary>The mean size of the central-difference divergence over the inner cells, in cells.</summary>
    private static float MeanDivergence(Vector2[] velocity)
    {
        var (sum, count) = (0.0, 0);
        // The margin of two keeps each neighbour off the solid outer ring: the lowest read is at 1
        // and the highest at Side - 2.
        for (var y = 2; y < Side - 2; y++)
        {
            for (var x = 2; x < Side - 2; x++)
            {
                // Cells in and next to the disc are left out, because differences taken across its
                // rim would mix in solid cells.
                if (Vector2.Distance(new Vector2(x, y), DiscCentre) < DiscRadius + 2)
                {
                    continue;
                }

                var dx = velocity[y * Side + x + 1].x - velocity[y * Side + x - 1].x;
                // Each difference spans two cells, which is why the sum below is halved.
                var dy = velocity[(y + 1) * Side + x].y - velocity[(y - 1) * Side + x].y;
                (sum, count) = (sum + System.Math.Abs(dx + dy) / 2, count + 1);
            }
        }

        return (float)(sum / count);
    }
}
