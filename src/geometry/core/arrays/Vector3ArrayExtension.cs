namespace Tarnel;

/// <summary>Multiply-add, grid cells, seeded jitter and bounds of native arrays of 3D vectors.</summary>
public static class Vector3ArrayExtension
{
    public static JobHandle MadAsync(this NativeArray<Vector3> array, Vector3 multiply, Vector3 add, JobHandle dependency) =>
        new MadJob(array, multiply, add).Schedule(array.Length, Core.ComputeInnerloopBatchCount(array.Length), dependency);

    public static void Mad(this NativeArray<Vector3> array, Vector3 multiply, Vector3 add) =>
        array.MadAsync(multiply, add, default).Complete();

    /// <summary>Schedules the grid cell of every vertex into <paramref name="indices"/>, which is at least as long.</summary>
    public static JobHandle GetIndicesAsync(
        this NativeArray<Vector3> vertices, NativeArray<Vector3Int> indices, float cellSize, JobHandle dependency)
    {
        RequireVertices(vertices);
        if (indices.Length < vertices.Length)
            throw new IndexOutOfRangeException();

        return new IndexJob(vertices, indices, cellSize)
            .Schedule(vertices.Length, Core.ComputeInnerloopBatchCount(vertices.Length), dependency);
    }

    public static NativeArray<Vector3Int> GetIndices(this NativeArray<Vector3> array, float cellSize, Allocator allocator)
    {
        RequireVertices(array);
        var indices = Core.NewArray<Vector3Int>(array.Length, allocator, NativeArrayOptions.UninitializedMemory);
        array.GetIndicesAsync(indices, cellSize, default).Complete();
        return indices;
    }

    /// <summary>Moves every vertex by a random offset in [−size, size) per axis that depends only on seed + index.</summary>
    public static JobHandle JitterAsync(this NativeArray<Vector3> vertices, uint seed, float size, JobHandle dependency) =>
        new JitterJob(vertices, seed, size).Schedule(vertices.Length, Core.ComputeInnerloopBatchCount(vertices.Length),
            dependency);

    public static void Jitter(this NativeArray<Vector3> vertices, uint seed, float size) =>
        vertices.JitterAsync(seed, size, default).Complete();

    /// <summary>Schedules the box of the vertices into bounds[0]; bounds holds exactly (n + 1) / 2 boxes.</summary>
    public static JobHandle GetBoundsAsync(this NativeArray<Vector3> vertices, NativeArray<Bounds> bounds, JobHandle dependency)
    {
        RequireVertices(vertices);
        var pairs = (vertices.Length + 1) / 2;
        // The jobs write without checks: a shorter array would be written past its end, a longer one merged with garbage.
        if (bounds.Length != pairs)
        {
            throw new ArgumentException(
                $"The bounds hold {bounds.Length} boxes; the {vertices.Length} vertices need {pairs}.", nameof(bounds));
        }

        var handle = new GetBoundsJob(vertices, bounds).Schedule(pairs, Core.ComputeInnerloopBatchCount(pairs), dependency);
        return bounds.MergeAsync(handle);
    }

    public static Bounds GetBounds(this NativeArray<Vector3> vertices)
    {
        RequireVertices(vertices);
        using var bounds = Core.NewArray<Bounds>((vertices.Length + 1) / 2, Allocator.Job, NativeArrayOptions.ClearMemory);
        vertices.GetBoundsAsync(bounds, default).Complete();
        return bounds[0];
    }

    private static void RequireVertices(NativeArray<Vector3> vertices)
    {
        if (vertices.Length == 0)
            throw new ArgumentNullException(nameof(vertices));
    }

    internal record struct MadJob(NativeArray<Vector3> array, Vector3 multiply, Vector3 add) : IJobParallelFor
    {
        public readonly void Execute(int index) => MultiplyAdd.Apply(array, index, multiply, add);
    }

    public record struct GetBoundsJob(NativeArray<Vector3> vertices, NativeArray<Bounds> bounds) : IJobParallelFor
    {
        public readonly void Execute(int index)
        {
            var first = vertices.RefValue(2 * index);
            var second = vertices.RefValue(global::System.Math.Min(2 * index + 1, vertices.Length - 1));
            bounds.RefValue(index) = Bounds.FromMinMax(Vector3.Min(first, second), Vector3.Max(first, second));
        }
    }

    public record struct JitterJob(NativeArray<Vector3> vertices, uint seed, float size) : IJobParallelFor
    {
        public readonly void Execute(int index)
        {
            var unit = XorShift.UnitVector(seed, index);
            ref var vertex = ref vertices.RefValue(index);
            vertex.x += Offset(unit.x);
            vertex.y += Offset(unit.y);
            vertex.z += Offset(unit.z);
        }

        private readonly float Offset(float unit)
        {
            var signed = unit + unit - 1;
            return signed * size;
        }
    }

    public record struct IndexJob(NativeArray<Vector3> array, NativeArray<Vector3Int> indices, float cellSize) : IJobParallelFor
    {
        public readonly void Execute(int index) => indices.RefValue(index) = array.RefValue(index).GetIndex(cellSize);
    }
}
