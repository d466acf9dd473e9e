/*
 * Owns one GL texture whose size, format and mipmap levels are fixed when it is constructed.
 * Uploads, sampling settings and mipmap generation first bind it to the editing unit, because
 * those GL calls act on whatever the active unit holds. Programs bind it to their own units
 * through Bind, and Attach makes one of its pictures a render target. Dispose tells the owner's
 * callback before the name is given up.
 */
using Silk.NET.OpenGL;

namespace Orvu.Desktop;

internal sealed class GlTexture : IDeviceTexture
{
    /// <summary>Programs sample from the later units, so that a texture can be uploaded while a draw is being set up.</summary>
    public const int EditingUnit = 0;

    private readonly GL _gl;
    private readonly Action<GlTexture>? _deleting;
    private bool _deleted;

    /// <param name="deleting">Told just before the texture is deleted, so that what still holds it lets it go.</param>
    public GlTexture(GL gl, in TextureShape shape, Action<GlTexture>? deleting = null)
    {
        (_gl, Shape, _deleting) = (gl, shape, deleting);
        Target = GlEnums.Of(shape.Dimension, shape.Samples);
        Handle = gl.GenTexture();
        // A generated name becomes a texture of a certain kind only at its first bind, so this
        // must come before storage is allocated or parameters are set.
        BindForEditing();
        var storage = GlEnums.Of(shape.Format).Storage;
        var (width, height, levels) = ((uint)shape.Width, (uint)shape.Height, (uint)shape.MipCount);
        switch (Target)
        {
            case GLEnum.Texture2DMultisample:
                // Multisampled textures have no mipmaps, so the level count isn't passed.
                gl.TexStorage2DMultisample(Target, (uint)shape.Samples, storage, width, height, fixedsamplelocations: true);
                break;
            case GLEnum.Texture2DArray or GLEnum.Texture3D:
                // Depth is the number of layers for an array and the number of slices for a
                // volume.
                gl.TexStorage3D(Target, levels, storage, width, height, (uint)shape.Depth);
                break;
            default:
                // For a cube this one call allocates the six faces.
                gl.TexStorage2D(Target, levels, storage, width, height);
                break;
        }

        if (shape.Format == TextureFormat.Alpha8)
        {
            // The value lies in the red channel, so a stored 0.5 is sampled as (1, 1, 1, 0.5).
            Set(GLEnum.TextureSwizzleR, GLEnum.One);
            Set(GLEnum.TextureSwizzleG, GLEnum.One);
            Set(GLEnum.TextureSwizzleB, GLEnum.One);
            Set(GLEnum.TextureSwizzleA, GLEnum.Red);
        }

        if (shape.DepthCompare)
        {
            // Sampling now gives the result of a comparison instead of the depth: it passes where
            // the reference is less than or equal to the stored depth.
            Set(GLEnum.TextureCompareMode, GLEnum.CompareRefToTexture);
            Set(GLEnum.TextureCompareFunc, GLEnum.Lequal);
        }
    }

    public uint Handle { get; }

    public TextureShape Shape { get; }

    public TextureFormat Format => Shape.Format;

    public GLEnum Target { get; }

    public bool IsLayered => Target is GLEnum.Texture2DArray or GLEnum.Texture3D or GLEnum.TextureCubeMap;

    /// <summary>
    /// Leaves the given unit active, so later GL calls that work on the active unit refer to this
    /// texture.
    /// </summary>
    public void Bind(int unit)
    {
        _gl.ActiveTexture(GLEnum.Texture0 + unit);
        _gl.BindTexture(Target, Handle);
    }

    public void BindForEditing() => Bind(EditingUnit);

    public void SetLabel(string label)
    {
        Span<byte> bytes = stackalloc byte[GlText.MaxBytes];
        var length = GlText.Encode(label, bytes);
        _gl.ObjectLabel(ObjectIdentifier.Texture, Handle, (uint)length, in bytes[0]);
    }

