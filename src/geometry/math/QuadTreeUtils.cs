namespace Tarnel.Math;

/// <summary>
/// Allocates square tiles of a power-of-two atlas in a complete quadtree flattened into ints: node n has the children
/// 4n + 1 .. 4n + 4, and level k holds nodes (4^k − 1) / 3 onwards. A node is 0 when free, 1 when taken (itself, inside a taken
/// node, or above one in use) and 2 when all four children are taken. Clearing the array frees everything.
/// </summary>
public static unsafe class QuadTreeUtils
{
    private const int Free = 0;
    private const int Taken = 1;
    private const int Full = 2;
    private const int MaxLevel = 14;

    /// <summary>The nodes of levels 0 .. <paramref name="level"/>; valid up to level 14.</summary>
    public static int ComputeNodeCount(int level) => ((1 << (2 * (level + 1))) - 1) / 3;

    /// <summary>The tile of a node's position within its level, in a grid of 2^level tiles a side (a Z-order curve).</summary>
    public static Vector2Int ComputeOffset(int level, int index)
    {
        var (x, y) = (0, 0);
        for (var bit = level - 1; bit >= 0; bit--)
        {
            var digit = (index >> (2 * bit)) & 3;
            x += (digit & 1) << bit;
            y += (digit >> 1) << bit;
        }

        return new Vector2Int(x, y);
    }

    /// <summary>Takes the first free tile of the level; its position within the level, or −1 when the level is full.</summary>
    public static int Pop(int* indices, int length, int level)
    {
        RequireLevel(length, level);
        var start = LevelStart(level);
        for (var node = start; node < LevelStart(level + 1); node++)
        {
            if (indices[node] != Free)
                continue;

            Mark(indices, length, node);
            RefreshAbove(indices, length, node);
            return node - start;
        }

        return -1;
    }

    public static int Pop(int[] indices, int start, int length, int level)
    {
        fixed (int* tree = indices)
            return Pop(Within(tree, indices, start, length), length, level);
    }

    /// <summary>
    /// Takes <paramref name="bufferLength"/> tiles of the level at once, writing their positions within the level to the buffer,
    /// or none: then the buffer may have been overwritten.
    /// </summary>
    public static bool Pop(int* indices, int length, int level, int* buffer, int bufferLength)
    {
        RequireLevel(length, level);
        var (start, end) = (LevelStart(level), LevelStart(level + 1));
        if (end - start < bufferLength)
            return false;

        var found = 0;
        var group = level == 0 ? 1 : 4;
        for (var first = start; first < end && found < bufferLength; first += group)
        {
            if (level > 0 && indices[Parent(first)] == Full)
                continue;

            for (var node = first; node < first + group && found < bufferLength; node++)
            {
                if (indices[node] == Free)
                    buffer[found++] = node;
            }
        }

        if (found < bufferLength)
            return false;

        for (var i = 0; i < bufferLength; i++)
        {
            Mark(indices, length, buffer[i]);
            RefreshAbove(indices, length, buffer[i]);
            buffer[i] -= start;
        }

        return true;
    }

    public static bool Pop(int[] indices, int start, int length, int level, int[] buffer, int bufferLength)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bufferLength, buffer.Length);
        fixed (int* tree = indices)
        fixed (int* tiles = buffer)
            return Pop(Within(tree, indices, start, length), length, level, tiles, bufferLength);
    }

    /// <summary>Takes the node and everything below it.</summary>
    public static void Mark(int* indices, int numIndices, int nodeIndex)
    {
        indices[nodeIndex] = Taken;
        if (4 * nodeIndex + 1 >= numIndices)
            return;

        for (var child = 4 * nodeIndex + 1; child <= 4 * nodeIndex + 4; child++)
            Mark(indices, numIndices, child);
    }

    /// <summary>
    /// Brings the node and its ancestors up to date with their children, stopping at a node whose children are all free.
    /// </summary>
    public static void Refresh(int* indices, int nodeIndex)
    {
        for (var node = nodeIndex; ; node = Parent(node))
        {
            var (a, b, c, d) = (indices[4 * node + 1], indices[4 * node + 2], indices[4 * node + 3], indices[4 * node + 4]);
            if (a == Free && b == Free && c == Free && d == Free)
                return;

            indices[node] = a != Free && b != Free && c != Free && d != Free ? Full : Taken;
            if (node == 0)
                return;
        }
    }

    /// <summary>
    /// How many levels, from level 1 down, have their second to fourth nodes free: by so many halvings an atlas that
    /// <see cref="Pop(int*, int, int)"/> filled can shrink. Counting stops at the first level that fails, for the tiles of later
    /// levels would then not lie in the shrunk atlas.
    /// </summary>
    public static int GetMergeLevelCount(int* indices, int length)
    {
        var count = 0;
        for (var level = 1; level <= MaxLevel && LevelStart(level + 1) <= length; level++)
        {
            var start = LevelStart(level);
            if (indices[start + 1] != Free || indices[start + 2] != Free || indices[start + 3] != Free)
                break;

            count++;
        }

        return count;
    }

    public static int GetMergeLevelCount(int[] indices, int start, int length)
    {
        fixed (int* tree = indices)
            return GetMergeLevelCount(Within(tree, indices, start, length), length);
    }

    /// <summary>Refreshes the parent of a taken node; the root of a tree of one level has none.</summary>
    private static void RefreshAbove(int* indices, int length, int node)
    {
        if (4 * Parent(node) + 4 < length)
            Refresh(indices, Parent(node));
    }

    private static int LevelStart(int level) => ComputeNodeCount(level - 1);

    /// <summary>Refuses a level that the tree does not hold whole, whose nodes would lie beyond its end.</summary>
    private static void RequireLevel(int length, int level)
    {
        if (level < 0 || level > MaxLevel || LevelStart(level + 1) > length)
        {
            throw new ArgumentOutOfRangeException(
                nameof(level), level, $"A tree of {length} nodes does not hold level {level} whole.");
        }
    }

    private static int Parent(int node) => (node - 1) / 4;

    private static int* Within(int* tree, int[] indices, int start, int length)
    {
        if (start < 0 || length < 0 || start > indices.Length - length)
        {
            throw new ArgumentOutOfRangeException(nameof(start),
                $"The tree of {length} nodes from {start} lies outside the array of {indices.Length}.");
        }

        return tree + start;
    }
}
