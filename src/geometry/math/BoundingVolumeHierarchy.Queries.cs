using System.Runtime.Intrinsics;

namespace Tarnel.Math;

public unsafe partial struct BoundingVolumeHierarchy
{
    /// <summary>Pending nodes of a nearest-first walk: one a level for the farther children, and the node in hand.</summary>
    private const int NearestStackSize = 64;

    /// <summary>
    /// The share of the distances and coordinates by which a box must lie beyond the nearest hit to be skipped.
    /// </summary>
    private const float PruneMargin = 1e-4f;

    /// <summary>
    /// The share of the coordinates' size by which a nearest-first walk widens every box. A ray aimed at a corner or an edge
    /// that neighbouring primitives share meets their boxes only at their faces, where rounding of the boxes, the ray and
    /// the slab test may refuse all of them: widened by some hundred units in the last place, each box lets such a ray in,
    /// and the tester decides.
    /// </summary>
    private const float BoxWidening = 1e-5f;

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

    /// <summary>
    /// The primitive whose box the ray enters first, the earliest in leaf order on ties; <see cref="NoPrimitive"/> if none.
    /// </summary>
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

    /// <summary>
    /// The primitive that the tester meets nearest along the ray, among those whose boxes, widened a little against
    /// rounding, the ray meets: so every primitive that the tester meets is found. On a tie, the earliest in leaf order.
    /// Nearer children are walked first, and a box that the ray enters beyond the nearest hit so far is left unopened.
    /// </summary>
    /// <returns>The primitive, or <see cref="NoPrimitive"/> when the tester meets none.</returns>
    public readonly uint RaycastNearest<TTester>(Ray ray, ref TTester tester, out float distance)
        where TTester : struct, IPrimitiveRayTester
    {
        distance = float.MaxValue;
        if (!IsQueryable)
            return NoPrimitive;

        // Rounding in the boxes and in the tester may put a primitive's hit a little before its box's entry: a box is skipped
        // only when it lies clearly beyond, which costs a few more tests and never a nearer hit.
        var origin = ray.Origin;
        var scale = 1 + MathF.Max(MathF.Abs(origin.x), MathF.Max(MathF.Abs(origin.y), MathF.Abs(origin.z)));
        var best = NoPrimitive;
        var bestLeaf = int.MaxValue;
        ref var root = ref m_Hierarchy.RefValue(0);
        var size = MathF.Max(MathF.Abs(root.center.x), MathF.Max(MathF.Abs(root.center.y), MathF.Abs(root.center.z)))
            + MathF.Max(root.size.x, MathF.Max(root.size.y, root.size.z));
        var slabs = new RaySlabs(ray, BoxWidening * (size + scale));
        var stack = stackalloc PendingNode[NearestStackSize];
        var pending = 0;
        if (slabs.Enter(root, out var rootEntry))
            stack[pending++] = new PendingNode(0, 0, rootEntry);

        while (pending > 0)
        {
            var node = stack[--pending];
            if (node.Entry > distance + PruneMargin * (scale + distance))
                continue;

            var index = node.Position + (1 << node.Depth) - 1;
            if (index >= m_NumCapacity - 1)
            {
                // A leaf that its widened box lets in is the tester's to decide.
                var primitive = m_Primitives.RefValue(node.Position).primitive;
                if (tester.Raycast(primitive, ray, out var enter)
                    && (enter < distance || (enter == distance && node.Position < bestLeaf)))
                {
                    (best, distance, bestLeaf) = (primitive, enter, node.Position);
                }

                continue;
            }

            // The farther child goes under the nearer, so that the nearer is opened first.
            var (left, right) = (2 * node.Position, 2 * node.Position + 1);
            var depth = node.Depth + 1;
            var hitsLeft = Entry(left, depth, slabs, out var leftEntry);
            var hitsRight = Entry(right, depth, slabs, out var rightEntry);
            if (hitsLeft && hitsRight)
            {
                var leftFirst = leftEntry <= rightEntry;
                stack[pending++] = leftFirst ? new PendingNode(right, depth, rightEntry) : new PendingNode(left, depth,
                    leftEntry);
                stack[pending++] = leftFirst ? new PendingNode(left, depth, leftEntry) : new PendingNode(right, depth,
                    rightEntry);
            }
            else if (hitsLeft)
            {
                stack[pending++] = new PendingNode(left, depth, leftEntry);
            }
            else if (hitsRight)
            {
                stack[pending++] = new PendingNode(right, depth, rightEntry);
            }
        }

        return best;
    }

    /// <summary>
    /// The ids of the primitives whose boxes touch the sphere (centre xyz, radius w), in leaf order, at most the array's length.
    /// </summary>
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

    /// <summary>
    /// Where the ray enters the box of a node that covers a primitive,
    /// 0 from inside it, by the loose test of <see cref="RaySlabs"/>.
    /// </summary>
    private readonly bool Entry(int position, int depth, in RaySlabs slabs, out float entry)
    {
        entry = 0;
        return IsValid(position, depth, out var index) && slabs.Enter(m_Hierarchy.RefValue(index), out entry);
    }

    private readonly bool IsQueryable => m_IsBuild && m_NumPrimitives > 0;

    private static int BitLength(uint value) => 32 - System.Numerics.BitOperations.LeadingZeroCount(value);

