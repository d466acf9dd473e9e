/*
 * Paints a brush image into named textures by way of a texture that stores, for each texel, the
 * object-space point of the mesh shown there. Initialisation must come first: it uploads the mesh,
 * fills the position texture from the baked asset or region by region with a kernel, then reduces
 * it to minimum and maximum points per tile and sets the state to COMMON. Draw turns the projector
 * into a matrix and clip planes, optionally rasterises a depth texture, marks tiles against the
 * planes, and runs a pixel kernel over the target. Alloc, Free, Peek, Read, Write and
 * ClearRenderTarget share the dictionary of textures from which Draw takes its brush and target.
 * Dispose releases what was built and returns to NONE, after which the size can change again.
 */
using System.Collections;
using System.Runtime.InteropServices;
using JQV;

namespace Tarnel.Rendering;

/// <summary>
/// Paints brush images onto a mesh's texture with compute kernels alone: every texel of the texture knows the object-space point
/// of the mesh that it shows, and a paint blends the brush into the texels whose points a virtual projector sees.
/// </summary>
public sealed class HWRasterPainter : SceneBehaviour
{
    /// <summary>
    /// Texels along one side of a thread group, and also of one tile in the bounds and clip
    /// textures. Draw relies on the two being equal: it dispatches one pixel group for each clip
    /// texel.
    /// </summary>
    private const int Group = 8;
    /// <summary>
    /// Elements handled by one group of the kernels that run along a buffer: 64 vertices take one
    /// group, 65 take two.
    /// </summary>
    private const int LinearGroup = 64;
    /// <summary>
    /// Distance of the projector's near plane. ComputeMatrix adds it to the clip distance to get
    /// the far plane, so the depth between both planes stays equal to the clip distance.
    /// </summary>
    private const float Near = 0.03f;
    /// <summary>
    /// Bytes in three 32-bit floats, the layout of vertex positions, projected positions and
    /// full-precision baked records.
    /// </summary>
    private const int PositionStride = 12;
    private const int AreaStride = 16;
    /// <summary>
    /// Bytes in three 16-bit floats, a baked record at low precision.
    /// </summary>
    private const int HalfRecord = 6;
    /// <summary>
    /// Limits a stepped initialisation to 8 x 8 = 64 regions, and so to 64 steps of precomputing.
    /// </summary>
    private const int MaximumLevel = 8;

    /// <summary>
    /// The first name is the outer sample around a painter's command list; callers pass one of the
    /// others as the inner sample.
    /// </summary>
    private static readonly string[] SamplerNames = ["HWRasterPainter", "Draw", "Initialize", "ClearRenderTarget", "Read",
        "Write"];
    /// <summary>
    /// Null while profiling is off. Being static, it switches the samples for all painters
    /// together.
    /// </summary>
    private static string[]? _samplers;

    static HWRasterPainter() => Engine.Stopped += CloseProfiler;

    [Authored] private ComputeShader? m_Core;
    [Authored] private TextAsset? m_Asset;
    /// <summary>
    /// Describes how the asset was baked rather than how positions are held on the GPU, where they
    /// are 32-bit floats either way.
    /// </summary>
    [Authored] private bool m_LowPrecision = true;
    /// <summary>
    /// Kept with the indices after initialisation, because a draw with depth projects the vertices
    /// again for its own projector.
    /// </summary>
    private GraphicsBuffer? m_RawPositions;
    private GraphicsBuffer? m_RawIndices;
    [Authored] private int m_Width = 64;
    [Authored] private int m_Height = 64;
    [Authored] private Mesh? m_Mesh;
    [Authored] private int m_Channel;
    [Authored] private float m_DepthBias = 0.001f;
    [Authored] private bool m_UseDepth;
    [Authored] private Color m_BaseColor = new(1, 1, 1, 1);
    [Authored] private bool m_SingleChannel;
    private States m_State;
    /// <summary>
    /// The running initialisation, held so that a restart or Dispose can stop it; null again once
    /// it has finished.
    /// </summary>
    private Routine? m_Initializer;
    /// <summary>
    /// Needed just while the positions are computed. An initialisation stopped halfway leaves it
    /// here, and the next one reuses it if the count still fits.
    /// </summary>
    private GraphicsBuffer? m_RawUVs;
    private RenderTexture? m_Positions;
    /// <summary>
    /// One texel for a tile of 8 x 8 grid texels, like the maximum: a 64 x 64 grid gives 8 x 8
    /// bounds.
    /// </summary>
    private RenderTexture? m_MinimumPositions;
    private RenderTexture? m_MaximumPositions;
    private readonly Dictionary<string, RenderTexture> m_Targets = [];
    /// <summary>
    /// Depth textures by brush name, made by the first draw with depth and kept for later ones with
    /// the same brush.
    /// </summary>
    private readonly Dictionary<string, RenderTexture> m_Depths = [];

