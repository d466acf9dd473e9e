using System.Runtime.CompilerServices;

namespace SaveFS;

/// <summary>An inode record with its number in the container.</summary>
internal readonly record struct InodeInfo(int globalIndex, InodeData data)
{
    public static InodeInfo Empty => new(-1, InodeData.Empty);

    public bool IsEmpty => globalIndex < 0 || data.IsEmpty;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ThrowsIfNotValid()
    {
        if (IsEmpty)
            throw Invalid(globalIndex);
    }

    // Made apart, so that the paths that open files stay small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SaveFSException Invalid(int globalIndex) => new(ExceptionType.InvalidInode, $"inode index:{globalIndex}");
}