    private static void DrawBox(in Bounds box) => GizmosHelper.DrawWireCube(box.center, box.size);

    /// <summary>
    /// Whether the node at this position and depth covers a primitive; its tree index is stored in <paramref name="index"/>.
    /// </summary>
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
            results.RefValue(count++) = new RaycastInfo
            {
                primitiveId = m_Primitives.RefValue(position).primitive,
                distance = distance
            };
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

    private readonly record struct PendingNode(int Position, int Depth, float Entry);

    /// <summary>
    /// A ray's slab test by multiplication with the inverse direction, of each box widened on every side by a margin. It
    /// lets in every box that <see cref="Bounds.IntersectRay"/> lets in, and a few that only graze it: its distances may
    /// differ from the division's by a few units in the last place, which the slack covers many times over. A ray that runs
    /// along no axis is tested on all three axes at once; the distances are the same as one axis at a time would give.
    /// </summary>
    private readonly struct RaySlabs
    {
        private const float Slack = 1e-5f;

        private readonly Vector3 _origin;
        private readonly Vector3 _inverse;
        private readonly bool _flatX;
        private readonly bool _flatY;
        private readonly bool _flatZ;

        // The origin and the inverse direction in the lanes of one vector, the fourth lane 0; only when every inverse is
        // finite, for then no lane can hold the product of 0 and an infinity.
        private readonly Vector128<float> _originLanes;
        private readonly Vector128<float> _inverseLanes;
        private readonly bool _inLanes;
        private readonly float _widening;
        private readonly Vector128<float> _wideningLanes;

        public RaySlabs(Ray ray, float widening)
        {
            _widening = widening;
            _wideningLanes = Vector128.Create(widening, widening, widening, 0);
            (_origin, var direction) = (ray.Origin, ray.Direction);
            (_flatX, _flatY, _flatZ) = (direction.x == 0, direction.y == 0, direction.z == 0);
            _inverse = new Vector3(1 / direction.x, 1 / direction.y, 1 / direction.z);
            _originLanes = Vector128.Create(_origin.x, _origin.y, _origin.z, 0);
            _inverseLanes = Vector128.Create(_inverse.x, _inverse.y, _inverse.z, 0);
            _inLanes = Vector128.IsHardwareAccelerated && float.IsFinite(_inverse.x) && float.IsFinite(_inverse.y)
                && float.IsFinite(_inverse.z);
        }

        /// <summary>Whether the ray may meet the box, and about where it enters, 0 from inside.</summary>
        public bool Enter(in Bounds box, out float entry)
        {
            if (!_inLanes)
                return EnterByAxes(box, out entry);

            // As the box's corners are made: the centre less and plus half the size.
            var center = Vector128.Create(box.center.x, box.center.y, box.center.z, 0);
            var half = (Vector128.Create(box.size.x, box.size.y, box.size.z, 0) * 0.5f) + _wideningLanes;
            var a = (center - half - _originLanes) * _inverseLanes;
            var b = (center + half - _originLanes) * _inverseLanes;

            // For a finite box no lane is NaN, so the native minimum and maximum give the values of the one-axis steps; they
            // may differ only in the sign of a zero, which no comparison below sees.
            var (low, high) = (Vector128.MinNative(a, b), Vector128.MaxNative(a, b));
            var near = Vector128.MaxNative(Vector128.MaxNative(low, Lane(low, 1)), Lane(low, 2)).ToScalar();
            var far = Vector128.MinNative(Vector128.MinNative(high, Lane(high, 1)), Lane(high, 2)).ToScalar();
            entry = MathF.Max(near, 0);
            return far + Slack * MathF.Abs(far) >= entry - Slack * entry;
        }

        /// <summary>The lane spread over all four.</summary>
        private static Vector128<float> Lane(Vector128<float> lanes, byte lane) =>
            Vector128.Shuffle(lanes, Vector128.Create((int)lane));

        private bool EnterByAxes(in Bounds box, out float entry)
        {
            var widening = new Vector3(_widening, _widening, _widening);
            var (toMin, toMax) = (box.Min - widening - _origin, box.Max + widening - _origin);
            var (near, far) = (float.NegativeInfinity, float.PositiveInfinity);
            entry = 0;
            if (!Slab(toMin.x, toMax.x, _inverse.x, _flatX, ref near, ref far)
                || !Slab(toMin.y, toMax.y, _inverse.y, _flatY, ref near, ref far)
                || !Slab(toMin.z, toMax.z, _inverse.z, _flatZ, ref near, ref far))
            {
                return false;
            }

            entry = MathF.Max(near, 0);
            return far + Slack * MathF.Abs(far) >= entry - Slack * entry;
        }

        private static bool Slab(float toMin, float toMax, float inverse, bool flat, ref float near, ref float far)
        {
            if (flat)
                return !(toMin > 0 || toMax < 0);

            var (a, b) = (toMin * inverse, toMax * inverse);
            near = MathF.Max(near, MathF.Min(a, b));
            far = MathF.Min(far, MathF.Max(a, b));
            return true;
        }
    }
}

/// <summary>Tests one primitive of a hierarchy against a ray, for <see cref="BoundingVolumeHierarchy.RaycastNearest"/>.</summary>
public interface IPrimitiveRayTester
{
    /// <summary>Whether the ray meets the primitive, and how far along it.</summary>
    bool Raycast(uint primitive, Ray ray, out float distance);
}
