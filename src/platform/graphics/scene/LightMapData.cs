namespace Lumwick.Platform;

/// <summary>How the scene's light maps are meant to be read.</summary>
public enum LightMapMode
{
    NonDirectional,
    CombinedDirectional,
}

/// <summary>One baked light map: its colour, and for directional maps the dominant direction of the light.</summary>
public sealed class LightMapData
{
    [Authored]
    public Texture? Color { get => field.IfAlive(); set; }

    [Authored]
    public Texture? Direction { get => field.IfAlive(); set; }
}
