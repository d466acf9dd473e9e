namespace SaveFS;

/// <summary>An inode record with its number in the container.</summary>
#pragma warning disable IDE1006 // Authored data, stored records and sub-app code bind these names as they stand.
internal readonly record struct InodeInfo(int globalIndex, InodeData data)
#pragma warning restore IDE1006
{
    public static InodeInfo Empty => new(-1, InodeData.Empty);

    public bool IsEmpty => globalIndex < 0 || data.IsEmpty;

    public void ThrowsIfNotValid()
    {
        if (IsEmpty)
            throw new SaveFSException(ExceptionType.InvalidInode, $"inode index:{globalIndex}");
    }
}
