namespace Lumwick.Platform;

/// <summary>What a <see cref="RenderTargetId"/> names.</summary>
public enum RenderTargetKind
{
    None,

    /// <summary>The target texture of the camera that is being drawn, or else the screen.</summary>
    CameraTarget,

    /// <summary>The temporary or global texture of a property id.</summary>
    Property,
    Texture,
}

/// <summary>Names something to draw into or read from. It is looked up when the command that holds it runs.</summary>
public readonly record struct RenderTargetId
{
    public RenderTargetId(PropertyId property) => (Kind, Property) = (RenderTargetKind.Property, property);

    public RenderTargetId(Texture? texture) =>
        (Kind, Texture) = (texture is null ? RenderTargetKind.None : RenderTargetKind.Texture, texture);

    public static RenderTargetId None => default;

    public static RenderTargetId CameraTarget => new() { Kind = RenderTargetKind.CameraTarget };

    public RenderTargetKind Kind { get; private init; }

    public PropertyId Property { get; }

    public Texture? Texture { get; }

    /// <summary>The layer of an array, the slice of a volume or the face of a cube that is drawn into.</summary>
    public int Slice { get; private init; }

    public int MipLevel { get; private init; }

    /// <summary>The same texture, but one layer or volume slice of it at a mipmap level.</summary>
    public RenderTargetId AtSlice(int slice, int mipLevel = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slice);
        ArgumentOutOfRangeException.ThrowIfNegative(mipLevel);
        return this with { Slice = slice, MipLevel = mipLevel };
    }

    public RenderTargetId AtFace(CubeFace face, int mipLevel = 0) => AtSlice((int)face, mipLevel);

    public static implicit operator RenderTargetId(PropertyId property) => new(property);

    public static implicit operator RenderTargetId(Texture? texture) => new(texture);

    public override string ToString()
    {
        var name = Kind switch
        {
            RenderTargetKind.Property => Property.Name,
            RenderTargetKind.Texture => Texture!.Name,
            _ => Kind.ToString(),
        };
        return Slice == 0 && MipLevel == 0 ? name : $"{name}[{Slice}, mip {MipLevel}]";
    }
}
