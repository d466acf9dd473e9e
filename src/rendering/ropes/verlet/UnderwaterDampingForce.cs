namespace Tarnel.Ropes;

/// <summary>Weakens the pull on the points of the node's rope that lie below a water level, the more the deeper.</summary>
public sealed class UnderwaterDampingForce : SceneBehaviour, IVerletRopeForce
{
    /// <summary>The world height of the water.</summary>
    public float waterSurface;

    private VerletRope? _verletRope;

    /// <summary>Below the water, (surface − y) times the opposite of the running force; above it, nothing.</summary>
    public Vector3 GetForce(RopeSegment ropeSegment, Vector3 force) =>
        ropeSegment.posNow.y < waterSurface ? (waterSurface - ropeSegment.posNow.y) * -force : Vector3.Zero;

    protected override void OnCreated()
    {
        _verletRope = GetComponent<VerletRope>();
        _verletRope?.AddForce(this);
    }

    protected override void OnDestroyed()
    {
        _verletRope.IfAlive()?.RemoveForce(this);
        base.OnDestroyed();
    }
}
