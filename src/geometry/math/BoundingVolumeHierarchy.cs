namespace Tarnel.Math;

/// <summary>
/// Indexes triangles for ray and sphere queries: the primitives are sorted along a Morton curve and a complete binary tree of
/// boxes is laid over them in one array, the root at 0 and the children of node k at 2k + 1 and 2k + 2. Copies share the arrays;
/// one of them disposes.
/// </summary>
public unsafe partial struct BoundingVolumeHierarchy : IDisposable
{
    /// <summary>The id that <see cref="Raycast"/> gives when no box is hit.</summary>
    public const uint NoPrimitive = 0xFFFFFFFF;

    private const int RadixBits = 6;
    private const int RadixBuckets = 1 << RadixBits;
    private const int RadixPasses = 5;

    // Half the size of an empty box, which holds every finite box of a tree within it when turned inside out.
    private const float EmptyReach = float.MaxValue / 4;

    private NativeArray<Bounds> m_Hierarchy;
    private NativeArray<MortonPrimitive> m_Primitives;
    private Bounds m_GlobalBox;
    private int m_NumPrimitives;
    private int m_NumCapacity;
    private bool m_IsBuild;
    private readonly Allocator m_Allocator;

    public BoundingVolumeHierarchy(int capacity, Allocator allocator)
    {
        m_Allocator = allocator is Allocator.Job or Allocator.Persistent ? allocator : Allocator.Persistent;
        m_Hierarchy = Core.NewArray<Bounds>(capacity, m_Allocator, NativeArrayOptions.UninitializedMemory);
        m_Primitives = Core.NewArray<MortonPrimitive>(capacity, m_Allocator, NativeArrayOptions.UninitializedMemory);
        m_GlobalBox = default;
        m_NumPrimitives = 0;
        m_NumCapacity = capacity.GENearestTwoPower();
        m_IsBuild = false;
    }

    public BoundingVolumeHierarchy(int capacity)
        : this(capacity, Allocator.Persistent)
    {
    }

    public readonly int NumPrimitives => m_NumPrimitives;

    /// <summary>The leaf slots of the tree, a power of two.</summary>
    internal readonly int NumCapacity => m_NumCapacity;

    internal readonly NativeArray<Bounds> Hierarchy => m_Hierarchy;

    /// <summary>The primitives; in leaf order once built.</summary>
    internal readonly NativeArray<MortonPrimitive> Primitives => m_Primitives;

    internal readonly Bounds GlobalBox => m_GlobalBox;

    /// <summary>Appends the triangles, growing the capacity to the next power of two when they do not fit.</summary>
    public void Add(NativeArray<Vector3> vertices, NativeArray<int> indices)
    {
        var total = m_NumPrimitives + indices.Length / 3;
        if (total > m_NumCapacity)
            m_NumCapacity = total.GENearestTwoPower();

        if (m_Primitives.Length < m_NumCapacity)
        {
            var grown = Core.NewArray<MortonPrimitive>(m_NumCapacity, m_Allocator, NativeArrayOptions.UninitializedMemory);
            m_Primitives.Copy(grown, 0, 0, m_Primitives.Length);
            m_Primitives.Dispose();
            m_Primitives = grown;
        }

        AddAsync(vertices, indices, default).Complete();
    }

    /// <summary>Schedules the appending of the triangles, which must fit in the capacity and the primitive array.</summary>
    public JobHandle AddAsync(NativeArray<Vector3> vertices, NativeArray<int> indices, JobHandle dependency)
    {
        var count = indices.Length / 3;
        var total = m_NumPrimitives + count;
        if (total > m_NumCapacity || total > m_Primitives.Length)
            throw new InvalidOperationException();

        var job = new AddTrianglesJob
        {
            vertices = vertices, indices = indices, primitives = m_Primitives, startIndex = m_NumPrimitives,
        };
        m_NumPrimitives = total;
        m_IsBuild = false;
        return job.Schedule(count, Core.ComputeInnerloopBatchCount(count), dependency);
    }

    /// <summary>Sorts the primitives and builds the tree, and waits for both.</summary>
    public void Build()
    {
        var handles = Core.List.Get<MemoryHandle>();
        BuildAsync(default, handles).Complete();
        for (var i = 0; i < handles.Count; i++)
            handles[i].Dispose();

        Core.List.Release(handles);
    }

    /// <summary>
    /// Schedules the sort and the tree. The tree counts as built at once; the caller completes the handle before any query and
    /// then frees the temporary buffers appended to <paramref name="handles"/>.
    /// </summary>
    public JobHandle BuildAsync(JobHandle dependency, List<MemoryHandle> handles)
    {
        m_IsBuild = true;
        return BuildHierarchyAsync(SortPrimitivesAsync(dependency, handles));
    }

