/*
 * Answers where a spawned entity goes by a try-pattern, so callers must check the result before
 * using the position.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Where a spawned entity appears.</summary>
public interface IEntitySpawnArea : IUnion<IEntitySpawnArea>
{
    bool TryGetPosition(out Vector3 position);
}

/// <summary>Spawns at a transform.</summary>
[UnionMember<IEntitySpawnArea>(0)]
public class SpawnAreaSinglePoint : IEntitySpawnArea
{
    [Slot(0)] public Transform? targetPoint;

    public bool TryGetPosition(out Vector3 position)
    {
        // A missing or destroyed transform yields zero, paired with false.
        position = targetPoint.IfAlive()?.position ?? Vector3.Zero;
        return targetPoint.IsAlive();
    }
}