    /// <summary>Where the painter is: without positions, computing them, or ready to paint.</summary>
    public enum States
    {
        NONE = 0,
        INITIALIZING = 1,
        COMMON = 2,
    }

    /// <summary>The kernels of the compute shader, by index.</summary>
    public enum Kernel
    {
        /// <summary>
        /// The values are passed straight to the dispatches as kernel indices, so they must follow
        /// the order of the kernels in the compute shader.
        /// </summary>
        Load = 0,
        Save = 1,
        ClearColor = 2,
        CopyColor = 3,
        Precompute = 4,
        PositionProjection = 5,
        RasterArea = 6,
        Rasterize = 7,
        PixelProgram = 8,
        FastPixelProgram = 9,
        ComputeBounds = 10,
        Clip = 11,
    }

    /// <summary>Whether the device runs compute kernels and copies textures.</summary>
    public static bool IsSupported => GraphicsInfo.SupportsComputeShaders && GraphicsInfo.SupportedCopyTexture;

    public ComputeShader? Core { get => m_Core; set => m_Core = value; }

    public Color BaseColor { get => m_BaseColor; set => m_BaseColor = value; }

    public bool SingleChannel { get => m_SingleChannel; set => m_SingleChannel = value; }

    public float DepthBias { get => m_DepthBias; set => m_DepthBias = value; }

    public bool UseDepth { get => m_UseDepth; set => m_UseDepth = value; }

    /// <summary>The texel grid's width, which can change only before initialisation.</summary>
    /// <exception cref="InvalidOperationException">The painter has been initialised.</exception>
    public int Width
    {
        get => m_Width;
        // The position texture, the bounds and the check on Draw's target all rest on this size,
        // so it is locked from the start of initialisation until Dispose.
        set => m_Width = m_State == States.NONE ? value : throw new InvalidOperationException("不允许在初始化后修改 Width");
    }

    /// <exception cref="InvalidOperationException">The painter has been initialised.</exception>
    public int Height
    {
        get => m_Height;
        set => m_Height = m_State == States.NONE ? value : throw new InvalidOperationException("不允许在初始化后修改 Height");
    }

    public bool LowPrecision => m_LowPrecision;

    public Mesh? Mesh => m_Mesh;

    public int Channel => m_Channel;

    public States State => m_State;

    /// <summary>Whether the asset holds one position record for every texel, of the stored precision.</summary>
    public bool IsBaked => m_Asset is { } asset && asset.Bytes.Length == (long)m_Width * m_Height * RecordSize;

    /// <summary>The object-space point of each texel, w = 1 where a triangle covers it; for tests and baking.</summary>
    internal RenderTexture? Positions => m_Positions;

    internal TextAsset? Asset { get => m_Asset; set => m_Asset = value; }

    /// <summary>Sets what the scene would author: the mesh and its UV channel.</summary>
    internal void Use(Mesh mesh, int channel = 0) => (m_Mesh, m_Channel) = (mesh, channel);

    /// <summary>
    /// Bytes per texel in the asset. A 64 x 64 grid must therefore hold exactly 4096 x 6 = 24,576
    /// bytes at low precision, or 49,152 otherwise, to count as baked.
    /// </summary>
    private int RecordSize => m_LowPrecision ? HalfRecord : PositionStride;

    /// <summary>Makes the profiling samplers that wrap the painter's command lists.</summary>
    public static void OpenProfiler() => _samplers = SamplerNames;

    public static void CloseProfiler() => _samplers = null;

    /// <summary>Runs the whole initialisation at once.</summary>
    public void Initialize()
    {
        // One region and no callback. Draining the iterator in a loop ignores its pauses, so the
        // painter is ready on return.
        var steps = InitializeAsync(1, null);
        while (steps.MoveNext())
        {
        }
    }

    /// <summary>
    /// Starts the initialisation: its first step runs now and one more every frame; the callback runs at its end.
    /// </summary>
    public void Initialize(int level, Action? callback)
    {
        // Stopping the earlier run first keeps two routines from filling the same position texture
        // and buffers.
        m_Initializer?.Stop();
        m_Initializer = StartRoutine(InitializeAsync(level, callback));
    }

