namespace Tarnel.Ropes;

/// <summary>Pins one end of a rope to a scene object.</summary>
public sealed class VerletRopeAttach
{
    public enum AttachMode
    {
        AttachStart = 0,
        AttachEnd = 1,
    }

    public Transform? controlPoint;

    public AttachMode attachMode;
}
