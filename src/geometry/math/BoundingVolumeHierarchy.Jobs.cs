namespace Tarnel.Math;

public unsafe partial struct BoundingVolumeHierarchy
{
    /// <summary>Writes the box and id of triangle i at <see cref="startIndex"/> + i.</summary>
    internal struct AddTrianglesJob : IJobParallelFor
    {
        public NativeArray<Vector3> vertices;
        public NativeArray<int> indices;
        public NativeArray<MortonPrimitive> primitives;
        public int startIndex;

        public readonly void Execute(int index)
        {
            var triangle = new Triangle(
                vertices[indices.RefValue(3 * index)], vertices[indices.RefValue(3 * index + 1)],
                    vertices[indices.RefValue(3 * index + 2)]);
            primitives.RefValue(startIndex + index) = new MortonPrimitive
            {
                box = triangle.Box, primitive = (uint)(startIndex + index), mortonCode = 0,
            };
        }
    }

    internal struct ComputeMortonCodeJob : IJobParallelFor
    {
        public Bounds GlobalBox;
        public NativeArray<MortonPrimitive> Primitives;

        public readonly void Execute(int index) => Primitives.RefValue(index).SetupMortonCode(GlobalBox);
    }

    /// <summary>Counts the primitives of every bucket of one radix digit.</summary>
    internal struct ComputeBucketJob : IJobParallelFor
    {
        public NativeArray<MortonPrimitive> primitives;
        public NativeArray<int> buckets;
        public int lowBit;
        public int bitMask;

        public readonly void Execute(int index) =>
            NativeAtomic.Increment(buckets.Pointer() + ((primitives.RefValue(index).mortonCode >> lowBit) & bitMask));
    }

    /// <summary>Turns the bucket counts into bucket starts and clears the counts for the next pass.</summary>
    internal struct ComputeIndicesJob : IJob
    {
        public NativeArray<int> bucketCounts;
        public NativeArray<int> indices;

        public readonly void Execute()
        {
            indices.RefValue(0) = 0;
            for (var bucket = 1; bucket < bucketCounts.Length; bucket++)
                indices.RefValue(bucket) = indices.RefValue(bucket - 1) + bucketCounts.RefValue(bucket - 1);

            bucketCounts.Clear();
        }
    }

    /// <summary>
    /// Moves every primitive to its bucket's next free slot. It walks the primitives in order, so each bucket keeps the order of
    /// the previous pass.
    /// </summary>
    internal struct ApplyBucketJob : IJob
    {
        public NativeArray<MortonPrimitive> primitives;
        public NativeArray<MortonPrimitive> targetPrimitives;
        public NativeArray<int> indices;
        public int lowBit;
        public int bitMask;
        public int count;

        public readonly void Execute()
        {
            var source = primitives.Pointer();
            var target = targetPrimitives.Pointer();
            var next = indices.Pointer();
            for (var i = 0; i < count; i++)
                target[next[(source[i].mortonCode >> lowBit) & bitMask]++] = source[i];
        }
    }

    internal struct InitializeHierarchyJob : IJobParallelFor
    {
        public NativeArray<MortonPrimitive> primitives;
        public NativeArray<Bounds> hierarchy;
        public int writeIndex;

        public readonly void Execute(int index) => hierarchy.RefValue(writeIndex + index) = primitives.RefValue(index).box;
    }

    /// <summary>Writes the union of a pair of nodes of one level into their parent; an odd last node pairs with itself.</summary>
    internal struct BuildHierarchyJob : IJobParallelFor
    {
        public NativeArray<Bounds> hierarchy;
        public int readIndex;
        public int lastIndex;
        public int writeIndex;

        public readonly void Execute(int index)
        {
            var read = readIndex + 2 * index;
            ref var first = ref hierarchy.RefValue(read);
            ref var second = ref hierarchy.RefValue(global::System.Math.Min(read + 1, lastIndex));
            hierarchy.RefValue(writeIndex + index) =
                Bounds.FromMinMax(Vector3.Min(first.Min, second.Min), Vector3.Max(first.Max, second.Max));
        }
    }
}
