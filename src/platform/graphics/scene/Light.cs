namespace Lumwick.Platform;

/// <summary>The shape of a light.</summary>
public enum LightType
{
    /// <summary>Far away: it shines along its node's +z everywhere.</summary>
    Directional,

    /// <summary>From its node's position in all directions, as far as its range.</summary>
    Point,

    /// <summary>From its node's position along +z in a cone of its spot angle, as far as its range.</summary>
    Spot,
}

/// <summary>
/// A light, by default a distant one that shines along its node's +z. The default renderer uses the first one that a camera sees,
/// as a distant light.
/// </summary>
public sealed class Light : SceneBehaviour
{
    [Authored]
    public LightType Type { get; set; }

    /// <summary>How far a point or spot light reaches, in units.</summary>
    [Authored]
    public float Range { get; set => field = Math.Max(value, 0); } = 10;

    /// <summary>The full angle of a spot light's cone, in degrees.</summary>
    [Authored]
    public float SpotAngle { get; set => field = Math.Clamp(value, 0, 179); } = 30;

    [Authored]
    public Color Color { get; set; } = Color.White;

    [Authored]
    public float Intensity { get; set; } = 1;

    /// <summary>The light that reaches every surface, whichever way it faces.</summary>
    [Authored]
    public Color Ambient { get; set; } = new(0.25f, 0.25f, 0.25f);

    /// <summary>A texture that a spot or distant light projects, white where it lets light through; null for none.</summary>
    [Authored]
    public Texture? Cookie { get => field.IfAlive(); set; }

    /// <summary>How wide a distant light's cookie is in the world, in units.</summary>
    [Authored]
    public float CookieSize { get; set => field = Math.Max(value, 0); } = 10;

    [Authored]
    public LightShadows Shadows { get; set; }

    /// <summary>How dark its shadows are, from 0 (none) to 1.</summary>
    [Authored]
    public float ShadowStrength { get; set => field = Math.Clamp(value, 0, 1); } = 1;

    /// <summary>How far shadow tests are pushed away from the light, in shadow texels.</summary>
    [Authored]
    public float ShadowBias { get; set => field = Math.Max(value, 0); } = 0.05f;

    /// <summary>How far shadow tests are pushed along the surface's normal, in shadow texels.</summary>
    [Authored]
    public float ShadowNormalBias { get; set => field = Math.Max(value, 0); } = 0.4f;

    /// <summary>Where a light's shadow casters begin, in units from it.</summary>
    [Authored]
    public float ShadowNearPlane { get; set => field = Math.Max(value, 0.1f); } = 0.2f;

    [Authored]
    public LightShadowResolution ShadowResolution { get; set; } = LightShadowResolution.FromQualitySettings;

    /// <summary>The rendering layers it lights and its shadows come from.</summary>
    [Authored]
    public uint RenderingLayerMask { get; set; } = 1;

    /// <summary>How the light was baked: every light here is real-time.</summary>
    public LightBakingOutput BakingOutput => LightBakingOutput.Realtime;

    internal static Roster<Light> Active { get; } = new();

    protected override void OnEnabled() => Active.Add(this);

    protected override void OnDisabled() => Active.Remove(this);
}

/// <summary>Whether and how a light casts shadows.</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>How finely a light's shadow map is drawn: its own tier, or the quality settings' one.</summary>
public enum LightShadowResolution
{
    FromQualitySettings = -1,
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}

/// <summary>How a light was baked: realtime, mixed or baked, with its occlusion-mask channel and mixed-lighting mode.</summary>
public readonly record struct LightBakingOutput(bool IsBaked, int LightmapBakeType, int MixedLightingMode,
    int OcclusionMaskChannel)
{
    public const int BakeTypeMixed = 1;
    public const int BakeTypeRealtime = 4;

    public static LightBakingOutput Realtime { get; } = new(false, BakeTypeRealtime, 0, -1);
}