    /// <summary>Schedules the sort of the primitives into ascending Morton order: five stable passes of 6 bits each.</summary>
    public JobHandle SortPrimitivesAsync(JobHandle dependency, List<MemoryHandle> handles)
    {
        var count = m_NumPrimitives;
        var scratch = Core.NewArray<MortonPrimitive>(count, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        var bucketCounts = Core.NewArray<int>(RadixBuckets, Allocator.Job, NativeArrayOptions.ClearMemory);
        var bucketStarts = Core.NewArray<int>(RadixBuckets, Allocator.Job, NativeArrayOptions.UninitializedMemory);

        // The global box frames the Morton codes, so it is measured once the primitives are written.
        dependency.Complete();
        m_GlobalBox = FramePrimitives();
        var batch = Core.ComputeInnerloopBatchCount(count);
        var handle = new ComputeMortonCodeJob
        {
            GlobalBox = m_GlobalBox,
            Primitives = m_Primitives
        }.Schedule(count, batch, dependency);

        var (from, to) = (m_Primitives, scratch);
        for (var pass = 0; pass < RadixPasses; pass++)
        {
            var lowBit = pass * RadixBits;
            handle = new ComputeBucketJob
            {
                primitives = from, buckets = bucketCounts, lowBit = lowBit,
                bitMask = RadixBuckets - 1
            }
                .Schedule(count, batch, handle);
            handle = new ComputeIndicesJob { bucketCounts = bucketCounts, indices = bucketStarts }.Schedule(handle);
            handle = new ApplyBucketJob
            {
                primitives = from, targetPrimitives = to, indices = bucketStarts, lowBit = lowBit, bitMask = RadixBuckets - 1,
                count = count,
            }.Schedule(handle);
            (from, to) = (to, from);
        }

        // An odd number of passes leaves the order in the scratch array.
        handle = scratch.CopyAsync(m_Primitives, 0, 0, count, handle);
        handles.Add(scratch.CreateHandle(Allocator.Job));
        handles.Add(bucketCounts.CreateHandle(Allocator.Job));
        handles.Add(bucketStarts.CreateHandle(Allocator.Job));
        return handle;
    }

    /// <summary>Schedules the tree over the sorted primitives, one job a level from the leaves up.</summary>
    public JobHandle BuildHierarchyAsync(JobHandle dependency)
    {
        var capacity = m_NumCapacity;
        var count = m_NumPrimitives;
        if (capacity == 0)
            return dependency;

        if (m_Hierarchy.Length < 2 * capacity - 1)
        {
            m_Hierarchy.Release();
            m_Hierarchy = Core.NewArray<Bounds>(2 * capacity - 1, m_Allocator, NativeArrayOptions.UninitializedMemory);
        }

        var handle = new InitializeHierarchyJob { primitives = m_Primitives, hierarchy = m_Hierarchy, writeIndex = capacity - 1 }
            .Schedule(count, Core.ComputeInnerloopBatchCount(count), dependency);
        for (var (read, group) = (capacity - 1, count); read > 0; (read, group) = (read / 2, (group + 1) / 2))
        {
            var parents = (group + 1) / 2;
            handle = new BuildHierarchyJob
            {
                hierarchy = m_Hierarchy, readIndex = read, lastIndex = read + group - 1, writeIndex = read / 2,
            }.Schedule(parents, Core.ComputeInnerloopBatchCount(parents), handle);
        }

        return handle;
    }

    /// <summary>Forgets the primitives; the capacity and the arrays stay.</summary>
    public void Clear()
    {
        m_NumPrimitives = 0;
        m_IsBuild = false;
    }

    public void Dispose()
    {
        m_Primitives.Release();
        m_Hierarchy.Release();
    }

    /// <summary>
    /// The union of the primitives' boxes. A box that is not finite, of a triangle with a corner that is not a number or is
    /// endless, which no ray meets, is made empty first: in the unions it would make every box above it so and lose every
    /// other primitive of the tree to queries.
    /// </summary>
    private readonly Bounds FramePrimitives()
    {
        var primitives = m_Primitives.Pointer();
        var (min, max) = (Vector3.One * float.PositiveInfinity, Vector3.One * float.NegativeInfinity);
        var setAside = false;
        for (var i = 0; i < m_NumPrimitives; i++)
        {
            ref readonly var box = ref primitives[i].box;
            if (!IsFinite(box))
            {
                setAside = true;
                continue;
            }

            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }

        var global = min.x <= max.x ? Bounds.FromMinMax(min, max) : default;
        if (!setAside)
            return global;

        // Inside out, so that every union passes it by, and at the middle, where its Morton code does no harm.
        var reach = Vector3.One * EmptyReach;
        var empty = Bounds.FromMinMax(global.center + reach, global.center - reach);
        for (var i = 0; i < m_NumPrimitives; i++)
        {
            if (!IsFinite(primitives[i].box))
                primitives[i].box = empty;
        }

        return global;
    }

    private static bool IsFinite(in Bounds box) =>
        float.IsFinite(box.center.x) && float.IsFinite(box.center.y) && float.IsFinite(box.center.z)
            && float.IsFinite(box.size.x) && float.IsFinite(box.size.y) && float.IsFinite(box.size.z);
}
