namespace SaveFS;

/// <summary>Lets a caller describe how a file should grow. The store itself always chooses its own growth.</summary>
#pragma warning disable IDE1006 // Authored data, stored records and sub-app code bind these names as they stand.
public readonly record struct FileExpandPolicy(bool expandByBlockCount, int blockCount)
#pragma warning restore IDE1006
{
    public static FileExpandPolicy Default => default;

    public static FileExpandPolicy ByBlockCount(int blockCount) => new(true, blockCount);
}
