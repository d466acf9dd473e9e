/*
 * Translates the platform's own texture, mesh, blend, depth and stencil settings into the GL enums
 * that the driver calls take. The overloads of Of are pure switches told apart by their parameter
 * type, with no state and no order of calls. The texture format is the strict one and throws on a
 * value it doesn't list, while the others end in a default arm, so a stray number still yields a
 * valid enum.
 */
using Silk.NET.OpenGL;

namespace Orvu.Desktop;

/// <summary>OpenGL's names for the platform's choices. A meaningless number from a material gives the plainest.</summary>
internal static class GlEnums
{
    /// <summary>
    /// Storage is the sized format the driver keeps; Channels and Type describe pixels handed over
    /// from memory and have to agree with it. Alpha8 is kept in a red channel, so GlTexture adds a
    /// swizzle to make it read as alpha. R32UInt needs RedInteger, because GL refuses plain Red for
    /// an integer texture. A wrong guess here would give a texture of the wrong layout, hence the
    /// exception.
    /// </summary>
    public static (GLEnum Storage, GLEnum Channels, GLEnum Type) Of(TextureFormat format) => format switch
    {
        TextureFormat.Rgba8 or TextureFormat.Argb4444 => (GLEnum.Rgba8, GLEnum.Rgba, GLEnum.UnsignedByte),
        TextureFormat.Rgba8Srgb => (GLEnum.Srgb8Alpha8, GLEnum.Rgba, GLEnum.UnsignedByte),
        TextureFormat.Alpha8 or TextureFormat.R8 => (GLEnum.R8, GLEnum.Red, GLEnum.UnsignedByte),
        TextureFormat.RHalf => (GLEnum.R16f, GLEnum.Red, GLEnum.HalfFloat),
        TextureFormat.RgHalf => (GLEnum.RG16f, GLEnum.RG, GLEnum.HalfFloat),
        TextureFormat.RgbaHalf => (GLEnum.Rgba16f, GLEnum.Rgba, GLEnum.HalfFloat),
        TextureFormat.RFloat => (GLEnum.R32f, GLEnum.Red, GLEnum.Float),
        TextureFormat.RgFloat => (GLEnum.RG32f, GLEnum.RG, GLEnum.Float),
        TextureFormat.RgbaFloat => (GLEnum.Rgba32f, GLEnum.Rgba, GLEnum.Float),
        TextureFormat.Rg11B10Float => (GLEnum.R11fG11fB10f, GLEnum.Rgb, GLEnum.UnsignedInt10f11f11fRev),
        TextureFormat.Rg8 => (GLEnum.RG8, GLEnum.RG, GLEnum.UnsignedByte),
        TextureFormat.Rgba8SNorm => (GLEnum.Rgba8SNorm, GLEnum.Rgba, GLEnum.Byte),
        TextureFormat.Rg16 => (GLEnum.RG16, GLEnum.RG, GLEnum.UnsignedShort),
        TextureFormat.R32UInt => (GLEnum.R32ui, GLEnum.RedInteger, GLEnum.UnsignedInt),
        TextureFormat.Depth16 => (GLEnum.DepthComponent16, GLEnum.DepthComponent, GLEnum.UnsignedShort),
        TextureFormat.Depth24Stencil8 => (GLEnum.Depth24Stencil8, GLEnum.DepthStencil, GLEnum.UnsignedInt248),
        TextureFormat.Depth32 => (GLEnum.DepthComponent32f, GLEnum.DepthComponent, GLEnum.Float),
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, null),
    };

    /// <summary>
    /// The sample count matters only for plain 2D: 4 samples give Texture2DMultisample, 1 or 0 give
    /// Texture2D, and an array, volume or cube ignores the count.
    /// </summary>
    public static GLEnum Of(TextureDimension dimension, int samples) => dimension switch
    {
        TextureDimension.Tex2DArray => GLEnum.Texture2DArray,
        TextureDimension.Tex3D => GLEnum.Texture3D,
        TextureDimension.Cube => GLEnum.TextureCubeMap,
        _ => samples > 1 ? GLEnum.Texture2DMultisample : GLEnum.Texture2D,
    };

    public static GLEnum Of(WrapMode wrap) => wrap switch
    {
        WrapMode.Repeat => GLEnum.Repeat,
        WrapMode.Mirror => GLEnum.MirroredRepeat,
        _ => GLEnum.ClampToEdge,
    };

    public static GLEnum Of(MeshTopology topology) => topology switch
    {
        MeshTopology.Lines => GLEnum.Lines,
        MeshTopology.LineStrip => GLEnum.LineStrip,
        MeshTopology.Points => GLEnum.Points,
        _ => GLEnum.Triangles,
    };

    public static GLEnum Of(BlendFactor factor) => factor switch
    {
        BlendFactor.Zero => GLEnum.Zero,
        BlendFactor.SrcColor => GLEnum.SrcColor,
        BlendFactor.OneMinusSrcColor => GLEnum.OneMinusSrcColor,
        BlendFactor.DstColor => GLEnum.DstColor,
        BlendFactor.OneMinusDstColor => GLEnum.OneMinusDstColor,
        BlendFactor.SrcAlpha => GLEnum.SrcAlpha,
        BlendFactor.OneMinusSrcAlpha => GLEnum.OneMinusSrcAlpha,
        BlendFactor.DstAlpha => GLEnum.DstAlpha,
        BlendFactor.OneMinusDstAlpha => GLEnum.OneMinusDstAlpha,
        _ => GLEnum.One,
    };

    /// <summary>
    /// Subtract is source minus destination and ReverseSubtract the other way round: with 0.75 over
    /// 0.25 they give 0.5 and -0.5 before any clamping. Min and Max disregard the blend factors.
    /// </summary>
    public static GLEnum Of(BlendOperation operation) => operation switch
    {
        BlendOperation.Subtract => GLEnum.FuncSubtract,
        BlendOperation.ReverseSubtract => GLEnum.FuncReverseSubtract,
        BlendOperation.Min => GLEnum.Min,
        BlendOperation.Max => GLEnum.Max,
        _ => GLEnum.FuncAdd,
    };

    public static GLEnum Of(CompareFunction function) => function switch
    {
        CompareFunction.Never => GLEnum.Never,
        CompareFunction.Less => GLEnum.Less,
        CompareFunction.LessEqual => GLEnum.Lequal,
        CompareFunction.Equal => GLEnum.Equal,
        CompareFunction.NotEqual => GLEnum.Notequal,
        CompareFunction.GreaterEqual => GLEnum.Gequal,
        CompareFunction.Greater => GLEnum.Greater,
        _ => GLEnum.Always,
    };

    /// <summary>
    /// The plain forms stop at the ends of the range and the Wrap forms go round: in an 8-bit
    /// stencil, Increment leaves 255 as it is while IncrementWrap turns it into 0.
    /// </summary>
    public static GLEnum Of(StencilOperation operation) => operation switch
    {
        StencilOperation.Zero => GLEnum.Zero,
        StencilOperation.Replace => GLEnum.Replace,
        StencilOperation.Increment => GLEnum.Incr,
        StencilOperation.Decrement => GLEnum.Decr,
        StencilOperation.Invert => GLEnum.Invert,
        StencilOperation.IncrementWrap => GLEnum.IncrWrap,
        StencilOperation.DecrementWrap => GLEnum.DecrWrap,
        _ => GLEnum.Keep,
    };
}
