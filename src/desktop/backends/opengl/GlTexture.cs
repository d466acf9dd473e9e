using Silk.NET.OpenGL;

namespace Orvu.Desktop;

internal sealed class GlTexture : IDeviceTexture
{
    /// <summary>Programs sample from the later units, so that a texture can be uploaded while a draw is being set up.</summary>
    public const int EditingUnit = 0;

    private const GLEnum Target = GLEnum.Texture2D;

    private readonly GL _gl;
    private readonly uint _width;
    private readonly uint _height;
    private readonly bool _mipmaps;

    public GlTexture(GL gl, int width, int height, TextureFormat format, bool mipmaps)
    {
        (_gl, _width, _height, _mipmaps, Format) = (gl, (uint)width, (uint)height, mipmaps, format);
        Handle = gl.GenTexture();
        BindForEditing();
        var levels = mipmaps ? uint.Log2(Math.Max(_width, _height)) + 1 : 1;
        gl.TexStorage2D(Target, levels, GlEnums.Of(format).Storage, _width, _height);
        if (format == TextureFormat.Alpha8)
        {
            Set(GLEnum.TextureSwizzleR, GLEnum.One);
            Set(GLEnum.TextureSwizzleG, GLEnum.One);
            Set(GLEnum.TextureSwizzleB, GLEnum.One);
            Set(GLEnum.TextureSwizzleA, GLEnum.Red);
        }
    }

    public uint Handle { get; }

    public TextureFormat Format { get; }

    public void Bind(int unit)
    {
        _gl.ActiveTexture(GLEnum.Texture0 + unit);
        _gl.BindTexture(Target, Handle);
    }

    public void BindForEditing() => Bind(EditingUnit);

    public void SetPixels(ReadOnlySpan<byte> pixels)
    {
        BindForEditing();
        var (_, channels, type) = GlEnums.Of(Format);
        _gl.TexSubImage2D(Target, 0, 0, 0, _width, _height, channels, type, pixels);
    }

    public void SetSampling(FilterMode filter, WrapMode wrap)
    {
        BindForEditing();
        var magnifying = filter == FilterMode.Point ? GLEnum.Nearest : GLEnum.Linear;
        Set(GLEnum.TextureMagFilter, magnifying);
        Set(GLEnum.TextureMinFilter, !_mipmaps ? magnifying : filter switch
        {
            FilterMode.Point => GLEnum.NearestMipmapNearest,
            FilterMode.Bilinear => GLEnum.LinearMipmapNearest,
            _ => GLEnum.LinearMipmapLinear,
        });
        Set(GLEnum.TextureWrapS, GlEnums.Of(wrap));
        Set(GLEnum.TextureWrapT, GlEnums.Of(wrap));
    }

    public void GenerateMipmaps()
    {
        if (_mipmaps)
        {
            BindForEditing();
            _gl.GenerateMipmap(Target);
        }
    }

    public void Dispose() => _gl.DeleteTexture(Handle);

    private void Set(GLEnum parameter, GLEnum value) => _gl.TexParameter(Target, parameter, (int)value);
}
