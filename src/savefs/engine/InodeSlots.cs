namespace SaveFS;

/// <summary>
/// Where the records of a group's inodes keep their pointers and attribute bytes: each inode has a stretch of its own, in
/// arrays shared by a run of neighbours. An array is made when the first inode of its run needs it, and stays with the
/// slots when a closed container gives them back for another group.
/// </summary>
internal sealed class InodeSlots(int inodeCount, int pointersPerInode, int attributeSize)
{
    private const int InodesPerArray = 64;

    private readonly BlockPointerData[]?[] _pointers = new BlockPointerData[]?[Runs(inodeCount)];
    private readonly byte[]?[] _attributes = new byte[]?[Runs(inodeCount)];

    /// <summary>Whether these slots serve a group of that shape.</summary>
    public bool Fits(int inodes, int pointers, int attributes) =>
        inodes == inodeCount && pointers == pointersPerInode && attributes == attributeSize;

    /// <summary>
    /// The stretches of the inode, as the last record there left them: one of another group when the slots came back from a
    /// closed container, so a new record writes all of them.
    /// </summary>
    public (ArraySegment<byte> Attributes, ArraySegment<BlockPointerData> Pointers) Of(int localIndex)
    {
        var (run, place) = Math.DivRem(localIndex, InodesPerArray);
        var pointers = _pointers[run] ??= new BlockPointerData[InodesPerArray * pointersPerInode];
        var attributes = attributeSize == 0 ? [] : (_attributes[run] ??= new byte[InodesPerArray * attributeSize]);
        return (
            new ArraySegment<byte>(attributes, place * attributeSize, attributeSize),
            new ArraySegment<BlockPointerData>(pointers, place * pointersPerInode, pointersPerInode));
    }

    private static int Runs(int inodeCount) => (inodeCount + InodesPerArray - 1) / InodesPerArray;
}
