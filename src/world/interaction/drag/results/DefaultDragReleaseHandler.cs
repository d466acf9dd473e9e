/*
 * Decides a release by one ray cast from the main camera through the drop's screen position.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Releases an entity onto whatever lies under the pointer.</summary>
[UnionMember<IDragReleaseHandler>(0), SlotCount(0)]
public class DefaultDragReleaseHandler : IDragReleaseHandler
{
    public bool TryRelease(EntityDropContext dropContext, out RaycastHit hitInfo)
    {
        // Without a main camera no cast fills this, and the release fails.
        hitInfo = default;
        return Camera.Main?.ScreenPointToRay(dropContext.MousePosition) is { } ray
            && RaycastUtil.NormalCast(ray, out hitInfo, Physics.DefaultLayers);
    }
}
