/*
 * Prepares and starts the compute work that sorts lights into screen tiles. The caller sets Core,
 * TileResolution and MaxLightCount, creates the index and count textures from the two descriptors,
 * then calls Execute, which binds the inputs and outputs and dispatches. Descriptors, thread
 * groups and kernel parameters read the same settings, so these must not change between creating
 * the textures and Execute. The results stay in the two textures; nothing is read back here.
 */
namespace Tarnel.Rendering;

/// <summary>Sorts the frame's light spheres into a square grid of screen tiles with the kernel "LightTilesCore".</summary>
public sealed class LightTilesManager
{
    public const int LIGHT_BUFFER_STRIDE = 16;

    private Resolution m_TileResolution = Resolution.Middle;
    private int m_MaxLightCount;

    /// <summary>Tiles a side.</summary>
    public enum Resolution
    {
        Low = 32,
        Middle = 64,
        High = 128,
        VeryHigh = 256,
    }

    public static int CoreId { get; } = Tarnel.Core.GetID("LightTilesCore");

    public Resolution TileResolution { get => m_TileResolution; set => m_TileResolution = value; }

    /// <summary>
    /// A negative count is stored as 0.
    /// </summary>
    public int MaxLightCount { get => m_MaxLightCount; set => m_MaxLightCount = System.Math.Max(value, 0); }

    /// <summary>The culling kernel, set by the lighting pass before each use.</summary>
    public ComputeShader? Core { get; set; }

    /// <summary>The thread groups a side: one thread a tile in groups of 8 x 8.</summary>
    public int GroupCount => ((int)m_TileResolution - 1) / 8 + 1;

    /// <summary>
    /// The depth is MaxLightCount as it stands at this call, which gives each tile that many texels
    /// along the third axis.
    /// </summary>
    public RenderTextureDescriptor GetLightIndicesDescriptor() =>
        new((int)m_TileResolution, (int)m_TileResolution, TextureFormat.R32UInt)
        {
            Dimension = TextureDimension.Tex3D, VolumeDepth = m_MaxLightCount, RandomWrite = true,
        };

    public RenderTextureDescriptor GetLightCountDescriptor() =>
        new((int)m_TileResolution, (int)m_TileResolution, TextureFormat.R32UInt) { RandomWrite = true };

    public void Execute(ISulvekGraphics graphics, GraphicsBuffer lightBoundingSpheres, RenderTargetId indicesTexture,
        RenderTargetId countTexture)
    {
        if (Core is not { } core)
        {
            throw new InvalidOperationException("The tile culling kernel is not set.");
        }

        // Frustum is worked out before anything is bound, and throws when there is no current
        // camera.
        graphics.SetComputeVectorParam(core, Constants.CameraFrustumId, Frustum(graphics));
        graphics.SetComputeVectorParam(core, Constants.Params0Id, new Vector4((int)m_TileResolution, m_MaxLightCount, 0, 0));
        graphics.SetComputeBufferParam(core, 0, Constants.BoundingSpheresId, lightBoundingSpheres);
        graphics.SetComputeTextureParam(core, 0, Constants.IndicesTextureId, indicesTexture);
        graphics.SetComputeTextureParam(core, 0, Constants.CountTextureId, countTexture);
        // At 64 tiles a side, GroupCount is (64 - 1) / 8 + 1 = 8, so 8 x 8 groups of 8 x 8 threads
        // cover each tile once.
        graphics.DispatchCompute(core, 0, GroupCount, GroupCount, 1);
    }

    /// <summary>
    /// The current camera's near plane's width and height, and its near and far distances, as the kernel reads them.
    /// </summary>
    public static Vector4 Frustum(ISulvekGraphics graphics)
    {
        if (graphics.CurrentCamera is not { } camera)
        {
            throw new InvalidOperationException("Tiles are culled for the current camera, and there is none.");
        }

        var (near, far) = (camera.NearClipPlane, camera.FarClipPlane);
        float width, height;
        if (camera.Orthographic)
        {
            // The size is half the view's height: size 5 and aspect 2 give a height of 10 and a
            // width of -20. The minus sign is what tells an orthographic camera from a perspective
            // one in the packed vector, so it must be kept.
            height = 2 * camera.OrthographicSize;
            width = -height * camera.Aspect;
        }
        else
        {
            // The factor turns degrees into radians. A 90 degree view with its near plane at 1 is
            // 2 * 1 * tan(45°) = 2 high.
            height = 2 * near * MathF.Tan(camera.FieldOfView * 0.5f * 0.017453292f);
            width = height * camera.Aspect;
        }

        return new Vector4(width, height, near, far);
    }
    public static class Constants
    {
        public static readonly int CameraFrustumId = PropertyId.Of("_CameraFrustum");
        public static readonly int Params0Id = PropertyId.Of("_LightTilesParams0");
        public static readonly int BoundingSpheresId = PropertyId.Of("_LightTilesBoundingSpheres");
        public static readonly int IndicesTextureId = PropertyId.Of("_LightTilesIndicesTexture");
        public static readonly int CountTextureId = PropertyId.Of("_LightCountTexture");
    }
}