    /// <summary>
    /// The initialisation as steps, not started: level x level regions of the grid, one a step, then the bounds.
    /// </summary>
    public IEnumerator InitializeAsync(int level, Action? callback)
    {
        // As this is an iterator, these checks throw on the first MoveNext and not on the call.
        // They stand before the state change, so a missing shader or mesh leaves an initialised
        // painter as it was.
        var core = m_Core ?? throw new InvalidOperationException($"{Node.Name}: HWRasterPainter has no compute shader.");
        var mesh = m_Mesh ?? throw new InvalidOperationException($"{Node.Name}: HWRasterPainter has no mesh.");
        // From here until the end Draw refuses to paint, because the textures it reads are about
        // to be released and rebuilt.
        m_State = States.INITIALIZING;
        ReleasePositions();
        var vertices = mesh.GetVertices();
        // An array can live across the yields below, where its length gives the triangle count; a
        // span could not.
        var indices = mesh.GetIndices().ToArray();
        m_RawPositions = Buffer<Vector3>(vertices, PositionStride);
        m_RawIndices = Buffer<int>(indices, sizeof(int));
        m_Positions = RenderTexture.GetTemporary(Descriptor(m_Width, m_Height, TextureFormat.RgbaFloat), FilterMode.Point);
        var (width, height) = (m_Width, m_Height);

        // An asset of any other length is ignored and the positions are computed from the UVs
        // instead.
        if (IsBaked)
        {
            // The upload buffer serves this one dispatch. The block closes before the yield, so
            // the buffer and the command list are disposed in the same step that submits them.
            using (var baked = new GraphicsBuffer(GraphicsBufferTarget.Structured, width * height, PositionStride))
            {
                baked.SetData<float>(ReadBaked(m_Asset!.Bytes, width * height));
                using var commands = Commands("Initialize");
                commands.SetComputeVectorParam(core, Ids.Params, new Vector4(width, height, 0, 0));
                commands.SetComputeBufferParam(core, (int)Kernel.Load, Ids.Positions, baked);
                commands.SetComputeTextureParam(core, (int)Kernel.Load, Ids.RWPositionBuffer, m_Positions);
                // Rounds up to whole groups: 4096 texels give 4095 / 64 + 1 = 64 groups.
                commands.DispatchCompute(core, (int)Kernel.Load, (width * height - 1) / LinearGroup + 1, 1, 1);
                Execute(commands, "Initialize");
            }

            // Guarantees a pause on the baked path too, so the routine started by Initialize is
            // stored in m_Initializer before the last step sets that field to null.
            yield return null;
        }
        else
        {
            var uvs = mesh.GetUvs(m_Channel);
            // A buffer left by a stopped run is refilled when its element count matches the mesh's
            // UVs, and replaced otherwise.
            if (m_RawUVs is not { IsDisposed: false } known || known.Count != uvs.Length)
            {
                m_RawUVs?.Dispose();
                m_RawUVs = Buffer<Vector2>(uvs, 2 * sizeof(float));
            }
            else
            {
                known.SetData<Vector2>(uvs);
            }

            // Zero or a negative level becomes one region, and anything above 8 becomes 8.
            level = System.Math.Clamp(level, 1, MaximumLevel);
            // Integer division drops the remainder, which the last column and row take up below.
            var (xStep, yStep) = (width / level, height / level);
            for (var y = 0; y < level; y++)
            {
                for (var x = 0; x < level; x++)
                {
                    var (x0, y0) = (x * xStep, y * yStep);
                    // With a width of 100 and level 8 the step is 12, so the last region starts at
                    // 84 and ends at 100 instead of 96.
                    var x1 = x == level - 1 ? width : x0 + xStep;
                    var y1 = y == level - 1 ? height : y0 + yStep;
                    using var commands = Commands("Initialize");
                    commands.SetComputeBufferParam(core, (int)Kernel.Precompute, Ids.Indices, m_RawIndices);
                    commands.SetComputeBufferParam(core, (int)Kernel.Precompute, Ids.UVs, m_RawUVs);
                    commands.SetComputeBufferParam(core, (int)Kernel.Precompute, Ids.Positions, m_RawPositions);
                    commands.SetComputeTextureParam(core, (int)Kernel.Precompute, Ids.RWPositionBuffer, m_Positions);
                    commands.SetComputeVectorParam(core, Ids.Params, new Vector4(width, height, indices.Length / 3, 0));
                    // The ends are where the next region starts, so a region's size is x1 - x0 by
                    // y1 - y0. Group counts are rounded up and may reach past that, which is why
                    // the exact limits go along.
                    commands.SetComputeVectorParam(core, Ids.Params2, new Vector4(x0, y0, x1, y1));
                    // A region 12 texels wide needs 11 / 8 + 1 = 2 groups, which span 16 texels.
                    commands.DispatchCompute(core, (int)Kernel.Precompute, (x1 - x0 - 1) / Group + 1, (y1 - y0 - 1) / Group + 1,
                        1);
                    Execute(commands, "Initialize");
                    yield return null;
                }
            }

            // The UVs have done their work once the last region is submitted; positions and
            // indices stay for draws with depth.
            m_RawUVs.Dispose();
            m_RawUVs = null;
        }

        // Must follow the last region, since it reads the whole position texture.
        ComputeBounds(core, width, height);
        // State and routine are settled before the callback, so the callback may paint at once,
        // and a new initialisation begun inside it is not forgotten by a later reset of
        // m_Initializer.
        m_State = States.COMMON;
        m_Initializer = null;
        callback?.Invoke();
    }

