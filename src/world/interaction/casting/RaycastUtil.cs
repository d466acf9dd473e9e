using Lumwick.Platform.UI;
using HitTest = System.Func<Lumwick.Orvu.SimWorld.SWEntity?, Lumwick.Platform.RaycastHit, bool>;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Casts into the world. A distance that is not above 0 stands for the reach in the physics settings.</summary>
/// <remarks>
/// Priority casts share one buffer, so a filter must not start another. Without a filter they keep the hits that belong to an
/// entity; a filter decides alone, and must accept no others.
/// </remarks>
public static partial class RaycastUtil
{
    private const int MaxHits = 32;

    private static readonly RaycastHit[] Hits = new RaycastHit[MaxHits];

    /// <summary>The nearest hit on any layer that is not ignored.</summary>
    public static bool NormalCast(Ray ray, out RaycastHit hit, float distance = -1) =>
        NormalCast(ray, out hit, PhysicsSettings.Current.GetLayerMask(), distance);

    public static bool NormalCast(Ray ray, out RaycastHit hit, int layerMask, float distance = -1) =>
        NormalCast(RayCaster.Shared, ray, out hit, layerMask, distance);

    public static bool NormalCast(IPhysicsCaster caster, Ray ray, out RaycastHit hit, int layerMask, float distance = -1) =>
        caster.Cast(ray.Origin, ray.Direction, Reach(distance), layerMask, out hit);

    /// <summary>Appends the hits on the interactable layers, and sorts the whole list by priority.</summary>
    public static void CastByPriorityAll(
        IPhysicsCaster caster, Ray ray, List<RaycastResult> results, HitTest? filter = null, float distance = -1)
    {
        var mask = PhysicsSettings.Current.GetInteractableLayerMask();
        var count = caster.CastAll(ray.Origin, ray.Direction, Reach(distance), mask, Hits);
        var hits = Hits.AsSpan(0, count);
        foreach (var hit in hits)
        {
            var entity = hit.Collider.GetSWEntity();
            if (filter?.Invoke(entity, hit) ?? entity is not null)
                results.Add(new RaycastResult(hit, entity));
        }

        hits.Clear();
        SortEntitiesByRaycastPriority(results);
    }

    /// <inheritdoc cref="CastByPriorityAll(IPhysicsCaster, Ray, List{RaycastResult}, HitTest?, float)"/>
    public static void CastByPriorityAll(Ray ray, List<RaycastResult> results, HitTest? filter = null, float distance = -1) =>
        CastByPriorityAll(RayCaster.Shared, ray, results, filter, distance);

    /// <summary>The hit of highest priority; no entity when there is none.</summary>
    public static (SWEntity? Entity, RaycastHit HitInfo) CastByPriority(
        IPhysicsCaster caster, Ray ray, HitTest? filter = null, float distance = -1)
    {
        using var _ = ListPool<RaycastResult>.Rent(out var results);
        CastByPriorityAll(caster, ray, results, filter, distance);
        return results is [var first, ..] ? (first.Entity, first.HitInfo) : default;
    }

    /// <inheritdoc cref="CastByPriority(IPhysicsCaster, Ray, HitTest?, float)"/>
    public static (SWEntity? Entity, RaycastHit HitInfo) CastByPriority(Ray ray, HitTest? filter = null, float distance = -1) =>
        CastByPriority(RayCaster.Shared, ray, filter, distance);

    /// <summary>Offers the hits to the checker in order of priority, until it accepts one.</summary>
    public static bool CastByPriorityAdvance(
        IPhysicsCaster caster, Ray ray, HitTest checker, HitTest? filter = null, float distance = -1)
    {
        using var _ = ListPool<RaycastResult>.Rent(out var results);
        CastByPriorityAll(caster, ray, results, filter, distance);
        return AcceptsAny(checker, results);
    }

    /// <inheritdoc cref="CastByPriorityAdvance(IPhysicsCaster, Ray, HitTest, HitTest?, float)"/>
    public static bool CastByPriorityAdvance(Ray ray, HitTest checker, HitTest? filter = null, float distance = -1) =>
        CastByPriorityAdvance(RayCaster.Shared, ray, checker, filter, distance);

    /// <summary>
    /// Appends the entities that the event system finds at a screen position. Their hits carry only the distance.
    /// </summary>
    public static void CastByPriorityAllUI(Vector2 pointPos, List<RaycastResult> results, HitTest? filter = null)
    {
        if (EventSystem.Current is not { } events)
            return;

        using var _ = ListPool<Platform.UI.RaycastResult>.Rent(out var found);
        events.RaycastAll(pointPos, found);
        foreach (var result in found)
        {
            var hit = new RaycastHit { Distance = result.Distance };
            if (result.Node.GetSWEntity() is { } entity && filter?.Invoke(entity, hit) != false)
                results.Add(new RaycastResult(hit, entity));
        }

        SortEntitiesByRaycastPriority(results);
    }

    public static bool CastByPriorityAdvanceUI(Vector2 pointPos, HitTest checker, HitTest? filter = null)
    {
        using var _ = ListPool<RaycastResult>.Rent(out var results);
        CastByPriorityAllUI(pointPos, results, filter);
        return AcceptsAny(checker, results);
    }

    /// <summary>The higher layer priority comes first, then the higher offset, then the nearer hit.</summary>
    public static void SortEntitiesByRaycastPriority(List<RaycastResult> results) =>
        results.Sort(static (first, second) => RankOf(second).CompareTo(RankOf(first)));

    private static (int Priority, int Offset, float Nearness) RankOf(RaycastResult result) => (
        (int)PhysicsSettings.Current.GetLayerPriority(result.Entity!.Node.Layer),
        result.Entity.Conf?.priorityOffset ?? short.MinValue,
        -result.HitInfo.Distance);

    private static float Reach(float distance) => distance > 0 ? distance : PhysicsSettings.Current.maxRaycastDistance;

    private static bool AcceptsAny(HitTest checker, List<RaycastResult> results)
    {
        foreach (var (entity, hit) in results)
        {
            if (checker(entity, hit))
                return true;
        }

        return false;
    }

    /// <summary>A hit, and the entity that its collider belongs to.</summary>
    public readonly struct RaycastResult(RaycastHit hitInfo, SWEntity? entity)
    {
        public RaycastHit HitInfo { get; } = hitInfo;

        public SWEntity? Entity { get; } = entity;

        public void Deconstruct(out SWEntity? entity, out RaycastHit hitInfo) => (entity, hitInfo) = (Entity, HitInfo);
    }
}
