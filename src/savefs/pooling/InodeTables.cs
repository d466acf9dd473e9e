namespace SaveFS;

/// <summary>
/// Inode tables that closed containers gave back, for the groups that others load. A table is cleared when it comes back,
/// so that it keeps nothing of its last container alive and a new group may take it as it is.
/// </summary>
internal static class InodeTables
{
    private const int MaxKept = 16;

    private static readonly Lock Gate = new();
    private static readonly Stack<InodeData[]> Kept = new();

    /// <summary>A table of that length in which every inode is empty.</summary>
    public static InodeData[] Rent(int length)
    {
        lock (Gate)
        {
            while (Kept.TryPop(out var table))
            {
                if (table.Length == length)
                    return table;
            }
        }

        return new InodeData[length];
    }

    /// <summary>Takes back a table that nothing uses any more.</summary>
    public static void Return(InodeData[] table)
    {
        if (table.Length == 0)
            return;

        Array.Clear(table);
        lock (Gate)
        {
            if (Kept.Count < MaxKept)
                Kept.Push(table);
        }
    }
}
