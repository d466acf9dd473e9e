/*
 * Checks what GraphicsInfo reports for a real desktop device, for a run without one, and for
 * described devices. The described cases open a headless host and then pass capabilities to
 * GraphicsInfo.Describe, so the rules for other interfaces are tested without their hardware.
 * EulerianFluid.IsSupported is checked alongside, as it depends on the same information.
 */
using Tarnel.Rendering;

namespace Tarnel.Tests.Rendering;

public sealed class GraphicsInfoTests
{
    [Fact]
    public void The_desktop_device_reports_OpenGL_core_with_compute()
    {
        using var screen = new OffscreenHost();
        Assert.Equal(GraphicsApi.OpenGLCore, GraphicsInfo.GraphicsType);
        Assert.Equal(
            (true, false, false, false),
            (GraphicsInfo.IsOpenGL, GraphicsInfo.IsDirectX, GraphicsInfo.ReversedZBuffer, GraphicsInfo.UVStartsAtTop));
        Assert.Equal(
            (true, true, true, true, 45),
            (GraphicsInfo.SupportsComputeShaders, GraphicsInfo.SupportsStructuredBuffer, GraphicsInfo.Supports3DTextures,
                GraphicsInfo.SupportsConstantBuffer, GraphicsInfo.GraphicsLevel));
        // The limits are compared exactly, so a device that reports other maximum sizes fails
        // here.
        Assert.Equal(
            (false, true, 16384, 2048, true, false),
            (GraphicsInfo.HasHiddenSurfaceRemovalOnGPU, GraphicsInfo.SupportedCopyTexture, GraphicsInfo.MaxTextureSize,
                GraphicsInfo.MaxTextureArrayLength, GraphicsInfo.Supported2DArrayTextures,
                GraphicsInfo.SupportedShadowArrayTextures));
        Assert.Equal(TextureFormat.Rg11B10Float, GraphicsInfo.HDRFormat);
        Assert.Equal(TextureFormat.R8, GraphicsInfo.SingleRWFormat);
        Assert.True(EulerianFluid.IsSupported);
    }

    [Fact]
    public void A_run_without_a_device_has_no_compute()
    {
        using var host = new HeadlessHost();
        // The headless host reports the Null interface, which the cases below replace through
        // Describe.
        Assert.Equal(GraphicsApi.Null, GraphicsInfo.GraphicsType);
        Assert.False(GraphicsInfo.SupportsComputeShaders);
    }

    /// <summary>
    /// Structured buffers are absent at levels 35 and 44 and present at 45 and 50. OpenGL ES counts
    /// as OpenGL and is the one row whose single-channel write format is RFloat instead of R8.
    /// </summary>
    [Theory]
    [InlineData(GraphicsApi.OpenGLES3, 35, true, false, false, TextureFormat.RFloat)]
    [InlineData(GraphicsApi.Direct3D11, 50, false, true, true, TextureFormat.R8)]
    [InlineData(GraphicsApi.Vulkan, 44, false, false, false, TextureFormat.R8)]
    [InlineData(GraphicsApi.Metal, 45, false, false, true, TextureFormat.R8)]
    public void Other_interfaces_are_described_by_the_rules(
        GraphicsApi api, int level, bool openGL, bool directX, bool structured, TextureFormat singleWrite)
    {
        using var host = new HeadlessHost();
        GraphicsInfo.Describe(new DeviceCapabilities { Api = api, ShaderLevel = level });
        Assert.Equal(
            (openGL, directX, structured),
            (GraphicsInfo.IsOpenGL, GraphicsInfo.IsDirectX, GraphicsInfo.SupportsStructuredBuffer));
        Assert.Equal(singleWrite, GraphicsInfo.SingleRWFormat);
        // Shadow array textures are expected wherever the interface is not OpenGL, which agrees
        // with the desktop test above.
        Assert.Equal(!openGL, GraphicsInfo.SupportedShadowArrayTextures);
        // Only OpenGL ES 3 rules the fluid out; Vulkan at level 44 still supports it without
        // structured buffers.
        Assert.Equal(api != GraphicsApi.OpenGLES3, EulerianFluid.IsSupported);
    }

    [Fact]
    public void The_HDR_format_falls_back_to_half_floats_where_the_packed_one_cannot_blend()
    {
        using var host = new HeadlessHost();
        // Only RgbaHalf is listed as blendable, so the packed format that the desktop device
        // reports cannot be chosen.
        GraphicsInfo.Describe(new DeviceCapabilities { BlendFormats = new HashSet<TextureFormat> { TextureFormat.RgbaHalf } });
        Assert.Equal(TextureFormat.RgbaHalf, GraphicsInfo.HDRFormat);
    }
}
