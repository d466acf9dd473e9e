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

/// <summary>
/// What surrounds the scene as a whole: the sky box, the ambient colour and the baked light maps. Shaders read the last two;
/// the system itself lights nothing by them. All of it clears when the engine stops.
/// </summary>
public static class SceneEnvironment
{
    private static LightMapData[] _lightMaps = [];

    static SceneEnvironment() => Engine.Stopped += Reset;

    /// <summary>What cameras that clear to the sky box draw, unless they have one of their own.</summary>
    public static Material? Skybox { get => field.IfAlive(); set; }

    /// <summary>Shaders see it as "_AmbientLight".</summary>
    public static Color AmbientLight { get; set; } = Color.White;

    public static LightMapMode LightMapMode { get; set; }

    /// <summary>A copy each way; a renderer's light-map index counts in this list.</summary>
    public static LightMapData[] LightMaps
    {
        get => [.. _lightMaps];
        set => _lightMaps = [.. value];
    }

    internal static LightMapData? LightMapAt(int index) => (uint)index < (uint)_lightMaps.Length ? _lightMaps[index] : null;

    private static void Reset()
    {
        (Skybox, AmbientLight, LightMapMode, _lightMaps) = (null, Color.White, LightMapMode.NonDirectional, []);
    }
}
