/*
 * Exercises QuadTreeUtils, which keeps a quadtree of tiles in a flat int array: the root at index
 * 0, level 1 at 1 to 4, level 2 at 5 to 20. Pop marks tiles as taken and returns a position within
 * the level, ComputeOffset turns that position into x and y, and GetMergeLevelCount tells how many
 * top levels can be dropped. The fixed cases pin exact node values, and the random test ties the
 * three together by painting popped tiles onto a grid.
 */
using Tarnel.Math;

namespace Tarnel.Tests;

public sealed class QuadTreeTests
{
    /// <summary>
    /// A position interleaves the bits of x and y, x taking the lowest. Index 6 is binary 0110:
    /// bits 0 and 2 give x = 2, bits 1 and 3 give y = 1.
    /// </summary>
    [Theory]
    [InlineData(2, 6, 2, 1)]
    [InlineData(1, 3, 1, 1)]
    [InlineData(3, 63, 7, 7)]
    [InlineData(0, 0, 0, 0)]
    public void Offsets_follow_a_Z_order_curve(int level, int index, int x, int y) =>
        Assert.Equal(new Vector2Int(x, y), QuadTreeUtils.ComputeOffset(level, index));

    [Fact]
    public void Pops_take_the_first_free_tile_and_their_neighbourhood()
    {
        var tree = new int[QuadTreeUtils.ComputeNodeCount(2)];
        Assert.Equal(21, tree.Length);

        Assert.Equal(0, QuadTreeUtils.Pop(tree, 0, tree.Length, 1));
        // Taking level-1 tile 0 marks node 1, its ancestor at 0 and its children at 5 to 8, so
        // neither a larger nor a smaller pop can overlap it.
        Assert.Equal([1, 1, 0, 0, 0, 1, 1, 1, 1], tree[..9]);
        // Positions 0 to 3 of level 2 lie under the taken tile, so the first free one is 4, which
        // is node 5 + 4 = 9.
        Assert.Equal(4, QuadTreeUtils.Pop(tree, 0, tree.Length, 2));
        Assert.Equal(1, tree[9]);

        Array.Clear(tree);
        Assert.Equal([0, 1, 2, 3], Enumerable.Range(0, 4).Select(_ => QuadTreeUtils.Pop(tree, 0, tree.Length, 1)));
        // The root read 1 after a single level-1 pop and reads 2 once the four quarters are gone.
        Assert.Equal(2, tree[0]);
        Assert.Equal(-1, QuadTreeUtils.Pop(tree, 0, tree.Length, 1));
    }

    [Fact]
    public void A_batch_pop_takes_all_or_nothing()
    {
        var tree = new int[21];
        var buffer = new int[5];

        // Level 1 has four tiles, so a request for five fails and must leave no partial marks.
        Assert.False(QuadTreeUtils.Pop(tree, 0, tree.Length, 1, buffer, 5));
        Assert.All(tree, node => Assert.Equal(0, node));
        QuadTreeUtils.Pop(tree, 0, tree.Length, 2);
        Assert.False(QuadTreeUtils.Pop(tree, 0, tree.Length, 1, buffer, 4));
        // The level-2 pop marked nodes 0, 1 and 5. Only three level-1 tiles are then free, and the
        // refused batch of four adds nothing to those three marks.
        Assert.Equal(3, tree.Count(node => node != 0));

        Array.Clear(tree);
        Assert.True(QuadTreeUtils.Pop(tree, 0, tree.Length, 1, buffer, 4));
        Assert.Equal([0, 1, 2, 3], buffer[..4]);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(15)]
    public void A_level_the_tree_does_not_hold_is_refused_and_nothing_beyond_it_is_written(int level)
    {
        // Levels 0 and 1 in the middle of a larger array, whose other entries must stay as they are.
        var array = Enumerable.Repeat(7, 15).ToArray();
        Array.Clear(array, 5, 5);
        var buffer = new int[1];

        // Both overloads must check the level before writing, because the array is compared only
        // after the two calls.
        Assert.Throws<ArgumentOutOfRangeException>(() => QuadTreeUtils.Pop(array, 5, 5, level));
        Assert.Throws<ArgumentOutOfRangeException>(() => QuadTreeUtils.Pop(array, 5, 5, level, buffer, 1));
        Assert.Equal([7, 7, 7, 7, 7, 0, 0, 0, 0, 0, 7, 7, 7, 7, 7], array);
    }

