namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// The local pose that a reset restores, and the offset of an entity's origin from the point where it is placed.
/// </summary>
[UnionMember<IEntityConfSection>(12)]
public class TransformRegulationConf : EntityConfCreateController<EntityTransformController>, IEntityConfSection
{
    [Slot(0)] public Quaternion initRotation = Quaternion.Identity;
    [Slot(1)] public Vector3 initScale = Vector3.One;
    [Slot(2)] public Vector3 pivotOffset;

    /// <summary>Where the entity's origin goes for a placement point.</summary>
    public Vector3 GetPosition(Vector3 position) => position + pivotOffset;

    public Vector3 ReverseGetPosition(Vector3 position) => position - pivotOffset;

    public override EntityTransformController Create(SWEntity entity) => new(entity);
}
