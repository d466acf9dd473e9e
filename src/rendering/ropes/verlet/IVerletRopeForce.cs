namespace Tarnel.Ropes;

/// <summary>A force on the points of a rope, beside its world force.</summary>
public interface IVerletRopeForce
{
    /// <summary>The force added to <paramref name="force"/>, the running total for that point.</summary>
    Vector3 GetForce(RopeSegment ropeSegment, Vector3 force);
}
