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

    internal static Roster<Light> Active { get; } = new();

    protected override void OnEnabled() => Active.Add(this);

    protected override void OnDisabled() => Active.Remove(this);
}
