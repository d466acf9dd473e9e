namespace SaveFS;

/// <summary>Lets a caller describe how a file should grow. The store itself always chooses its own growth.</summary>
public readonly record struct FileExpandPolicy(bool expandByBlockCount, int blockCount)
{
    public static FileExpandPolicy Default => default;

    public static FileExpandPolicy ByBlockCount(int blockCount) => new(true, blockCount);
}
