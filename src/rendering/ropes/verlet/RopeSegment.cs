namespace Tarnel.Ropes;

/// <summary>One point of a rope: where it is and where it was one step ago, both in world space.</summary>
public struct RopeSegment(Vector3 position)
{
    public Vector3 posNow = position;
    public Vector3 posOld = position;
}