    /// <summary>Adds a brush or paint target under a name; a name that has one keeps it.</summary>
    public void Alloc(string name, int width, int height, bool randomWrite)
    {
        // The existing texture stays even if the size or random write asked for differs; to change
        // them, Free the name first.
        if (!m_Targets.ContainsKey(name))
        {
            var texture = RenderTexture.GetTemporary(Descriptor(width, height, TextureFormat.Rgba8, randomWrite),
                FilterMode.Bilinear);
            // The texture's name equals its key. RasterizeDepth files the depth texture under the
            // brush's name, and Free finds it there by the same key.
            texture.Name = name;
            m_Targets.Add(name, texture);
        }
    }

    public void Free(string name)
    {
        if (m_Targets.Remove(name, out var texture))
        {
            RenderTexture.ReleaseTemporary(texture);
        }

        if (m_Depths.Remove(name, out var depth))
        {
            RenderTexture.ReleaseTemporary(depth);
        }
    }

    /// <summary>
    /// Hands out the painter's own texture, which Free or Dispose will release; null for an unknown
    /// name.
    /// </summary>
    public RenderTexture? Peek(string name) => m_Targets.GetValueOrDefault(name);

    public void ClearRenderTarget(string name, Color color)
    {
        if (Peek(name) is not { } target)
        {
            return;
        }

        using var commands = Commands("ClearRenderTarget");
        // The kernel can write just to random-write textures; others, or a painter without a
        // shader, are cleared as a render target.
        if (target.Descriptor.RandomWrite && m_Core is { } core)
        {
            commands.SetComputeTextureParam(core, (int)Kernel.ClearColor, Ids.RWColorBuffer, target);
            commands.SetComputeVectorParam(core, Ids.Params, new Vector4(target.Width, target.Height, 0, 0));
            commands.SetComputeVectorParam(core, Ids.Color, color);
            commands.DispatchCompute(core, (int)Kernel.ClearColor, Groups(target.Width), Groups(target.Height), 1);
        }
        else
        {
            commands.SetRenderTarget(target, RenderTargetId.None);
            commands.ClearTarget(ClearFlags.Color, color);
        }

        Execute(commands, "ClearRenderTarget");
    }

    /// <summary>Reads a named texture into a CPU texture of its size.</summary>
    public void Read(string name, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Peek(name) is not { } target)
        {
            return;
        }

        // The pixels are copied as one run of bytes with no regard to rows, so the sizes must
        // agree.
        if (texture.Width != target.Width || texture.Height != target.Height)
        {
            Log.Warning("HWRasterPainter::Read(string,Texture2D) : 读取失败，因为尺寸不一致。");
            return;
        }

