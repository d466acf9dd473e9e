namespace SaveFS;

/// <summary>Tells where a file lies in its container.</summary>
public readonly struct SaveFileDebugInfo
{
    internal SaveFileDebugInfo(int inodeGlobalIndex, ReadOnlySpan<BlockPointerData> blockPointers, SaveDirectory? directory)
    {
        InodeGlobalIndex = inodeGlobalIndex;
        BlockPointers = new (int, byte)[blockPointers.Length];
        for (var i = 0; i < blockPointers.Length; i++)
            BlockPointers[i] = (blockPointers[i].globalIndex, blockPointers[i].blockCount);

        ParentDirInodeIndex = directory?.InodeGlobalIndex ?? -1;
    }

    public int InodeGlobalIndex { get; }

    /// <summary>Every pointer of the inode, the empty ones too.</summary>
    public (int GlobalIndex, byte BlockCount)[] BlockPointers { get; }

    /// <summary>The inode of the file's directory, or -1 when there is none.</summary>
    public int ParentDirInodeIndex { get; }
}
