namespace SaveFS;

/// <summary>Tells where a file lies in its container.</summary>
public readonly struct SaveFileDebugInfo
{
    internal SaveFileDebugInfo(int inodeGlobalIndex, BlockPointerData[] blockPointers, SaveDirectory? directory)
    {
        InodeGlobalIndex = inodeGlobalIndex;
        BlockPointers = Array.ConvertAll(blockPointers, run => (run.globalIndex, run.blockCount));
        ParentDirInodeIndex = directory?.InodeGlobalIndex ?? -1;
    }

    public int InodeGlobalIndex { get; }

    /// <summary>Every pointer of the inode, the empty ones too.</summary>
    public (int GlobalIndex, byte BlockCount)[] BlockPointers { get; }

    /// <summary>The inode of the file's directory, or -1 when there is none.</summary>
    public int ParentDirInodeIndex { get; }
}