    [Fact]
    public void Merge_levels_count_only_whole_levels()
    {
        // The first six nodes hold levels 0 and 1 and one node of level 2: what lies past them is no part of the tree.
        var array = new int[21];
        Assert.Equal(1, QuadTreeUtils.GetMergeLevelCount(array, 0, 6));
    }

    /// <summary>
    /// A tile at position 0 keeps offset (0, 0) when its level is lowered, so a level-2 tile allows
    /// a merge of two, but a level-1 tile only one.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void Merge_levels_count_from_level_one_down(int poppedLevel, int levels)
    {
        var tree = new int[21];
        if (poppedLevel >= 0)
            QuadTreeUtils.Pop(tree, 0, tree.Length, poppedLevel);

        Assert.Equal(levels, QuadTreeUtils.GetMergeLevelCount(tree, 0, tree.Length));
    }

    [Fact]
    public void Counting_stops_at_the_first_level_that_is_not_free()
    {
        // A level-2 pop then a level-1 pop take nodes 5 and 2: the second level-1 tile must keep its place.
        var tree = new int[QuadTreeUtils.ComputeNodeCount(3)];
        QuadTreeUtils.Pop(tree, 0, tree.Length, 2);
        QuadTreeUtils.Pop(tree, 0, tree.Length, 1);

        // Merging one level would move position 1 of level 1 to level 0, which has a single tile.
        Assert.Equal(0, QuadTreeUtils.GetMergeLevelCount(tree, 0, tree.Length));
    }

    [Fact]
    public void Random_pops_never_overlap_and_a_merge_keeps_every_tile_in_place()
    {
        const int Levels = 5;
        var size = 1 << (Levels - 1);
        var random = new Random(108);
        for (var round = 0; round < 200; round++)
        {
            var tree = new int[QuadTreeUtils.ComputeNodeCount(Levels - 1)];
            var covered = new int[size, size];
            var tiles = new List<(int Level, int Position)>();
            var buffer = new int[6];
            for (var pop = 0; pop < random.Next(1, 30); pop++)
            {
                // Single pops, and now and then several tiles of a level at once.
                var level = random.Next(0, Levels);
                var batch = random.Next(3) == 0 ? random.Next(1, buffer.Length + 1) : 0;
                if (batch > 0 && !QuadTreeUtils.Pop(tree, 0, tree.Length, level, buffer, batch))
                    continue;

                if (batch == 0 && (buffer[0] = QuadTreeUtils.Pop(tree, 0, tree.Length, level)) < 0)
                    continue;

                // A single pop leaves its result in buffer[0], hence a slice of at least one.
                // Plain Math would name the Tarnel.Math namespace here.
                foreach (var position in buffer[..global::System.Math.Max(batch, 1)])
                {
                    tiles.Add((level, position));
                    var (offset, span) = (QuadTreeUtils.ComputeOffset(level, position), size >> level);
                    for (var x = offset.x * span; x < (offset.x + 1) * span; x++)
                    {
                        // The assertion sees the value before the increment, so a cell painted
                        // twice fails on the second visit.
                        for (var y = offset.y * span; y < (offset.y + 1) * span; y++)
                            Assert.Equal(0, covered[x, y]++);
                    }
                }
            }

            // Shrinking by the count and lowering every tile's level by it leaves each tile where it was, at the new scale.
            var merge = QuadTreeUtils.GetMergeLevelCount(tree, 0, tree.Length);
            foreach (var (level, position) in tiles)
            {
                // A lower level would become negative after the merge.
                Assert.True(level >= merge, $"round {round}: a tile of level {level} under a merge of {merge}");
                var before = QuadTreeUtils.ComputeOffset(level, position);
                var after = QuadTreeUtils.ComputeOffset(level - merge, position);
                Assert.Equal(before, after);
            }
        }
    }
}
