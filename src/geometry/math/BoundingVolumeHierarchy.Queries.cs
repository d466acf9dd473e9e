namespace Tarnel.Math;

public unsafe partial struct BoundingVolumeHierarchy
{
    /// <summary>Empties the list, then appends every primitive whose box the ray meets, in leaf (Morton) order.</summary>
    public readonly void RaycastAll(Ray ray, List<RaycastInfo> results)
    {
        results.Clear();
        if (!IsQueryable)
            return;

        var query = new RayQuery(ray);
        RaycastAll(0, 0, in query, results);
    }

    /// <summary>Fills the array from 0 in leaf order and returns the count; hits beyond its end are dropped.</summary>
    public readonly int RaycastAll(Ray ray, NativeArray<RaycastInfo> results)
    {
        if (!IsQueryable)
            return 0;

        var query = new RayQuery(ray);
        var count = 0;
        RaycastAll(0, 0, in query, results, ref count);
        return count;
    }

    /// <summary>The primitive whose box the ray enters first, the earliest in leaf order on ties; <see cref="NoPrimitive"/> if none.</summary>
    public readonly uint Raycast(Ray ray, out float distance)
    {
        distance = float.MaxValue;
        if (!IsQueryable)
            return NoPrimitive;

        var hits = Core.NewArray<RaycastInfo>(m_NumPrimitives, Allocator.Frame, NativeArrayOptions.UninitializedMemory);
        var count = RaycastAll(ray, hits);
        var best = NoPrimitive;
        for (var i = 0; i < count; i++)
        {
            ref var hit = ref hits.RefValue(i);
            if (hit.distance < distance)
                (best, distance) = (hit.primitiveId, hit.distance);
        }

        hits.Dispose();
        return best;
    }

    /// <summary>The ids of the primitives whose boxes touch the sphere (centre xyz, radius w), in leaf order, at most the array's length.</summary>
    public readonly int OverlapSphere(Vector4 sphere, NativeArray<uint> results)
    {
        if (!IsQueryable)
            return 0;

        var count = 0;
        OverlapSphere(0, 0, sphere, results, ref count);
        return count;
    }

    /// <summary>Draws the boxes of the inner nodes in white and those of the leaves in red.</summary>
    public readonly void DrawGizmos()
    {
        if (!m_IsBuild || m_NumCapacity == 0)
            return;

        GizmosHelper.Color = Color.White;
        var innerDepths = BitLength((uint)m_NumCapacity / 2);
        for (var depth = 0; depth < innerDepths; depth++)
        {
            var span = m_NumCapacity >> depth;
            for (var position = 0; position < 1 << depth && position * span < m_NumPrimitives; position++)
                DrawBox(m_Hierarchy.RefValue(position + (1 << depth) - 1));
        }

        GizmosHelper.Color = new Color(1, 0, 0, 1);
        for (var leaf = 0; leaf < m_NumPrimitives; leaf++)
            DrawBox(m_Hierarchy.RefValue(m_NumCapacity - 1 + leaf));
    }

    private readonly bool IsQueryable => m_IsBuild && m_NumPrimitives > 0;

    private static int BitLength(uint value) => 32 - System.Numerics.BitOperations.LeadingZeroCount(value);

    private static void DrawBox(in Bounds box) => GizmosHelper.DrawWireCube(box.center, box.size);

    /// <summary>Whether the node at this position and depth covers a primitive; its tree index is stored in <paramref name="index"/>.</summary>
    private readonly bool IsValid(int position, int depth, out int index)
    {
        index = position + (1 << depth) - 1;
        return position * (m_NumCapacity >> depth) < m_NumPrimitives;
    }

    private readonly void RaycastAll(int position, int depth, in RayQuery query, List<RaycastInfo> results)
    {
        if (!IsValid(position, depth, out var index) || !query.Hits(m_Hierarchy.RefValue(index), out var distance))
            return;

        if (index >= m_NumCapacity - 1)
        {
            results.Add(new RaycastInfo { primitiveId = m_Primitives.RefValue(position).primitive, distance = distance });
            return;
        }

        RaycastAll(2 * position, depth + 1, in query, results);
        RaycastAll(2 * position + 1, depth + 1, in query, results);
    }

    private readonly void RaycastAll(int position, int depth, in RayQuery query, NativeArray<RaycastInfo> results, ref int count)
    {
        if (count >= results.Length)
            return;

        if (!IsValid(position, depth, out var index) || !query.Hits(m_Hierarchy.RefValue(index), out var distance))
            return;

        if (index >= m_NumCapacity - 1)
        {
            results.RefValue(count++) = new RaycastInfo { primitiveId = m_Primitives.RefValue(position).primitive, distance = distance };
            return;
        }

        RaycastAll(2 * position, depth + 1, in query, results, ref count);
        RaycastAll(2 * position + 1, depth + 1, in query, results, ref count);
    }

    private readonly void OverlapSphere(int position, int depth, Vector4 sphere, NativeArray<uint> results, ref int count)
    {
        if (count >= results.Length)
            return;

        if (!IsValid(position, depth, out var index) || !m_Hierarchy.RefValue(index).IsOverlapSphere(sphere))
            return;

        if (index >= m_NumCapacity - 1)
        {
            results.RefValue(count++) = m_Primitives.RefValue(position).primitive;
            return;
        }

        OverlapSphere(2 * position, depth + 1, sphere, results, ref count);
        OverlapSphere(2 * position + 1, depth + 1, sphere, results, ref count);
    }

    /// <summary>A ray prepared for many slab tests.</summary>
    private readonly struct RayQuery(Ray ray)
    {
        private readonly Vector3 _origin = ray.Origin;
        private readonly Vector3 _direction = ray.Direction;
        private readonly Vector3 _inverse = new(1 / ray.Direction.x, 1 / ray.Direction.y, 1 / ray.Direction.z);

        /// <summary>The slab test; the distance is where the ray enters the box, negative when it starts inside.</summary>
        public bool Hits(in Bounds box, out float distance)
        {
            var half = box.size * 0.5f;
            var (min, max) = (box.center - half - _origin, box.center + half - _origin);
            var (near, far) = (float.NegativeInfinity, float.PositiveInfinity);
            if (!Slab(_direction.x, _inverse.x, min.x, max.x, ref near, ref far)
                || !Slab(_direction.y, _inverse.y, min.y, max.y, ref near, ref far)
                || !Slab(_direction.z, _inverse.z, min.z, max.z, ref near, ref far))
            {
                distance = 0;
                return false;
            }

            distance = near;
            return far >= MathF.Max(near, 0);
        }

        private static bool Slab(float direction, float inverse, float toMin, float toMax, ref float near, ref float far)
        {
            // A ray parallel to the slab meets it only from inside.
            if (direction == 0)
                return toMin <= 0 && toMax >= 0;

            var (enter, leave) = (toMin * inverse, toMax * inverse);
            if (enter > leave)
                (enter, leave) = (leave, enter);

            near = MathF.Max(near, enter);
            far = MathF.Min(far, leave);
            return true;
        }
    }
}
