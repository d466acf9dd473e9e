namespace Lumwick.Platform;

/// <summary>Where a camera draws a plane: behind everything it renders, or in front of it.</summary>
public enum CameraPlaneDepth
{
    /// <summary>After the camera's clear, before its renderers.</summary>
    Far,

    /// <summary>After its renderers.</summary>
    Near,
}

/// <summary>
/// A picture that covers a camera's view, such as a video, drawn by
/// the pipeline while the camera's target and viewport are bound.
/// </summary>
public interface ICameraPlane
{
    CameraPlaneDepth Depth { get; }

    /// <summary>Records the drawing; clip space is the camera's viewport.</summary>
    void Record(CommandList commands, Camera camera);
}
