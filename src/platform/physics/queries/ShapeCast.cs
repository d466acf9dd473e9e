/*
 * Tests one ray or swept solid against the world's colliders in turn. Nearest and All share Run,
 * which filters by layer, rejects by a widened box, leaves the exact test to the collider and
 * keeps the closest hits sorted. A solid has to be centred on the ray's origin, because the boxes
 * are built on that.
 */
namespace Lumwick.Platform;

/// <summary>A ray, or a solid swept along one.</summary>
internal readonly struct ShapeCast(Ray ray, float maxDistance, int layerMask, Solid? solid = null)
{
    /// <summary>Puts the nearest hits into the buffer, nearest first.</summary>
    /// <param name="withStartOverlaps">Whether a sweep reports what it overlaps at its start.</param>
    private int Run(Span<RaycastHit> hits, bool withStartOverlaps)
    {
        if (hits.IsEmpty || !IsValid())
            return 0;

        var girth = solid?.Bounds.size ?? Vector3.Zero;
        var count = 0;
        foreach (var collider in Physics.World.Colliders)
        {
            if (!Physics.IsQueried(collider, layerMask))
                continue;

            // Once the buffer is full, a hit must be no farther than the last one kept, which
            // Insert then overwrites.
            var limit = count == hits.Length ? hits[^1].Distance : maxDistance;
            // Widening the box lets a ray stand for the solid: size 2 and girth 1 give 3, half a
            // unit more on each side.
            var near = collider.Bounds with { size = collider.Bounds.size + girth };
            if (near.IntersectRay(ray, out var entry) && entry <= limit && Test(collider, near, girth, out var hit)
                && hit.Distance <= limit && (withStartOverlaps || solid is null || hit.Distance > 0))
            {
                count = Insert(hits, count, hit with { Collider = collider });
            }
        }

        return count;
    }

    public bool Nearest(out RaycastHit hit)
    {
        hit = default;
        return Run(new Span<RaycastHit>(ref hit), withStartOverlaps: false) > 0;
    }

    public int All(Span<RaycastHit> hits) => Run(hits, withStartOverlaps: true);

    private static int Insert(Span<RaycastHit> hits, int count, in RaycastHit hit)
    {
        // With 1, 3, 5 in a full buffer of three, inserting 2 drops 5, shifts 3 and leaves 1, 2,
        // 3.
        var place = Math.Min(count, hits.Length - 1);
        for (; place > 0 && hits[place - 1].Distance > hit.Distance; place--)
            hits[place] = hits[place - 1];

        hits[place] = hit;
        return Math.Min(count + 1, hits.Length);
    }

    private bool IsValid() =>
        ray.Origin.IsFinite() && ray.Direction.IsFinite() && ray.Direction != Vector3.Zero && maxDistance >= 0
        && solid?.IsValid != false;

    private bool Test(Collider collider, Bounds near, Vector3 girth, out RaycastHit hit)
    {
        if (solid is not { } moving)
            return collider.Raycast(ray, out hit);

        var reach = new Bounds(ray.Origin, girth);
        // Caps an infinite cast at a point past the widened box, so that the reach stays finite.
        var farthest = Vector3.Distance(ray.Origin, near.center) + near.size.Magnitude;
        reach.Encapsulate(new Bounds(ray.GetPoint(MathF.Min(maxDistance, farthest)), girth));
        return collider.Sweep(moving, ray.Direction, reach, out hit);
    }
}
