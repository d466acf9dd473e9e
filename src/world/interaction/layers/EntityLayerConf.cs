namespace Lumwick.Orvu.SimWorld;

/// <summary>Overrides the layers that the world picks for an entity.</summary>
[UnionMember<IEntityConfSection>(13)]
public class EntityLayerConf : IEntityConfSection
{
    [Slot(0)] public bool useCustomLayer;
    [Slot(1)] public bool useCustomIgnoreLayer;

    /// <summary>Only stored: the priority that counts is that of <see cref="EntityConf"/>.</summary>
    [Slot(2)] public EntityRaycastPriority raycastPriority = EntityRaycastPriority.Normal;
    [Slot(3)] public int customLayer;
    [Slot(4)] public int customIgnoreLayer;

    /// <inheritdoc cref="raycastPriority"/>
    [Slot(5)] public int priorityOffset;
}
