/*
 * Groups object indices by hashed cell, so that the candidates for a cell are read as one
 * contiguous run. Setup turns cells into slots with a parallel job, counts the objects of each
 * slot and fills the index array from the running sums. Find then hashes a cell the same way and
 * returns the run of its slot. The constructor fixes the capacity but leaves the memory
 * uninitialised, so Setup must come before Find; each later Setup replaces the previous contents.
 */
namespace Tarnel.Math;

/// <summary>
/// A dense spatial hash from grid cells to the objects in them, built in one counting pass. Cells that hash alike share a slot,
/// so a caller filters what <see cref="Find(Vector3Int)"/> gives by its own cell test.
/// </summary>
public unsafe struct SpatialHashGrid : IDisposable
{
    private const int PrimeX = 92837111;
    private const int PrimeY = 689287499;
    private const int PrimeZ = 283923481;

    /// <summary>
    /// Once built, entry s is where the run of slot s starts in m_Indices, and entry s + 1 is where
    /// it ends.
    /// </summary>
    private NativeArray<int> m_Table;
    private NativeArray<int> m_Indices;

    public SpatialHashGrid(int numElements, Allocator allocator)
    {
        // Two slots per object, plus a closing entry that ends the last run: 3 objects give 6
        // slots and 7 entries.
        m_Table = Core.NewArray<int>(2 * numElements + 1, allocator, NativeArrayOptions.UninitializedMemory);
        m_Indices = Core.NewArray<int>(numElements, allocator, NativeArrayOptions.UninitializedMemory);
    }

    private readonly int TableSize => m_Table.Length - 1;

    public void Setup(Vector2Int[] cells)
    {
        using var copy = new NativeArray<Vector2Int>(cells, Allocator.Frame);
        Setup(copy);
    }

    public void Setup(Vector3Int[] cells)
    {
        using var copy = new NativeArray<Vector3Int>(cells, Allocator.Frame);
        Setup(copy);
    }

    public void Setup(NativeArray<Vector2Int> cells)
    {
        using var hashes = NewHashes(cells.Length);
        // Completed at once, because the hashes are read next and released when the method
        // returns.
        new ToHash2DJob { indices = cells, hashes = hashes, tableSize = TableSize }
            .Schedule(cells.Length, Batch(cells.Length)).Complete();
        Setup(hashes);
    }

    public void Setup(NativeArray<Vector3Int> cells)
    {
        using var hashes = NewHashes(cells.Length);
        new ToHash3DJob { indices = cells, hashes = hashes, tableSize = TableSize }
            .Schedule(cells.Length, Batch(cells.Length)).Complete();
        Setup(hashes);
    }

    /// <summary>The counting build over the slot of every object; within a slot the objects stand in descending order.</summary>
    public void Setup(NativeArray<int> slots)
    {
        // Both checks precede the clearing, so rejected input leaves the earlier build intact.
        RequireRoom(slots.Length);
        var tableSize = TableSize;
        foreach (var slot in slots)
        {
            // As unsigned, a negative slot becomes huge, so one comparison covers both bounds.
            if ((uint)slot >= (uint)tableSize)
                throw new ArgumentOutOfRangeException(nameof(slots), slot, $"A slot lies in 0 .. {tableSize - 1}.");
        }

        m_Table.Clear();
        m_Indices.Clear();
        var table = m_Table.Pointer();
        for (var i = 0; i < slots.Length; i++)
            table[slots.RefValue(i)]++;

        // Afterwards entry k counts the objects in slots 0 .. k, which is the end of run k; the
        // closing entry holds the total.
        for (var k = 1; k <= tableSize; k++)
            table[k] += table[k - 1];

        // Stepping each end back before writing leaves it at the start of its run. Slots {2, 0, 2}
        // sum to 1, 1, 3, 3, …; the indices become {1, 2, 0}, and slot 2 runs from 1 to 3.
        for (var i = 0; i < slots.Length; i++)
            m_Indices.RefValue(--table[slots.RefValue(i)]) = i;
    }

    /// <summary>
    /// A grid for no objects has no slots, and hashing would divide by zero; slot 0 is then ignored
    /// and the result is empty.
    /// </summary>
    public readonly NativeIterator<int> Find(Vector2Int cell) => Slot(TableSize == 0 ? 0 : ToHash(cell));

    public readonly NativeIterator<int> Find(Vector3Int cell) => Slot(TableSize == 0 ? 0 : ToHash(cell));

    public readonly int ToHash(Vector2Int cell) => ToHash(cell, TableSize);

    public readonly int ToHash(Vector3Int cell) => ToHash(cell, TableSize);

    /// <summary>
    /// Products wrap on overflow by intent of the unchecked context; a 2D cell gets the same slot
    /// as the 3D cell with z = 0.
    /// </summary>
    public static int ToHash(Vector2Int cell, int tableSize) => Fold(unchecked((cell.x * PrimeX) ^ (cell.y * PrimeY)), tableSize);

    public static int ToHash(Vector3Int cell, int tableSize) =>
        Fold(unchecked((cell.x * PrimeX) ^ (cell.y * PrimeY) ^ (cell.z * PrimeZ)), tableSize);

    public void Dispose()
    {
        m_Table.Release();
        m_Indices.Release();
    }

    // The magnitude as unsigned, so that the most negative hash is 2^31 and not itself.
    private static int Fold(int hash, int tableSize) => (int)((uint)global::System.Math.Abs((long)hash) % (uint)tableSize);

    private readonly NativeIterator<int> Slot(int slot) => TableSize == 0
        ? new(m_Indices, 0, 0)
        : new(m_Indices, m_Table.RefValue(slot), m_Table.RefValue(slot + 1));

    private static int Batch(int count) => Core.ComputeInnerloopBatchCount(count);

    /// <summary>Room for the slot of every cell, once the grid is known to hold that many objects.</summary>
    private readonly NativeArray<int> NewHashes(int count)
    {
        RequireRoom(count);
        return Core.NewArray<int>(count, Allocator.Job, NativeArrayOptions.UninitializedMemory);
    }

    /// <summary>
    /// Fewer objects than the capacity are accepted; the table size, and hence the hashing, stays
    /// that of the full capacity.
    /// </summary>
    private readonly void RequireRoom(int count)
    {
        if (count > m_Indices.Length)
            throw new ArgumentException("SpatialHashGrid: numObjects are to large.");
    }

    internal struct ToHash2DJob : IJobParallelFor
    {
        public NativeArray<Vector2Int> indices;
        public NativeArray<int> hashes;
        public int tableSize;

        /// <summary>
        /// Each run writes only the element of its own index, so the order of the parallel runs
        /// does not matter.
        /// </summary>
        public readonly void Execute(int index) => hashes.RefValue(index) = ToHash(indices.RefValue(index), tableSize);
    }

    internal struct ToHash3DJob : IJobParallelFor
    {
        public NativeArray<Vector3Int> indices;
        public NativeArray<int> hashes;
        public int tableSize;

        public readonly void Execute(int index) => hashes.RefValue(index) = ToHash(indices.RefValue(index), tableSize);
    }
}
