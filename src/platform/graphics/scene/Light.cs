namespace Lumwick.Platform;

/// <summary>
/// A distant light that shines along its node's +z. The default renderer uses the first one that a camera sees.
/// </summary>
public sealed class Light : SceneBehaviour
{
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
