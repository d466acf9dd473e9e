namespace Tarnel.Rendering;

/// <summary>
/// What the graphics device offers, read by the framework to choose formats, sort orders and code paths. It is taken from the
/// device when first read, and again when the engine has moved to another device.
/// </summary>
public static class GraphicsInfo
{
    public const int ShadowmapDepthBit = 16;

    /// <summary>Sorting layer, render queue, state changes and canvas order: the opaque order without front to back.</summary>
    public const int NoDistanceSortOpaque = 51;

    private static Snapshot? _current;

    static GraphicsInfo() => Engine.Stopped += static () => _current = null;

    public static FilterMode ShadowmapFilterMode => Current.ShadowmapFilterMode;

    public static TextureFormat ShadowmapFormat => Current.ShadowmapFormat;

    public static TextureFormat LDRFormat => Current.LDRFormat;

    public static int MaxTextureSize => Current.Device.MaxTextureSize;

    public static bool ReversedZBuffer => Current.Device.ReversedDepth;

    public static bool UVStartsAtTop => Current.Device.UvStartsAtTop;

    public static bool IsDirectX => GraphicsType is GraphicsApi.Direct3D11 or GraphicsApi.Direct3D12;

    public static bool IsOpenGL => GraphicsType is GraphicsApi.OpenGLES2 or GraphicsApi.OpenGLCore or GraphicsApi.OpenGLES3;

    public static bool SupportsConstantBuffer => Current.Device.SupportsConstantBuffers;

    /// <summary>Storage blocks come with shader level 45.</summary>
    public static bool SupportsStructuredBuffer => GraphicsLevel > 44;

    public static bool SupportsComputeShaders => Current.Device.SupportsCompute;

    public static bool Supports3DTextures => Current.Device.Supports3DTextures;

    public static GraphicsApi GraphicsType => Current.Device.Api;

    /// <summary>The format of a one-channel texture that kernels write.</summary>
    public static TextureFormat SingleRWFormat => GraphicsType == GraphicsApi.OpenGLES3 ? TextureFormat.RFloat : TextureFormat.R8;

    /// <summary>A quarter turn in the screen plane, applied to screen projections on Vulkan.</summary>
    public static Matrix4x4 VulkanRotate { get; } =
        new(new Vector4(0, -1, 0, 0), new Vector4(1, 0, 0, 0), new Vector4(0, 0, 1, 0), new Vector4(0, 0, 0, 1));

    public static bool HasHiddenSurfaceRemovalOnGPU => Current.Device.HasHiddenSurfaceRemoval;

    public static bool SupportedCopyTexture => Current.Device.SupportsCopyTexture;

    public static TextureFormat HDRFormat => Current.HDRFormat;

    public static bool SupporedInstancing => Current.Device.SupportsInstancing;

    public static int GraphicsLevel => Current.Device.ShaderLevel;

    public static int MaxTextureArrayLength => Current.Device.MaxTextureArrayLayers;

    public static bool Supported2DArrayTextures => Current.Device.Supports2DArrayTextures;

    /// <summary>OpenGL gets shadow maps as one plain atlas, even where it has arrays.</summary>
    public static bool SupportedShadowArrayTextures => Supported2DArrayTextures && !IsOpenGL;

    private static Snapshot Current
    {
        get
        {
            var device = Graphics.Capabilities;
            return _current is { } known && ReferenceEquals(known.Source, device)
                ? known
                : _current = new Snapshot(device, device);
        }
    }

    /// <summary>For tests: answers as if the device reported these capabilities, until the engine's device changes.</summary>
    internal static void Describe(DeviceCapabilities device) => _current = new Snapshot(device, Graphics.Capabilities);

    /// <summary>The values of a device, and what the engine's device reported when they were taken.</summary>
    private sealed class Snapshot(DeviceCapabilities device, DeviceCapabilities source)
    {
        public DeviceCapabilities Device { get; } = device;

        public DeviceCapabilities Source { get; } = source;

        // No tier of this engine turns on point-filtered shadows for Metal.
        public FilterMode ShadowmapFilterMode => FilterMode.Bilinear;

        public TextureFormat ShadowmapFormat =>
            Device.CanRender(TextureFormat.Depth16) ? TextureFormat.Depth16 : TextureFormat.Depth24Stencil8;

        public TextureFormat LDRFormat => TextureFormat.Rgba8;

        public TextureFormat HDRFormat { get; } =
            device.CanBlend(TextureFormat.Rg11B10Float) ? TextureFormat.Rg11B10Float
            : device.CanBlend(TextureFormat.RgbaHalf) ? TextureFormat.RgbaHalf
            : DefaultHdrFormat;

        private static TextureFormat DefaultHdrFormat => TextureFormat.RgbaHalf;
    }
}
