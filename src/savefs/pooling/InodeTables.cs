namespace SaveFS;

/// <summary>
/// Inode tables that closed containers gave back, each with the slots its records lay in, for the groups that others load.
/// A table is cleared when it comes back, so that it keeps nothing of its last container alive and a new group may take it
/// as it is; its slots hold only values, which a group overwrites before it reads them.
/// </summary>
internal static class InodeTables
{
    private const int MaxKept = 16;

    private static readonly Lock Gate = new();
    private static readonly Stack<(InodeData[] Table, InodeSlots Slots)> Kept = new();

    /// <summary>A table of that length in which every inode is empty, and slots for the records of its inodes.</summary>
    public static (InodeData[] Table, InodeSlots Slots) Rent(int length, int pointersPerInode, int attributeSize)
    {
        lock (Gate)
        {
            while (Kept.TryPop(out var kept))
            {
                if (kept.Table.Length == length && kept.Slots.Fits(length, pointersPerInode, attributeSize))
                    return kept;
            }
        }

        return (new InodeData[length], new InodeSlots(length, pointersPerInode, attributeSize));
    }

    /// <summary>Takes back a table, and the slots of its records, that nothing uses any more.</summary>
    public static void Return(InodeData[] table, InodeSlots slots)
    {
        if (table.Length == 0)
            return;

        Array.Clear(table);
        lock (Gate)
        {
            if (Kept.Count < MaxKept)
                Kept.Push((table, slots));
        }
    }
}
