namespace Lumwick.Platform;

/// <summary>What a camera draws for: the game itself, or a tool, a preview or a reflection.</summary>
public enum CameraType
{
    Game = 1,
    SceneView = 2,
    Preview = 4,
    Reflection = 16,
}

/// <summary>How a pipeline may order a camera's opaque objects.</summary>
public enum OpaqueSortMode
{
    /// <summary>Front to back, unless the device hides covered fragments by itself.</summary>
    Default,
    FrontToBack,
    NoDistanceSort,
}

/// <summary>The textures beyond its picture that a camera asks its pipeline for.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
