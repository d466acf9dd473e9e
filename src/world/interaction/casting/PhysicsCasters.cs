/*
 * Puts the engine's ray, box, sphere and capsule queries behind one interface, so that a caller
 * can cast without knowing the shape. Start, direction, distance and layer mask come with the
 * call, while the shape's size comes from the caster's fields. A box also needs a rotation, which
 * Prepare works out and the next cast uses up.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>A shape to cast into the world.</summary>
public interface IPhysicsCaster : IUnion<IPhysicsCaster>
{
    bool Cast(Vector3 start, Vector3 direction, float distance, int layerMask, out RaycastHit hit);

    /// <returns>The number of hits written.</returns>
    int CastAll(Vector3 start, Vector3 direction, float distance, int layerMask, Span<RaycastHit> hits);
}

/// <summary>A caster that must be told who casts, before each cast.</summary>
public interface IPhysicsCasterRequirePrepare
{
    void Prepare(Transform self);
}

/// <summary>Casts a plain ray.</summary>
[UnionMember<IPhysicsCaster>(0), SlotCount(0)]
public sealed class RayCaster : IPhysicsCaster
{
    /// <summary>
    /// One instance can serve all callers, as a plain ray has neither settings nor state.
    /// </summary>
    public static RayCaster Shared { get; } = new();

    public bool Cast(Vector3 start, Vector3 direction, float distance, int layerMask, out RaycastHit hit) =>
        Physics.Raycast(new Ray(start, direction), out hit, distance, layerMask);

    public int CastAll(Vector3 start, Vector3 direction, float distance, int layerMask, Span<RaycastHit> hits) =>
        Physics.RaycastAll(new Ray(start, direction), hits, distance, layerMask);
}

/// <summary>Sweeps a box that looks along <see cref="orientation"/>, with the caster's own up.</summary>
[UnionMember<IPhysicsCaster>(1)]
public sealed class BoxCaster : IPhysicsCaster, IPhysicsCasterRequirePrepare
{
    [Slot(0)] public Vector3 halfExtent;
    /// <summary>
    /// Used as it stands, not turned by the caster's rotation: (1, 0, 0) looks along that same axis
    /// whichever way the caster faces.
    /// </summary>
    [Slot(1)] public Vector3 orientation;

    /// <summary>
    /// Null until Prepare is called, and again after each cast.
    /// </summary>
    private Quaternion? _preparedRotation;

    /// <summary>
    /// The up is read now, so a turn of the caster between this call and the cast goes unnoticed.
    /// </summary>
    public void Prepare(Transform self) => _preparedRotation = Quaternion.LookRotation(orientation, self.Up);

    public bool Cast(Vector3 start, Vector3 direction, float distance, int layerMask, out RaycastHit hit) =>
        Physics.BoxCast(new Ray(start, direction), halfExtent, TakeRotation(), out hit, distance, layerMask);

    public int CastAll(Vector3 start, Vector3 direction, float distance, int layerMask, Span<RaycastHit> hits) =>
        Physics.BoxCastAll(new Ray(start, direction), halfExtent, TakeRotation(), hits, distance, layerMask);

    /// <summary>
    /// Hands the rotation out once, so that a cast cannot reuse one from an earlier pose. After one
    /// Prepare, a Cast succeeds and a CastAll that follows it throws.
    /// </summary>
    private Quaternion TakeRotation()
    {
        var rotation = _preparedRotation ?? throw new InvalidOperationException("must call Prepare before Cast");
        _preparedRotation = null;
        return rotation;
    }
}

/// <summary>Sweeps a sphere.</summary>
[UnionMember<IPhysicsCaster>(2)]
public sealed class SphereCaster : IPhysicsCaster
{
    [Slot(0)] public float radius;

    public bool Cast(Vector3 start, Vector3 direction, float distance, int layerMask, out RaycastHit hit) =>
        Physics.SphereCast(new Ray(start, direction), radius, out hit, distance, layerMask);

    public int CastAll(Vector3 start, Vector3 direction, float distance, int layerMask, Span<RaycastHit> hits) =>
        Physics.SphereCastAll(new Ray(start, direction), radius, hits, distance, layerMask);
}

/// <summary>Sweeps a capsule whose two ends are given from the start of the cast.</summary>
[UnionMember<IPhysicsCaster>(3)]
public sealed class CapsuleCaster : IPhysicsCaster
{
    /// <summary>
    /// Added to the start without any rotation: a start of (0, 1, 0) and an offset of (0, 0.5, 0)
    /// put this end at (0, 1.5, 0), however the caster is turned.
    /// </summary>
    [Slot(0)] public Vector3 pt1Offset;
    [Slot(1)] public Vector3 pt2Offset;
    [Slot(2)] public float radius;

    public bool Cast(Vector3 start, Vector3 direction, float distance, int layerMask, out RaycastHit hit) =>
        Physics.CapsuleCast(start + pt1Offset, start + pt2Offset, radius, direction, out hit, distance, layerMask);

    public int CastAll(Vector3 start, Vector3 direction, float distance, int layerMask, Span<RaycastHit> hits) =>
        Physics.CapsuleCastAll(start + pt1Offset, start + pt2Offset, radius, direction, hits, distance, layerMask);
}
