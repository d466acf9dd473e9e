namespace SaveFS.Tests;

/// <summary>Which inode owns each data block of a container, checked on a copy of it against the block bitmaps.</summary>
internal static class BlockOwners
{
    /// <summary>
    /// Every block of a file in use is taken in its group's bitmap, and by no other file; no other block is taken, or its room
    /// would be lost for good.
    /// </summary>
    public static void AssertOwned(FileStore store)
    {
        var copy = new MemoryStream();
        store.Backup(copy);
        using var engine = new FSEngine(new MemoryStream(copy.ToArray()), 0, 0, null);
        var owners = new Dictionary<int, int>();
        for (var groupIndex = 0; groupIndex < engine.Head.BlockGroupCount; groupIndex++)
        {
            var group = engine.GetBlockGroup(groupIndex);
            for (var local = 0; local < group.InodeBitmap.Size; local++)
            {
                if (!group.InodeBitmap.Check(local))
                    continue;

                var inode = group.GetInode(local);
                foreach (var run in inode.data.blockPointers)
                {
                    if (run.IsEmpty)
                        break;

                    var (runGroup, start) = FSEngine.GetLocalIndex(run.globalIndex, engine.Head.BlockSize);
                    Assert.True(
                        engine.GetBlockGroup(runGroup).BlockBitmap.RangeCheck(start, run.blockCount, true),
                        $"inode {inode.globalIndex} has blocks at {run.globalIndex} that are free");
                    for (var block = run.globalIndex; block < run.globalIndex + run.blockCount; block++)
                    {
                        Assert.True(
                            owners.TryAdd(block, inode.globalIndex),
                            $"block {block} belongs to inodes {owners.GetValueOrDefault(block)} and {inode.globalIndex}");
                    }
                }
            }
        }

        for (var groupIndex = 0; groupIndex < engine.Head.BlockGroupCount; groupIndex++)
        {
            var group = engine.GetBlockGroup(groupIndex);
            var first = FSEngine.GetGlobalIndex(groupIndex, 0, engine.Head.BlockSize);
            for (var local = 0; local < group.BlockBitmap.Size; local++)
            {
                Assert.True(
                    group.BlockBitmap.Check(local) == owners.ContainsKey(first + local),
                    $"block {first + local} is {(group.BlockBitmap.Check(local) ? "taken" : "free")}");
            }
        }
    }
}
