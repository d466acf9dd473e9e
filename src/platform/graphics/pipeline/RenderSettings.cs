namespace Lumwick.Platform;

/// <summary>
/// Settings of a scene's look that the default pipeline applies to what it draws. The ambient colour and the light maps are
/// stored for shaders only: the system itself lights nothing by them.
/// </summary>
public static class RenderSettings
{
    private static LightMapData[] _lightMaps = [];

    static RenderSettings() => Engine.Stopped += () =>
    {
        (Fog, FogColor, FogStartDistance, FogEndDistance) = (false, Gray, 0, 300);
        (Skybox, AmbientLight, LightMapMode, _lightMaps) = (null, Color.White, LightMapMode.NonDirectional, []);
    };

    private static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Whether the scene's surfaces, but not the interface, fade into <see cref="FogColor"/> with their distance from the camera.
    /// </summary>
    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = Gray;

    /// <summary>Where the fog begins, in units from the camera.</summary>
    public static float FogStartDistance { get; set; }

    /// <summary>Where the fog hides everything.</summary>
    public static float FogEndDistance { get; set; } = 300;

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

    /// <summary>The start, the end, none, and 1 while fog is on, as shaders read them.</summary>
    internal static Vector4 FogParams => new(FogStartDistance, FogEndDistance, 0, Fog ? 1 : 0);
}
