/*
 * Advances a velocity and a pressure texture through time by recording compute passes; the
 * processor itself works out only parameters and boundary tables. The constructor uploads the
 * tables, Initialize records the clearing of the textures, and Simulate may then be called for
 * each step. A step sends the velocity through boundary, advection, vortex, diffusion and
 * projection passes, swapping between m_Velocity and one temporary. Changes to the obstacles reach
 * the solver through a dirty flag, which makes the next step rebuild two rule textures from the
 * barrier.
 */
using Tarnel.Rendering;

namespace Tarnel;

/// <summary>
/// A 2D grid fluid solved on the graphics processor. Each step is recorded into the caller's command list as dispatches of
/// the kernels of a compute shader; the caller submits the list.
/// </summary>
public sealed class EulerianFluid : IDisposable
{
    private const string CoreResource = "EulerianFluid.compute";
    private const int LutEntries = 32;
    /// <summary>
    /// Bytes in one table entry: a Vector4 of four 4-byte floats.
    /// </summary>
    private const int LutStride = 16;
    /// <summary>
    /// Has to equal the thread group size in x and y that the kernels declare; otherwise the group
    /// counts cover too little or too much of the grid.
    /// </summary>
    private const int ThreadsPerGroup = 8;

    private static readonly TextureFormat m_VectorFormat = TextureFormat.RgHalf;
    private static readonly TextureFormat m_ValueFormat = TextureFormat.RHalf;
    /// <summary>
    /// The table entries hold only −1, 0 and 1, so a signed normalized format with 8 bits a channel
    /// stores them exactly.
    /// </summary>
    private static readonly TextureFormat m_BarrierLUTFormat = TextureFormat.Rgba8SNorm;
    private static readonly TextureFormat m_BarrierFormat = TextureFormat.R8;

    private readonly int m_Width;
    private readonly int m_Height;
    private readonly ComputeShader m_Core;
    private RenderTexture? m_Velocity;
    private RenderTexture? m_Pressure;
    private RenderTexture? m_Barrier;
    private GraphicsBuffer? m_VelocityBarrierLUT;
    private RenderTexture? m_VelocityBarrier;
    private GraphicsBuffer? m_PressureBarrierLUT;
    private RenderTexture? m_PressureBarrier;
    private QualityLevel m_Quality = QualityLevel.Medium;
    private float m_Viscosity = 0.001f;
    private float m_Curl = 0.95f;
    private float m_Vortex = 0.25f;
    private float m_Damping = 0.999f;
    /// <summary>
    /// Set by Initialize and UpdateBarrier and cleared by Simulate, so several changes between two
    /// steps cost one rebuild.
    /// </summary>
    private bool m_IsBarrierDirty;

