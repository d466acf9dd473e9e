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
        (FogDensity, AmbientProbe, DefaultReflection, ReflectionIntensity) = (DefaultFogDensity, default, null, 1);
        SubtractiveShadowColor = DefaultShadowColor;
        (Sun, ShadowResolution) = (null, LightShadowResolution.Medium);
    };

    private const float DefaultFogDensity = 0.01f;

    private static readonly Color DefaultShadowColor = new(0.42f, 0.478f, 0.627f);

    private static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Whether the scene's surfaces, but not the interface, fade into <see cref="FogColor"/> with their distance from the camera.
    /// </summary>
    public static bool Fog
    {
        get;
        set
        {
            field = value;
            _ = value ? Shader.GlobalKeywords.Add(FogKeyword) : Shader.GlobalKeywords.Remove(FogKeyword);
        }
    }

    /// <summary>The global keyword of the shader variants that work the fog out, on while the fog is.</summary>
    public const string FogKeyword = "FOG_ON";

    public static Color FogColor { get; set; } = Gray;

    /// <summary>Where the fog begins, in units from the camera.</summary>
    public static float FogStartDistance { get; set; }

    /// <summary>Where the fog hides everything.</summary>
    public static float FogEndDistance { get; set; } = 300;

    /// <summary>How thick the fog is, for shaders that fade exponentially.</summary>
    public static float FogDensity { get; set; } = DefaultFogDensity;

    /// <summary>The scene's light from all around, which a pipeline hands its shaders; no light by default.</summary>
    public static SphericalHarmonicsL2 AmbientProbe { get; set; }

    /// <summary>The cube map that surfaces reflect where nothing nearer is reflected; null for none.</summary>
    public static Texture? DefaultReflection { get => field.IfAlive(); set; }

    /// <summary>How strongly the reflection and the ambient probe show, from 0.</summary>
    public static float ReflectionIntensity { get; set => field = Math.Max(value, 0); } = 1;

    /// <summary>The colour of shadows on light-mapped surfaces that a light's real-time shadow darkens.</summary>
    public static Color SubtractiveShadowColor { get; set; } = DefaultShadowColor;

    /// <summary>What cameras that clear to the sky box draw, unless they have one of their own.</summary>
    public static Material? Skybox { get => field.IfAlive(); set; }

    /// <summary>Shaders see it as "_AmbientLight".</summary>
    public static Color AmbientLight { get; set; } = Color.White;

    public static LightMapMode LightMapMode { get; set; }

    /// <summary>
    /// The light that a pipeline treats as the sun, first among the visible lights; null lets it pick the brightest.
    /// </summary>
    public static Light? Sun { get => field.IfAlive(); set; }

    /// <summary>The shadow tier of lights that leave it to the quality settings.</summary>
    public static LightShadowResolution ShadowResolution
    {
        get;
        set => field = value == LightShadowResolution.FromQualitySettings ? LightShadowResolution.Medium : value;
    } = LightShadowResolution.Medium;

    /// <summary>A copy each way; a renderer's light-map index counts in this list.</summary>
    public static LightMapData[] LightMaps
    {
        get => [.. _lightMaps];
        set => _lightMaps = [.. value];
    }

    internal static LightMapData? LightMapAt(int index) => (uint)index < (uint)_lightMaps.Length ? _lightMaps[index] : null;

    /// <summary>
    /// The fog as shaders read it while it is on: the density times 1.201122 and over ln 2, for exponential fog, then -1 / (end -
    /// start) and end / (end - start), so that distance times z plus w is how clear linear fog leaves a surface. All zero while
    /// fog is off, which shaders tell by w.
    /// </summary>
    public static Vector4 FogParams
    {
        get
        {
            if (!Fog)
            {
                return Vector4.Zero;
            }

            // A fog that ends where it starts hides everything behind that distance.
            const float shortest = 1e-5f;
            var (start, end) = (FogStartDistance, Math.Max(FogEndDistance, FogStartDistance + shortest));
            return new Vector4(FogDensity * 1.201122f, FogDensity / 0.6931472f, -1 / (end - start), end / (end - start));
        }
    }
}
