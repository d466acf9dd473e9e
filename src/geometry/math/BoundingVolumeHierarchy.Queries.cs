namespace Tarnel.Math;

public unsafe partial struct BoundingVolumeHierarchy
{
    /// <summary>Empties the list, then appends every primitive whose box the ray meets, in leaf (Morton) order.</summary>
    public readonly void RaycastAll(Ray ray, List<RaycastInfo> results)
    {
        results.Clear();
        if (!IsQueryable)
            return;

        RaycastAll(0, 0, ray, results);
    }

    /// <summary>Fills the array from 0 in leaf order and returns the count; hits beyond its end are dropped.</summary>
    public readonly int RaycastAll(Ray ray, NativeArray<RaycastInfo> results)
    {
        if (!IsQueryable)
            return 0;

        var count = 0;
        RaycastAll(0, 0, ray, results, ref count);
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

    private readonly void RaycastAll(int position, int depth, Ray ray, List<RaycastInfo> results)
    {
        if (!IsValid(position, depth, out var index) || !m_Hierarchy.RefValue(index).IntersectRay(ray, out var distance))
            return;

        if (index >= m_NumCapacity - 1)
        {
            results.Add(new RaycastInfo { primitiveId = m_Primitives.RefValue(position).primitive, distance = distance });
            return;
        }

        RaycastAll(2 * position, depth + 1, ray, results);
        RaycastAll(2 * position + 1, depth + 1, ray, results);
    }

    private readonly void RaycastAll(int position, int depth, Ray ray, NativeArray<RaycastInfo> results, ref int count)
    {
        if (count >= results.Length)
            return;

        if (!IsValid(position, depth, out var index) || !m_Hierarchy.RefValue(index).IntersectRay(ray, out var distance))
            return;

        if (index >= m_NumCapacity - 1)
        {
            results.RefValue(count++) = new RaycastInfo { primitiveId = m_Primitives.RefValue(position).primitive, distance = distance };
            return;
        }

        RaycastAll(2 * position, depth + 1, ray, results, ref count);
        RaycastAll(2 * position + 1, depth + 1, ray, results, ref count);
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
}
