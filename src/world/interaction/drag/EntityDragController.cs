/*
 * Adds one step to the shared drag: a transform reset as it begins.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Carries out the drags of an <see cref="EntityDragConf"/>.</summary>
public class EntityDragController(SWEntity entity) : EntityDragControllerBase(entity)
{
    public EntityDragConf DragConf => (EntityDragConf)_dragConf;

    /// <summary>
    /// Position is masked out of any policy, since the drag itself moves the entity.
    /// </summary>
    protected override void OnBeginDrag(PointerEventData eventData) =>
        _ent.ResetTransform(DragConf.resetPolicyOnDrag & ResetTransformPolicy.AllButPosition);
}
