namespace Lumwick.Platform;

/// <summary>
/// How a video's picture is sized to the camera or texture that shows it. It keeps its proportions in every case.
/// </summary>
public enum VideoAspectRatio
{
    /// <summary>As large as fits whole, with bars beside or above it.</summary>
    FitInside,

    /// <summary>As wide as the target; the top and bottom may be cut off or leave bars.</summary>
    FitWidth,

    /// <summary>As high as the target; the sides may be cut off or leave bars.</summary>
    FitHeight,

    /// <summary>Covers the whole target, cutting off what stands over.</summary>
    FitOutside,
}

/// <summary>Where a video player puts its picture.</summary>
public enum VideoRenderMode
{
    /// <summary>Behind everything that the target camera draws.</summary>
    CameraFarPlane,

    /// <summary>In front of everything that the target camera draws.</summary>
    CameraNearPlane,

    /// <summary>Into the target texture, whenever the picture changes.</summary>
    RenderTexture,

    /// <summary>Nowhere: callers draw <see cref="VideoPlayer.Texture"/> themselves.</summary>
    TextureOnly,
}
