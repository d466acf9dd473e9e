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

    public static implicit operator RenderTargetId(PropertyId property) => new(property);

    public static implicit operator RenderTargetId(Texture? texture) => new(texture);

    public override string ToString() => Kind switch
    {
        RenderTargetKind.Property => Property.Name,
        RenderTargetKind.Texture => Texture!.Name,
        _ => Kind.ToString(),
    };
}