        var pixels = Lumwick.Platform.Graphics.ReadPixels(target, new RectInt(0, 0, target.Width, target.Height));
        pixels.EditPixels<byte>().CopyTo(texture.EditPixels<byte>());
        // ReadPixels delivers a CPU texture that serves only as a go-between here, so it is
        // destroyed at once.
        pixels.DestroyNow();
    }

    /// <summary>Copies a named texture into a render texture.</summary>
    public void Read(string name, RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Peek(name) is { } target)
        {
            Lumwick.Platform.Graphics.Blit(target, texture);
        }
    }

    /// <summary>Copies a CPU texture into a named texture; a random-write one must have its size.</summary>
    public void Write(Texture2D texture, string name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Peek(name) is not { } target)
        {
            return;
        }

        // A blit stretches the image to the target, which is why the size check comes after this
        // branch and binds just the kernel path.
        if (!target.Descriptor.RandomWrite || m_Core is not { } core)
        {
            Lumwick.Platform.Graphics.Blit(texture, target);
            return;
        }

        if (texture.Width != target.Width || texture.Height != target.Height)
        {
            Log.Warning("HWRasterPainter::Write(Texture2D, string) : 写入失败，读取失败，因为尺寸不一致。");
            return;
        }

        using var commands = Commands("Write");
        commands.SetComputeVectorParam(core, Ids.Params, new Vector4(target.Width, target.Height, 0, 0));
        commands.SetComputeTextureParam(core, (int)Kernel.CopyColor, Ids.ColorBuffer, texture);
        commands.SetComputeTextureParam(core, (int)Kernel.CopyColor, Ids.RWColorBuffer, target);
        commands.DispatchCompute(core, (int)Kernel.CopyColor, Groups(target.Width), Groups(target.Height), 1);
        Execute(commands, "Write");
    }

    /// <summary>Copies a render texture into a named texture: exactly when both match, stretched otherwise.</summary>
    public void Write(RenderTexture texture, string name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Peek(name) is not { } target)
        {
            return;
        }

        // A raw texture copy neither scales nor converts, so size and format must both match;
        // anything else goes through the blit.
        if (target.Descriptor.RandomWrite && texture.Width == target.Width && texture.Height == target.Height
            && texture.Format == target.Format)
        {
            using var commands = Commands("Write");
            commands.CopyTexture(texture, target);
            Execute(commands, "Write");
        }
        else
        {
            Lumwick.Platform.Graphics.Blit(texture, target);
        }
    }

    /// <summary>Paints the brush into the target where the projector sees the mesh, or wipes it away.</summary>
    public void Draw(
        string brushName, string targetName, bool wipe, Vector3 origin, Vector3 direction, float projectionSize,
            float clipDistance,
        Vector3 up, bool orthographic)
    {
        if (Peek(brushName) is not { } brush)
        {
            EngineLog.Error("HWRasterPainter : 无效的笔刷。");
            return;
        }

        // The pixel kernel pairs a target texel with the position texel at the same place, so the
        // target must be exactly as large as the position grid.
        if (Peek(targetName) is not { } target || target.Width != m_Width || target.Height != m_Height)
        {
            EngineLog.Error("HWRasterPainter : 无效的渲染目标。");
            return;
        }

        if (m_State != States.COMMON || m_Core is not { } core)
        {
            Log.Warning($"{Node.Name}: HWRasterPainter paints only once it is initialised.");
            return;
        }

        var (mvp, planes) = ComputeMatrix(origin, direction, projectionSize, clipDistance, up, orthographic);
        using var commands = Commands("Draw");
        // The planes come in the order of Ids.Planes, and the index links the two arrays.
        for (var i = 0; i < planes.Length; i++)
        {
            commands.SetComputeVectorParam(core, Ids.Planes[i], planes[i]);
        }

        // Without depth the default tuple is three nulls, and the null depth later selects the
        // fast kernel.
        var (depth, projected, areas) = m_UseDepth ? RasterizeDepth(commands, core, brush, mvp) : default;
        var (tilesX, tilesY) = (Groups(m_Width), Groups(m_Height));
        var clipped = RenderTexture.GetTemporary(Descriptor(tilesX, tilesY, TextureFormat.RFloat), FilterMode.Point);
        // The kernels share _Params but give its components different meanings, so it has to be
        // set anew before a dispatch that expects other values.
        commands.SetComputeVectorParam(core, Ids.Params, new Vector4(tilesX, tilesY, 0, 0));
        commands.SetComputeTextureParam(core, (int)Kernel.Clip, Ids.MinimumPositionBuffer, m_MinimumPositions);
        commands.SetComputeTextureParam(core, (int)Kernel.Clip, Ids.MaximumPositionBuffer, m_MaximumPositions);
        commands.SetComputeTextureParam(core, (int)Kernel.Clip, Ids.RWClipedResult, clipped);
        // Here the tiles are what is grouped: a 1024-texel side has 128 tiles and takes 16 groups.
        commands.DispatchCompute(core, (int)Kernel.Clip, Groups(tilesX), Groups(tilesY), 1);

        // The kernel blends with the old colours while it writes the target, so it reads them from
        // this copy, which must be recorded before the dispatch.
        var previous = RenderTexture.GetTemporary(target.Descriptor, FilterMode.Point);
        commands.CopyTexture(target, previous);
        var kernel = (int)(depth is null ? Kernel.FastPixelProgram : Kernel.PixelProgram);
        // The third component is 0 for a single channel and 1 otherwise; the fourth is 1 to wipe
        // and 0 to paint.
        commands.SetComputeVectorParam(core, Ids.Params, new Vector4(m_Width, m_Height, m_SingleChannel ? 0 : 1, wipe ? 1 : 0));
        commands.SetComputeTextureParam(core, kernel, Ids.PositionBuffer, m_Positions);
        commands.SetComputeMatrixParam(core, Ids.MVPMatrix, mvp);
        commands.SetComputeVectorParam(core, Ids.Color, m_BaseColor);
        commands.SetComputeTextureParam(core, kernel, Ids.ColorBuffer, brush);
        commands.SetComputeVectorParam(core, Ids.Params2, new Vector4(brush.Width, brush.Height, m_DepthBias, 0));
        if (depth is not null)
        {
            commands.SetComputeTextureParam(core, kernel, Ids.DepthBuffer, depth);
        }

        commands.SetComputeTextureParam(core, kernel, Ids.PreviousColorBuffer, previous);
        commands.SetComputeTextureParam(core, kernel, Ids.RWColorBuffer, target);
        commands.SetComputeTextureParam(core, kernel, Ids.ClipedResult, clipped);
        commands.DispatchCompute(core, kernel, tilesX, tilesY, 1);
        // The list refers to the temporary textures and buffers, so they are given back only after
        // it has been submitted.
        Execute(commands, "Draw");
        projected?.Dispose();
        areas?.Dispose();
        RenderTexture.ReleaseTemporary(previous);
        RenderTexture.ReleaseTemporary(clipped);
    }

    /// <summary>Releases everything and goes back to <see cref="States.NONE"/>.</summary>
    public void Dispose()
    {
        // Stopped first, so that no later step of the routine touches the textures and buffers
        // released below.
        m_Initializer?.Stop();
        m_Initializer = null;
        m_State = States.NONE;
        m_RawUVs?.Dispose();
        m_RawUVs = null;
        foreach (var texture in m_Targets.Values)
        {
            RenderTexture.ReleaseTemporary(texture);
        }

        foreach (var texture in m_Depths.Values)
        {
            RenderTexture.ReleaseTemporary(texture);
        }

        m_Targets.Clear();
        m_Depths.Clear();
        ReleasePositions();
    }

    protected override void OnDestroyed()
    {
        Dispose();
        base.OnDestroyed();
    }

    /// <summary>The projector's projection x view x the node's object-to-world, and its frustum planes in object space.</summary>
    private (Matrix4x4 Mvp, Vector4[] Planes) ComputeMatrix(
        Vector3 origin, Vector3 direction, float size, float clipDistance, Vector3 up, bool orthographic)
    {
        var aspect = (float)m_Width / m_Height;
        // A clip distance of 2 puts the far plane at 2.03.
        var far = clipDistance + Near;
        // The size is the height of the projection at distance 1, so half the angle is atan(size /
        // 2), turned into degrees: size 2 gives 2 x 45 = 90. In an orthographic projection the
        // size is the height itself.
        var fieldOfView = 2 * MathF.Atan(size / 2) * 57.29578f;
        var projection = orthographic
            ? Matrix4x4.Ortho(-aspect * size / 2, aspect * size / 2, -size / 2, size / 2, Near, far)
            : Matrix4x4.Perspective(fieldOfView, aspect, Near, far);
        var projectorToWorld = Matrix4x4.TRS(origin, Quaternion.LookRotation(direction, up), Vector3.One);
        var view = projectorToWorld.Inverse;
        // The projector looks along its positive z axis. Negating the row flips that, so a point 1
        // unit ahead gets z = -1, the direction in which the projection looks.
        view.SetRow(2, -view.GetRow(2));
        var objectToWorld = Node.Transform.LocalToWorld;

        var frustum = new Tarnel.Math.Frustum(Near, far, size / 2, fieldOfView, aspect, orthographic);
        // Takes the planes from projector space through world space into object space, where the
        // stored points are, so the bounds can be compared without transforming them.
        var toObject = objectToWorld.Inverse * projectorToWorld;
        using var planes = frustum.GetCullingPlanes(Allocator.Frame, toObject, new Rect(0, 0, 1, 1));
        // The product applies from right to left: object to world, then view, then projection. The
        // planes are copied to an array before the frame allocation is disposed.
        return (projection * view * objectToWorld, planes.ToArray());
    }

    /// <summary>The nearest depth of the mesh at every brush pixel, seen from the projector.</summary>
    private (RenderTexture? Depth, GraphicsBuffer? Projected, GraphicsBuffer? Areas) RasterizeDepth(CommandList commands,
        ComputeShader core, RenderTexture brush, in Matrix4x4 mvp)
    {
        // A brush freed and allocated again with another size gets a new depth texture, since the
        // old one no longer fits its pixels.
        if (!m_Depths.TryGetValue(brush.Name, out var depth) || depth.Width != brush.Width || depth.Height != brush.Height)
        {
            RenderTexture.ReleaseTemporary(depth);
            depth = RenderTexture.GetTemporary(Descriptor(brush.Width, brush.Height, TextureFormat.RFloat), FilterMode.Point);
            m_Depths[brush.Name] = depth;
        }

        var vertexCount = m_RawPositions!.Count;
        var triangleCount = m_RawIndices!.Count / 3;
        var projected = new GraphicsBuffer(GraphicsBufferTarget.Structured, vertexCount, PositionStride);
        // A mesh without triangles still gets one record, so the buffer is never empty. Its
        // dispatch is (0 - 1) / 64 + 1 = 1 group, with a triangle count of 0 in _Params.
        var areas = new GraphicsBuffer(GraphicsBufferTarget.Structured, System.Math.Max(triangleCount, 1), AreaStride);
        commands.SetComputeVectorParam(core, Ids.Params, new Vector4(vertexCount, brush.Width, brush.Height, 0));
        commands.SetComputeBufferParam(core, (int)Kernel.PositionProjection, Ids.Positions, m_RawPositions);
        commands.SetComputeBufferParam(core, (int)Kernel.PositionProjection, Ids.RWPositions, projected);
        commands.SetComputeMatrixParam(core, Ids.MVPMatrix, mvp);
        // The three dispatches build on one another: projected vertices feed the triangle records,
        // and both feed the rasterising into depth.
        commands.DispatchCompute(core, (int)Kernel.PositionProjection, (vertexCount - 1) / LinearGroup + 1, 1, 1);

        commands.SetComputeVectorParam(core, Ids.Params, new Vector4(triangleCount, 0, 0, 0));
        commands.SetComputeBufferParam(core, (int)Kernel.RasterArea, Ids.Positions, projected);
        commands.SetComputeBufferParam(core, (int)Kernel.RasterArea, Ids.Indices, m_RawIndices);
        commands.SetComputeBufferParam(core, (int)Kernel.RasterArea, Ids.RWAreas, areas);
        commands.DispatchCompute(core, (int)Kernel.RasterArea, (triangleCount - 1) / LinearGroup + 1, 1, 1);

        commands.SetComputeVectorParam(core, Ids.Params, new Vector4(brush.Width, brush.Height, triangleCount, 0));
        commands.SetComputeTextureParam(core, (int)Kernel.Rasterize, Ids.RWDepthBuffer, depth);
        commands.SetComputeBufferParam(core, (int)Kernel.Rasterize, Ids.Areas, areas);
        commands.SetComputeBufferParam(core, (int)Kernel.Rasterize, Ids.Positions, projected);
        commands.SetComputeBufferParam(core, (int)Kernel.Rasterize, Ids.Indices, m_RawIndices);
        commands.DispatchCompute(core, (int)Kernel.Rasterize, Groups(brush.Width), Groups(brush.Height), 1);
        // Both buffers go back to the caller, who disposes them after submitting the list; the
        // depth texture stays owned by m_Depths.
        return (depth, projected, areas);
    }

    private void ComputeBounds(ComputeShader core, int width, int height)
    {
        // Rounded up, so a tile at the edge may be partly filled: a width of 100 gives 13 tiles,
        // the last with 4 texels. The grid size is passed along with the tile counts for that
        // reason.
        var (tilesX, tilesY) = (Groups(width), Groups(height));
        m_MinimumPositions = RenderTexture.GetTemporary(Descriptor(tilesX, tilesY, TextureFormat.RgbaFloat), FilterMode.Point);
        m_MaximumPositions = RenderTexture.GetTemporary(Descriptor(tilesX, tilesY, TextureFormat.RgbaFloat), FilterMode.Point);
        using var commands = Commands("Initialize");
        commands.SetComputeVectorParam(core, Ids.Params, new Vector4(tilesX, tilesY, width, height));
        commands.SetComputeTextureParam(core, (int)Kernel.ComputeBounds, Ids.PositionBuffer, m_Positions);
        commands.SetComputeTextureParam(core, (int)Kernel.ComputeBounds, Ids.RWMinimumPositionBuffer, m_MinimumPositions);
        commands.SetComputeTextureParam(core, (int)Kernel.ComputeBounds, Ids.RWMaximumPositionBuffer, m_MaximumPositions);
        commands.DispatchCompute(core, (int)Kernel.ComputeBounds, Groups(tilesX), Groups(tilesY), 1);
        Execute(commands, "Initialize");
    }

    /// <summary>The baked records as 32-bit floats, converting 16-bit ones in parallel.</summary>
    private float[] ReadBaked(byte[] bytes, int count)
    {
        if (!m_LowPrecision)
        {
            return MemoryMarshal.Cast<byte, float>(bytes).ToArray();
        }

        var floats = new float[count * 3];
        // Splits the records into batches, rounding their number up. With 100 records and a batch
        // of 32 there are 4, the last covering records 96 to 99, or floats 288 to 299.
        var batch = Tarnel.Core.ComputeInnerloopBatchCount(count);
        Parallel.For(0, (count + batch - 1) / batch, index =>
        {
            // The cast is made inside the lambda because a lambda cannot capture a span. Batches
            // write separate ranges of the result, so they need no lock.
            var halves = MemoryMarshal.Cast<byte, Half>(bytes);
            for (var i = index * batch * 3; i < System.Math.Min((index + 1) * batch, count) * 3; i++)
            {
                floats[i] = (float)halves[i];
            }
        });
        return floats;
    }

    /// <summary>
    /// Serves both a new initialisation and Dispose. The fields are set to null so that a second
    /// call does not release the same objects again.
    /// </summary>
    private void ReleasePositions()
    {
        RenderTexture.ReleaseTemporary(m_Positions);
        RenderTexture.ReleaseTemporary(m_MinimumPositions);
        RenderTexture.ReleaseTemporary(m_MaximumPositions);
        (m_Positions, m_MinimumPositions, m_MaximumPositions) = (null, null, null);
        m_RawPositions?.Dispose();
        m_RawIndices?.Dispose();
        (m_RawPositions, m_RawIndices) = (null, null);
    }

    private static GraphicsBuffer Buffer<T>(ReadOnlySpan<T> data, int stride)
        where T : unmanaged
    {
        // Empty data still makes a buffer of one element, so its Count is then 1 and not the
        // length of the data.
        var buffer = new GraphicsBuffer(GraphicsBufferTarget.Structured, System.Math.Max(data.Length, 1), stride);
        buffer.SetData(data);
        return buffer;
    }

    /// <summary>
    /// Random write is the default because the painter's own textures are written by kernels; Alloc
    /// passes its caller's choice.
    /// </summary>
    private static RenderTextureDescriptor Descriptor(int width, int height, TextureFormat format, bool randomWrite = true) =>
        new(width, height, format) { RandomWrite = randomWrite };

    /// <summary>
    /// Rounds up: 64 gives 8, 65 gives 9.
    /// </summary>
    private static int Groups(int size) => (size - 1) / Group + 1;

    /// <summary>
    /// Rents a list and opens the samples that Execute closes, so a list begun here should be
    /// submitted there, with the same sample name. The caller disposes the list.
    /// </summary>
    private static CommandList Commands(string sample)
    {
        var commands = CommandList.Rent(nameof(HWRasterPainter));
        if (_samplers is { } samplers)
        {
            commands.BeginSample(samplers[0]);
            commands.BeginSample(sample);
        }

        return commands;
    }

    private static void Execute(CommandList commands, string sample)
    {
        if (_samplers is not null)
        {
            // Samples nest, so the inner one is closed before the outer one.
            commands.EndSample(sample);
            commands.EndSample(SamplerNames[0]);
        }

        Lumwick.Platform.Graphics.Execute(commands);
    }

    /// <summary>
    /// The strings must match the shader's property names letter for letter, odd spellings
    /// included. The RW names mark what a kernel writes, and the plain ones what it reads.
    /// </summary>
    private static class Ids
    {
        public static readonly PropertyId Positions = "_Positions";
        public static readonly PropertyId RWPositions = "_RWPositions";
        public static readonly PropertyId Indices = "_Indices";
        public static readonly PropertyId UVs = "_UVs";
        public static readonly PropertyId Areas = "_Areas";
        public static readonly PropertyId RWAreas = "_RWAreas";
        public static readonly PropertyId PositionBuffer = "_PositionBuffer";
        public static readonly PropertyId RWPositionBuffer = "_RWPositionBuffer";
        public static readonly PropertyId ColorBuffer = "_ColorBuffer";
        public static readonly PropertyId PreviousColorBuffer = "_PreviousColorBuffer";
        public static readonly PropertyId RWColorBuffer = "_RWColorBuffer";
        public static readonly PropertyId DepthBuffer = "_DepthBuffer";
        public static readonly PropertyId RWDepthBuffer = "_RWDepthBuffer";
        public static readonly PropertyId Params = "_Params";
        public static readonly PropertyId Params2 = "_Params2";
        public static readonly PropertyId Color = "_Color";
        public static readonly PropertyId MVPMatrix = "_MVPMatrix";
        public static readonly PropertyId MinimumPositionBuffer = "_MinimumPositionBuffer";
        public static readonly PropertyId RWMinimumPositionBuffer = "_RWMinimumPositionBuffer";
        public static readonly PropertyId MaximumPositionBuffer = "_MaximumPositionBuffer";
        public static readonly PropertyId RWMaximumPositionBuffer = "_RWMaximumPositionBuffer";

        /// <summary>Left, right, bottom, top, near and far, in the order that the frustum writes its planes.</summary>
        public static readonly PropertyId[] Planes = ["_ClipedLeft", "_ClipedRight", "_ClipedBottom", "_ClipedTop", "_ClipedNear",
            "_ClipedFar"];
        public static readonly PropertyId ClipedResult = "_ClipedResult";
        public static readonly PropertyId RWClipedResult = "_RWClipedResult";
    }
}
