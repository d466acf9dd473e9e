namespace Lumwick.Orvu.SimWorld;

/// <summary>What became of a drag; the payload of "OnDragResult".</summary>
public enum EntityDragResult
{
    /// <summary>The drag is undone.</summary>
    Reset,

    /// <summary>The entity is put down in the world.</summary>
    Released,

    /// <summary>A slot takes the entity.</summary>
    Parented,
}

/// <summary>A drag at its end.</summary>
/// <param name="MousePosition">The screen point that the drop aims at.</param>
/// <param name="OriginPosition">Where the entity was when the pointer went down.</param>
/// <param name="Cancelled">Whether the drag was cut short.</param>
public readonly record struct EntityDropContext(
    SWEntity Entity, EntityDragConfBase DragConf, Vector2 MousePosition, Vector3 OriginPosition, bool Releasable, bool Cancelled);

/// <summary>Decides drops. A sub-app registers one before its first draggable entity is assembled.</summary>
public interface IEntityDropProcessor : IProcessor
{
    /// <param name="hitInfo">The hit on the entity that took the drop, or on what the entity is released onto.</param>
    EntityDragResult Drop(EntityDropContext ctx, out RaycastHit hitInfo);
}
