namespace Tarnel.Rendering.SoftBodies;

/// <summary>
/// How one bone wobbles: how far it may follow its spring point, and how the spring chases the bone's rest place.
/// </summary>
public struct JellyProp
{
    /// <summary>The bone it applies to; −1 matches none.</summary>
    public int index;
    public float intensity;
    public float stiffness;
    public float damping;

    /// <summary>The longest offset of the bone from its rest place.</summary>
    public float threshold;

    public static JellyProp Default => new() { index = -1, intensity = 1, stiffness = 1, damping = 0.75f, threshold = 0.02f };
}
