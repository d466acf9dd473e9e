namespace Tarnel.Rendering;

/// <summary>
/// Turns a closed mesh into a volume of occupancy: each slice of the target holds 1 where the mesh's inside crosses that
/// depth and 0 elsewhere. The mesh's bounds are fitted into the volume with a margin of 1.5 slices on every side.
/// </summary>
public sealed class VoxelGenerator : IDisposable
{
    private const string FlatTarget = "VoxelGenerator::Generate-> volumeDepth muse be great to 1.";

    public enum Pass
    {
        Slice = 0,
        Store = 1,
    }

    private readonly Shader m_CoreShader;
    private Material? m_CoreMaterial;

    /// <exception cref="ArgumentNullException">No shader is given.</exception>
    public VoxelGenerator(Shader core)
    {
        ArgumentNullException.ThrowIfNull(core);
        m_CoreShader = core;
    }

    /// <summary>Destroys the material it made.</summary>
    public void Dispose()
    {
        Core.Destroy(m_CoreMaterial);
        m_CoreMaterial = null;
    }

    /// <summary>Voxelises into the target at once, through a command list from the pool.</summary>
    public void Generate(Mesh mesh, RenderTargetId target, RenderTextureDescriptor descriptor)
    {
        using var commands = CommandList.Rent("Voxel Generator");
        Generate(commands, mesh, target, descriptor);
        Graphics.Execute(commands);
    }

    /// <summary>Records the voxelisation; the descriptor gives the volume's size. A target of one slice gets nothing.</summary>
    public void Generate(CommandList commands, Mesh mesh, RenderTargetId target, RenderTextureDescriptor descriptor)
    {
        ArgumentNullException.ThrowIfNull(commands);
        ArgumentNullException.ThrowIfNull(mesh);
        if (Core.Ensure(ref m_CoreMaterial, m_CoreShader, HideFlags.HideAndDontSave) is not { } material)
        {
            return;
        }

        var (width, height, depth) = (descriptor.Width, descriptor.Height, descriptor.VolumeDepth);
        if (depth < 2)
        {
            EngineLog.Error(FlatTarget);
            return;
        }

        var extent = new Vector2(width / (float)depth, height / (float)depth);
        var model = ModelMatrix(mesh.Bounds, extent);
        var view = Matrix4x4.TRS(new Vector3(0, 0, 2), Quaternion.Identity, Vector3.One);
        view.SetRow(2, -view.GetRow(2));
        var viewModel = view * model;

        var temp = new PropertyId(Constants.TempId);
        commands.GetTemporary(temp, new RenderTextureDescriptor(width, height, TextureFormat.R8, TextureFormat.Depth16));
        var reach = 0.5f + 1.5f / depth;
        for (var k = 0; k < depth; k++)
        {
            commands.SetRenderTarget(temp);
            commands.SetViewport(new Rect(0, 0, width, height));
            commands.ClearTarget(ClearFlags.Color | ClearFlags.Depth, new Color(0, 0, 0, 0));
            var (near, far) = SlicePlanes(k, depth);
            var projection = Matrix4x4.Ortho(-reach * extent.x, reach * extent.x, -reach * extent.y, reach * extent.y, near, far);
            var device = EngineGraphics.GetGPUProjectionMatrix(projection, GraphicsInfo.UVStartsAtTop);
            commands.SetGlobalMatrix(Constants.MVPId, device * viewModel);
            commands.DrawMesh(mesh, Matrix4x4.Identity, material, 0, (int)Pass.Slice);

            commands.SetRenderTarget(target.AtSlice(k), BuiltinRenderTexture.None);
            commands.SetViewport(new Rect(0, 0, width, height));
            commands.SetGlobalTexture(Constants.SourceTextureId, temp);
            commands.DrawFullScreen(material, (int)Pass.Store);
        }

        commands.ReleaseTemporary(temp);
    }

    /// <summary>
    /// Places the bounds' centre at the origin, scaled so that they are at most the texel extent wide and high and 1 deep.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Bounds bounds, Vector2 extent)
    {
        var (centre, half) = (bounds.center, bounds.Extents);
        var scale = MathF.Min(MathF.Min(extent.x / (2 * half.x), extent.y / (2 * half.y)), 1 / (2 * half.z));
        return Matrix4x4.TRS(-centre * scale, Quaternion.Identity, new Vector3(scale, scale, scale));
    }

    /// <summary>
    /// The near and far plane of slice k of d: the near plane sweeps in d steps across the scaled mesh (1.5 to 2.5 before the
    /// camera) and a margin of 1.5 / d on each side. The last stops half a step short of the far plane, so that its
    /// projection keeps a depth range.
    /// </summary>
    public static (float Near, float Far) SlicePlanes(int k, int depth)
    {
        var n = 1 + 3f / depth;
        var far = 2 + n / 2;
        var near = k < depth - 1 ? 2 - n / 2 + k * n / (depth - 1) : far - n / (2 * (depth - 1));
        return (near, far);
    }

    public static class Constants
    {
        public static readonly int TempId = PropertyId.Of("_VoxelTemp0");
        public static readonly int MVPId = PropertyId.Of("_MVPMatrix");
        public static readonly int SourceTextureId = PropertyId.Of("_SourceTexture");
    }
}