    /// <summary>
    /// Replaces the whole of level 0 and no other level, so GenerateMipmaps has to follow where
    /// smaller levels are used. The pixels must be laid out as GlEnums gives for the format: a 4 by
    /// 4 Rgba8 texture takes 64 bytes.
    /// </summary>
    public void SetPixels(ReadOnlySpan<byte> pixels)
    {
        if (Target != GLEnum.Texture2D)
        {
            throw new NotSupportedException($"Only plain 2D textures take pixels from memory, not {Shape.Dimension}.");
        }

        BindForEditing();
        var (_, channels, type) = GlEnums.Of(Format);
        _gl.TexSubImage2D(Target, 0, 0, 0, (uint)Shape.Width, (uint)Shape.Height, channels, type, pixels);
    }

    public void SetSampling(FilterMode filter, WrapMode wrap)
    {
        // Multisampled textures are only fetched by sample, and integers are never blended.
        if (Target == GLEnum.Texture2DMultisample)
        {
            return;
        }

        BindForEditing();
        // GL treats an integer texture with linear filtering as incomplete, so those formats get
        // Nearest whatever filter is asked for.
        var magnifying = filter == FilterMode.Point || Format.IsInteger() ? GLEnum.Nearest : GLEnum.Linear;
        Set(GLEnum.TextureMagFilter, magnifying);
        // Without mipmaps the minifying filter must not name any, so it repeats the magnifying
        // one. With them, Bilinear blends within the nearest level, and the last arm also blends
        // between two levels.
        Set(GLEnum.TextureMinFilter, !Shape.Mipmaps ? magnifying : filter switch
        {
            _ when Format.IsInteger() => GLEnum.NearestMipmapNearest,
            FilterMode.Point => GLEnum.NearestMipmapNearest,
            FilterMode.Bilinear => GLEnum.LinearMipmapNearest,
            _ => GLEnum.LinearMipmapLinear,
        });
        Set(GLEnum.TextureWrapS, GlEnums.Of(wrap));
        Set(GLEnum.TextureWrapT, GlEnums.Of(wrap));
        Set(GLEnum.TextureWrapR, GlEnums.Of(wrap));
    }

    public void GenerateMipmaps()
    {
        if (Shape.Mipmaps)
        {
            BindForEditing();
            _gl.GenerateMipmap(Target);
        }
    }

    /// <summary>Attaches one picture of the texture to a point of the bound framebuffer.</summary>
    public void Attach(GLEnum point, int slice, int mipLevel)
    {
        // Cubes are tested first because IsLayered holds for them too. The face enums are
        // consecutive, so slice 0 is positive X and slice 5 negative Z.
        if (Target == GLEnum.TextureCubeMap)
        {
            _gl.FramebufferTexture2D(GLEnum.Framebuffer, point, GLEnum.TextureCubeMapPositiveX + slice, Handle, mipLevel);
        }
        else if (IsLayered)
        {
            _gl.FramebufferTextureLayer(GLEnum.Framebuffer, point, Handle, mipLevel, slice);
        }
        else
        {
            // A plain texture has a single picture per level, so the slice is ignored.
            _gl.FramebufferTexture(GLEnum.Framebuffer, point, Handle, mipLevel);
        }
    }

    /// <summary>Deletes the texture once: its name may be given to another texture after that.</summary>
    public void Dispose()
    {
        if (_deleted)
        {
            return;
        }

        // Set before the callback runs, so that a Dispose called from within it returns at once.
        _deleted = true;
        _deleting?.Invoke(this);
        _gl.DeleteTexture(Handle);
    }

    /// <summary>
    /// Works on the texture bound to the active unit, so callers must have called BindForEditing
    /// first.
    /// </summary>
    private void Set(GLEnum parameter, GLEnum value) => _gl.TexParameter(Target, parameter, (int)value);
}