    /// <summary>
    /// Both sides need at least 3 cells because Initialize makes the outermost ring solid, which at
    /// 3 leaves a single fluid cell across. The shader stays the caller's: Dispose does not release
    /// it.
    /// </summary>
    public EulerianFluid(int width, int height, ComputeShader core)
    {
        ArgumentNullException.ThrowIfNull(core);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 3);
        (m_Width, m_Height, m_Core) = (width, height, core);
        InitializeLUT();
    }

    /// <summary>The number of Jacobi double iterations of diffusion and of the pressure solve.</summary>
    public enum QualityLevel
    {
        /// <summary>
        /// The values are themselves the loop counts in SolveDiffusion and SolveProjection. Each
        /// turn makes two dispatches, so Medium costs 40 in each of the two solvers.
        /// </summary>
        Low = 10,
        Medium = 20,
        High = 40,
    }

    /// <summary>The kernels of the compute shader, by their index in it.</summary>
    public enum Kernel
    {
        /// <summary>
        /// Dispatch casts these values straight to kernel indices, counting from 0, so Pressure is
        /// 5. A member inserted in the middle would shift all later ones onto the wrong kernels.
        /// </summary>
        Advect,
        Curl,
        Vortex,
        Diffusion,
        Divergence,
        Pressure,
        Projection,
        UpdateBarrier,
        ApplyVelocityBarrier,
        ApplyPressureBarrier,
    }

    /// <summary>False on OpenGL ES 3, whose devices lack what the kernels need.</summary>
    public static bool IsSupported => GraphicsInfo.GraphicsType != GraphicsApi.OpenGLES3;

    public int Width => m_Width;

    public int Height => m_Height;

    /// <summary>The caller writes forces into it; null before <see cref="Initialize"/>.</summary>
    public RenderTexture? Velocity => m_Velocity;

    /// <summary>
    /// Null before Initialize. After a step it holds that step's solved pressure with the boundary
    /// rules applied; the next step overwrites it and does not start from it.
    /// </summary>
    public RenderTexture? Pressure => m_Pressure;

    /// <summary>The caller draws obstacles into it as 1, then calls <see cref="UpdateBarrier"/>.</summary>
    public RenderTexture? Barrier => m_Barrier;

    public QualityLevel Quality
    {
        get => m_Quality;
        set => m_Quality = value;
    }

    public float Viscosity
    {
        get => m_Viscosity;
        // The lower bound keeps the divisor of alpha in SolveDiffusion above zero.
        set => m_Viscosity = System.Math.Clamp(value, 1e-6f, 0.999999f);
    }

    public float Curl
    {
        get => m_Curl;
        // At 0, for this or for Vortex, Simulate leaves out the whole vortex stage, which also
        // changes the texture its last pass writes to.
        set => m_Curl = System.Math.Clamp(value, 0, 1);
    }

    public float Vortex
    {
        get => m_Vortex;
        set => m_Vortex = System.Math.Clamp(value, 0, 1);
    }

    public float Damping
    {
        get => m_Damping;
        // Reaches the Advect kernel as the third component of its parameters.
        set => m_Damping = System.Math.Clamp(value, 0.001f, 0.999f);
    }

    /// <summary>
    /// Rounds up so that a partly filled group still covers the last cells: 256 cells give 255 / 8
    /// + 1 = 32 groups, and 257 give 33.
    /// </summary>
    private Vector3Int Groups => new((m_Width - 1) / ThreadsPerGroup + 1, (m_Height - 1) / ThreadsPerGroup + 1, 1);

    /// <summary>The solver's own compute shader, which offers the kernels in the order of <see cref="Kernel"/>.</summary>
    public static ComputeShader LoadCore()
    {
        // GetManifestResourceStream returns null if the resource is not embedded under this exact
        // name, and the StreamReader constructor then throws.
        using var stream = typeof(EulerianFluid).Assembly.GetManifestResourceStream(CoreResource)!;
        using var reader = new StreamReader(stream);
        return ComputeShader.Parse(reader.ReadToEnd(), CoreResource);
    }

    /// <summary>Makes the textures, keeping those of the grid size, and clears them: still fluid inside a solid border.</summary>
    public void Initialize(CommandList command)
    {
        // Leaves the textures null, which makes Simulate return without recording anything.
        if (!IsSupported)
        {
            return;
        }

        Ensure(ref m_Velocity, m_VectorFormat, randomWrite: true, "velocity");
        Ensure(ref m_Pressure, m_ValueFormat, randomWrite: true, "pressure");
        // No random write here: the barrier is filled by drawing into it as a render target, and
        // the kernels only read it.
        Ensure(ref m_Barrier, m_BarrierFormat, randomWrite: false, "barrier");
        Ensure(ref m_VelocityBarrier, m_BarrierLUTFormat, randomWrite: true, "velocity barrier");
        Ensure(ref m_PressureBarrier, m_BarrierLUTFormat, randomWrite: true, "pressure barrier");

        var whole = new Rect(0, 0, m_Width, m_Height);
        // The two rule textures are not cleared, because the dirty flag set below has the first
        // step fill them before any pass reads them.
        foreach (var texture in (ReadOnlySpan<RenderTexture>)[m_Velocity!, m_Pressure!])
        {
            command.SetRenderTarget(texture);
            command.SetViewport(whole);
            command.ClearTarget(ClearFlags.Color, Color.Clear);
        }

        // Fills the whole barrier with 1, then clears all but the outer ring to 0; on an 8 by 8
        // grid the second clear covers 6 by 6 cells from (1, 1). It relies on clears keeping to
        // the viewport. Calling Initialize again therefore wipes obstacles drawn earlier, and they
        // must be drawn anew.
        command.SetRenderTarget(m_Barrier);
        command.SetViewport(whole);
        command.ClearTarget(ClearFlags.Color, new Color(1, 0, 0, 1));
        command.SetViewport(new Rect(1, 1, m_Width - 2, m_Height - 2));
        command.ClearTarget(ClearFlags.Color, Color.Clear);
        m_IsBarrierDirty = true;
    }

    /// <summary>Has the boundary rules made again before the next step; call it after drawing into the barrier.</summary>
    public void UpdateBarrier() => m_IsBarrierDirty = true;

    /// <summary>Records one step; nothing for a step below 1e-6 s or before <see cref="Initialize"/>.</summary>
    public void Simulate(CommandList command, float deltaTime)
    {
        if (deltaTime < 1e-6f || m_Velocity is null)
        {
            return;
        }

        command.BeginSample("EulerianFluid2D");
        // Taking the velocity's descriptor gives the temporary the same size, format and random
        // write access, so the two can trade places as source and target and be copied to each
        // other.
        command.GetTemporary(Constants.Temp0, m_Velocity.Descriptor);
        command.SetComputeFloatParam(m_Core, Constants.DeltaTimeId, deltaTime);
        // Cell size in x and y, then cell counts: a 256 by 128 grid gives (0.00390625, 0.0078125,
        // 256, 128).
        var resolution = new Vector4(1f / m_Width, 1f / m_Height, m_Width, m_Height);
        command.SetComputeVectorParam(m_Core, Constants.ResolutionId, resolution);
        if (m_IsBarrierDirty)
        {
            RefreshBarrier(command);
            // Cleared when the rebuild is recorded, not when it runs, so a command list that is
            // dropped without being submitted loses the rebuild.
            m_IsBarrierDirty = false;
        }

        // Every pass reads src and writes dst, and the swap after it makes the result the next
        // source. The first pass applies the boundary rules to whatever forces the caller has
        // written since the last step.
        var (src, dst) = ((RenderTarget)m_Velocity, Constants.Temp0);
        VelocityBarrier(command, src, dst);
        (src, dst) = (dst, src);
        SolveAdvect(command, src, dst);
        (src, dst) = (dst, src);
        if (m_Curl > 0 && m_Vortex > 0)
        {
            SolveVortex(command, src, dst);
            (src, dst) = (dst, src);
        }

        VelocityBarrier(command, src, dst);
        (src, dst) = (dst, src);
        SolveDiffusion(command, src, dst, deltaTime);
        (src, dst) = (dst, src);
        VelocityBarrier(command, src, dst);
        (src, dst) = (dst, src);
        SolveProjection(command, src, dst);
        // With the vortex stage there are seven passes and the last one writes Temp0, so the
        // result must be copied back. Without it there are six, and the result is already in
        // m_Velocity.
        if (dst != (RenderTarget)m_Velocity)
        {
            command.CopyTexture(dst, m_Velocity);
        }

        command.ReleaseTemporary(Constants.Temp0);
        command.EndSample("EulerianFluid2D");
    }

    /// <summary>Releases the textures and the boundary tables.</summary>
    public void Dispose()
    {
        // With the fields set to null, a later Simulate does nothing. Initialize could make the
        // textures again but not the tables, which only the constructor builds, so a disposed
        // instance is finished.
        ReadOnlySpan<RenderTexture?> textures = [m_Velocity, m_Pressure, m_Barrier, m_VelocityBarrier, m_PressureBarrier];
        foreach (var texture in textures)
        {
            Core.Destroy(texture);
        }

        m_VelocityBarrierLUT?.Dispose();
        m_PressureBarrierLUT?.Dispose();
        (m_Velocity, m_Pressure, m_Barrier, m_VelocityBarrier, m_PressureBarrier) = (null, null, null, null, null);
        (m_VelocityBarrierLUT, m_PressureBarrierLUT) = (null, null);
    }

    /// <summary>
    /// Builds both tables on the stack and uploads them once; later changes of the barrier alter
    /// the rule textures, not the tables.
    /// </summary>
    private void InitializeLUT()
    {
        Span<Vector4> velocity = stackalloc Vector4[LutEntries];
        Span<Vector4> pressure = stackalloc Vector4[LutEntries];
        velocity[..15].Fill(new Vector4(0, 0, 1, 1));
        pressure[..15].Fill(new Vector4(0, 0, 1, 1));
        // These 16 entries land at indices 16 to 31 and fill the span exactly; a longer list would
        // make CopyTo throw. The UpdateBarrier kernel receives the table as it stands, so the
        // order counts as much as the values.
        ReadOnlySpan<Vector4> solidVelocity =
        [
            new(0, 0, -1, -1), new(-1, 0, -1, -1), new(0, -1, -1, -1), new(-1, -1, -1, -1),
            new(1, 0, -1, -1), new(0, -1, -1, -1), new(1, -1, -1, -1), new(0, -1, -1, -1),
            new(0, 1, -1, -1), new(-1, 1, -1, -1), new(-1, 0, -1, -1), new(-1, 0, -1, -1),
            new(1, 1, -1, -1), new(0, 1, -1, -1), new(1, 0, -1, -1), new(0, 0, 0, 0),
        ];
        ReadOnlySpan<Vector4> solidPressure =
        [
            new(0, 0, 1, 1), new(-1, 0, -1, 0), new(0, -1, 0, -1), new(-1, 0, 0, -1),
            new(1, 0, 1, 0), new(0, 0, 0, 0), new(1, 0, 0, -1), new(0, -1, 0, -1),
            new(0, 1, 0, -1), new(-1, 0, 0, 1), new(0, 0, 0, 0), new(-1, 0, -1, 0),
            new(1, 0, 0, 1), new(0, 1, 0, 1), new(1, 0, 1, 0), new(0, 0, 0, 0),
        ];
        solidVelocity.CopyTo(velocity[16..]);
        solidPressure.CopyTo(pressure[16..]);
        m_VelocityBarrierLUT = new GraphicsBuffer(GraphicsBufferTarget.Structured, LutEntries, LutStride);
        m_VelocityBarrierLUT.SetData<Vector4>(velocity);
        m_PressureBarrierLUT = new GraphicsBuffer(GraphicsBufferTarget.Structured, LutEntries, LutStride);
        m_PressureBarrierLUT.SetData<Vector4>(pressure);
    }

    /// <summary>
    /// Reuses a texture that already has the grid size, so repeated calls to Initialize reset the
    /// fluid without allocating. Only the size is compared, not the format or the access.
    /// </summary>
    private void Ensure(ref RenderTexture? texture, TextureFormat format, bool randomWrite, string name)
    {
        if (texture is not null && (texture.Width != m_Width || texture.Height != m_Height))
        {
            Core.Destroy(texture);
            texture = null;
        }

        texture ??= new RenderTexture(new RenderTextureDescriptor(m_Width, m_Height, format) { RandomWrite = randomWrite })
        {
            Name = name,
            FilterMode = FilterMode.Point,
        };
    }

    private void Dispatch(CommandList command, Kernel kernel)
    {
        var groups = Groups;
        command.DispatchCompute(m_Core, (int)kernel, groups.x, groups.y, groups.z);
    }

    /// <summary>
    /// Bindings belong to one kernel, so a texture used by two kernels is bound for each. They last
    /// until replaced, which lets the solvers bind _Origin once before their loops.
    /// </summary>
    private void SetTexture(CommandList command, Kernel kernel, int id, RenderTargetId texture) =>
        command.SetComputeTextureParam(m_Core, (int)kernel, id, texture);

    private void RefreshBarrier(CommandList command)
    {
        command.BeginSample("refresh barrier");
        // Runs the same kernel twice over the same barrier, changing only the table and the
        // output, to get one rule texture for velocity and one for pressure.
        foreach (var (table, rules) in (ReadOnlySpan<(GraphicsBuffer?, RenderTexture?)>)
            [(m_VelocityBarrierLUT, m_VelocityBarrier), (m_PressureBarrierLUT, m_PressureBarrier)])
        {
            command.SetComputeBufferParam(m_Core, (int)Kernel.UpdateBarrier, Constants.LUTId, table!);
            SetTexture(command, Kernel.UpdateBarrier, Constants.InputId, m_Barrier);
            SetTexture(command, Kernel.UpdateBarrier, Constants.OutputId, rules);
            Dispatch(command, Kernel.UpdateBarrier);
        }

        command.EndSample("refresh barrier");
    }

    private void VelocityBarrier(CommandList command, RenderTarget src, RenderTarget dst) =>
        ApplyBarrier(command, "Velocity barrier", Kernel.ApplyVelocityBarrier, m_VelocityBarrier, src, dst);

    private void PressureBarrier(CommandList command, RenderTarget src, RenderTarget dst) =>
        ApplyBarrier(command, "Pressure barrier", Kernel.ApplyPressureBarrier, m_PressureBarrier, src, dst);

    /// <summary>
    /// Reads the field from src and writes the corrected one to dst, so the two must be different
    /// textures; the rules go in as _Origin.
    /// </summary>
    private void ApplyBarrier(
        CommandList command, string sample, Kernel kernel, RenderTexture? rules, RenderTarget src, RenderTarget dst)
    {
        command.BeginSample(sample);
        SetTexture(command, kernel, Constants.OriginId, rules);
        SetTexture(command, kernel, Constants.InputId, src);
        SetTexture(command, kernel, Constants.OutputId, dst);
        Dispatch(command, kernel);
        command.EndSample(sample);
    }

    private void SolveAdvect(CommandList command, RenderTarget src, RenderTarget dst)
    {
        command.BeginSample("Advect");
        // The longer axis gets the ratio of shorter to longer side and the other gets 1: 256 by
        // 128 gives (0.5, 1). The casts to float prevent an integer division that would give 0.
        var aspect = new Vector4(
            System.Math.Min((float)m_Height / m_Width, 1), System.Math.Min((float)m_Width / m_Height, 1), m_Damping, 0);
        command.SetComputeVectorParam(m_Core, Constants.AdvectParamsId, aspect);
        SetTexture(command, Kernel.Advect, Constants.InputId, src);
        SetTexture(command, Kernel.Advect, Constants.OutputId, dst);
        Dispatch(command, Kernel.Advect);
        command.EndSample("Advect");
    }

    /// <summary>
    /// Works in two passes: Curl writes a single-channel field from src, then Vortex reads that
    /// field together with the same src and writes the new velocity to dst.
    /// </summary>
    private void SolveVortex(CommandList command, RenderTarget src, RenderTarget dst)
    {
        command.BeginSample("Vortex");
        command.GetTemporary(
            Constants.LocalTemp0, new RenderTextureDescriptor(m_Width, m_Height, m_ValueFormat) { RandomWrite = true });
        command.SetComputeVectorParam(m_Core, Constants.CurlParamsId, new Vector4(m_Curl, 0, 0, 0));
        SetTexture(command, Kernel.Curl, Constants.InputId, src);
        SetTexture(command, Kernel.Curl, Constants.OutputId, Constants.LocalTemp0);
        Dispatch(command, Kernel.Curl);
        command.SetComputeVectorParam(m_Core, Constants.VortexParamsId, new Vector4(m_Vortex, 0, 0, 0));
        SetTexture(command, Kernel.Vortex, Constants.OriginId, Constants.LocalTemp0);
        SetTexture(command, Kernel.Vortex, Constants.InputId, src);
        SetTexture(command, Kernel.Vortex, Constants.OutputId, dst);
        Dispatch(command, Kernel.Vortex);
        // Released here because SolveDiffusion and SolveProjection request the same name again,
        // the former with another format.
        command.ReleaseTemporary(Constants.LocalTemp0);
        command.EndSample("Vortex");
    }

    private void SolveDiffusion(CommandList command, RenderTarget src, RenderTarget dst, float deltaTime)
    {
        command.BeginSample("Diffusion");
        command.GetTemporary(Constants.LocalTemp0, m_Velocity!.Descriptor);
        // The unsolved velocity serves as the first guess. src itself stays bound as _Origin, the
        // fixed right-hand side of every iteration, and so must not be written.
        command.CopyTexture(src, dst);
        var cell = 1f / System.Math.Min(m_Width, m_Height);
        // Usual Jacobi weights for implicit diffusion with four neighbours. On a 256 by 256 grid
        // with viscosity 0.001 and a step of 0.02 s, alpha is 0.0000152588 / 0.00002, about 0.763,
        // and the second weight is 1 / 4.763, about 0.21.
        var alpha = cell * cell / (m_Viscosity * deltaTime);
        command.SetComputeVectorParam(m_Core, Constants.DiffuseParamsId, new Vector4(alpha, 1 / (alpha + 4), 0, 0));
        SetTexture(command, Kernel.Diffusion, Constants.OriginId, src);
        // Two dispatches a turn, to the temporary and back, leave the newest result in dst
        // whatever the quality.
        for (var i = 0; i < (int)m_Quality; i++)
        {
            SetTexture(command, Kernel.Diffusion, Constants.InputId, dst);
            SetTexture(command, Kernel.Diffusion, Constants.OutputId, Constants.LocalTemp0);
            Dispatch(command, Kernel.Diffusion);
            SetTexture(command, Kernel.Diffusion, Constants.InputId, Constants.LocalTemp0);
            SetTexture(command, Kernel.Diffusion, Constants.OutputId, dst);
            Dispatch(command, Kernel.Diffusion);
        }

        command.ReleaseTemporary(Constants.LocalTemp0);
        command.EndSample("Diffusion");
    }

    private void SolveProjection(CommandList command, RenderTarget src, RenderTarget dst)
    {
        command.BeginSample("Projection");
        // Changes only the format to one channel, keeping the size and the random write access
        // that the kernels need for their outputs.
        var values = m_Velocity!.Descriptor with { ColorFormat = m_ValueFormat };
        command.GetTemporary(Constants.LocalTemp0, values);
        command.GetTemporary(Constants.LocalTemp1, values);
        SetTexture(command, Kernel.Divergence, Constants.InputId, src);
        SetTexture(command, Kernel.Divergence, Constants.OutputId, Constants.LocalTemp0);
        Dispatch(command, Kernel.Divergence);

        var cell = 1f / System.Math.Min(m_Width, m_Height);
        // Jacobi weights of the pressure equation: minus the squared cell size for the divergence,
        // and a quarter for the sum of four neighbours.
        command.SetComputeVectorParam(m_Core, Constants.PressureParamsId, new Vector4(-cell * cell, 0.25f, 0, 0));
        SetTexture(command, Kernel.Pressure, Constants.OriginId, Constants.LocalTemp0);
        // A new temporary has undefined contents, so it is cleared to give the iteration a first
        // guess of zero pressure.
        command.SetRenderTarget(Constants.LocalTemp1);
        command.SetViewport(new Rect(0, 0, m_Width, m_Height));
        command.ClearTarget(ClearFlags.Color, Color.Clear);
        for (var i = 0; i < (int)m_Quality; i++)
        {
            SetTexture(command, Kernel.Pressure, Constants.InputId, Constants.LocalTemp1);
            SetTexture(command, Kernel.Pressure, Constants.OutputId, m_Pressure);
            Dispatch(command, Kernel.Pressure);
            SetTexture(command, Kernel.Pressure, Constants.InputId, m_Pressure);
            SetTexture(command, Kernel.Pressure, Constants.OutputId, Constants.LocalTemp1);
            Dispatch(command, Kernel.Pressure);
        }

        // The loop ends with its result in LocalTemp1, so this pass both applies the boundary
        // rules and moves the result into m_Pressure, where the Projection kernel reads it.
        PressureBarrier(command, Constants.LocalTemp1, m_Pressure);
        SetTexture(command, Kernel.Projection, Constants.OriginId, m_Pressure);
        SetTexture(command, Kernel.Projection, Constants.InputId, src);
        SetTexture(command, Kernel.Projection, Constants.OutputId, dst);
        Dispatch(command, Kernel.Projection);
        command.ReleaseTemporary(Constants.LocalTemp0);
        command.ReleaseTemporary(Constants.LocalTemp1);
        command.EndSample("Projection");
    }

    /// <summary>The temporaries and property ids of the solver.</summary>
    public static class Constants
    {
        /// <summary>
        /// Held for the whole of Simulate, while the two local temporaries below live only within
        /// one solver stage; a stage must therefore not use this one for scratch data.
        /// </summary>
        public static readonly RenderTarget Temp0 = new("_FluidTemp0");
        public static readonly RenderTarget LocalTemp0 = new("_FluidLocalTemp0");
        public static readonly RenderTarget LocalTemp1 = new("_FluidLocalTemp1");

        /// <summary>
        /// These names have to match the shader's declarations exactly.
        /// </summary>
        public static readonly int AdvectParamsId = PropertyId.Of("_AdvectParams");
        public static readonly int DeltaTimeId = PropertyId.Of("_FluidDeltaTime");
        public static readonly int ResolutionId = PropertyId.Of("_FluidResolution");
        public static readonly int InputId = PropertyId.Of("_Input");
        public static readonly int OutputId = PropertyId.Of("_Output");
        /// <summary>
        /// The extra input, whose content depends on the kernel: boundary rules for the barrier
        /// kernels, curl for Vortex, the undiffused velocity for Diffusion, divergence for
        /// Pressure, and pressure for Projection.
        /// </summary>
        public static readonly int OriginId = PropertyId.Of("_Origin");
        public static readonly int DiffuseParamsId = PropertyId.Of("_DiffuseParams");
        public static readonly int PressureParamsId = PropertyId.Of("_PressureParams");
        public static readonly int LUTId = PropertyId.Of("_LUT");
        public static readonly int CurlParamsId = PropertyId.Of("_CurlParams");
        public static readonly int VortexParamsId = PropertyId.Of("_VortexParams");
    }
}
