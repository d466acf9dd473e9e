namespace Lumwick.Platform;

/// <summary>Settings of a scene's look that the default pipeline applies to what it draws.</summary>
public static class RenderSettings
{
    static RenderSettings() => Engine.Stopped += () => (Fog, FogColor, FogStartDistance, FogEndDistance) = (false, Gray, 0, 300);

    private static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Whether lit surfaces fade into <see cref="FogColor"/> with their distance from the camera.</summary>
    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = Gray;

    /// <summary>Where the fog begins, in units from the camera.</summary>
    public static float FogStartDistance { get; set; }

    /// <summary>Where the fog hides everything.</summary>
    public static float FogEndDistance { get; set; } = 300;

    /// <summary>The start, the end, none, and 1 while fog is on, as shaders read them.</summary>
    internal static Vector4 FogParams => new(FogStartDistance, FogEndDistance, 0, Fog ? 1 : 0);
}
