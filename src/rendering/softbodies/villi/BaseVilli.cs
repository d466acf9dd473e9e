namespace Tarnel.Rendering.SoftBodies;

/// <summary>The state that a villus group keeps on each villus: how far its bend follows a press, and the pressed bend.</summary>
public class BaseVilli : SceneBehaviour
{
    /// <summary>From 0 (the idle sway) to 1 (the pressed bend); written back by the group every frame.</summary>
    public float Mixer;

    /// <summary>The pressed bend; written back by the group every frame.</summary>
    public float Strength;
}
