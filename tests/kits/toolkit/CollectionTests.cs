/*
 * Checks helpers for lists, arrays and dictionaries: random picks, merging, slices, sorting,
 * shuffling and iteration. The tests build their own data and do not depend on each other. Where a
 * result is random, a test repeats the call or compares sorted contents, so that it checks what
 * must hold for every draw. Assert.Throws takes the exact exception type, so the types named here
 * are part of what callers can rely on.
 */
using Main;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class CollectionTests : KitTest
{
    [Fact]
    public void Weighted_choice_never_picks_a_zero_weight_and_falls_back_to_any_index()
    {
        var picks = Enumerable.Range(0, 200).Select(_ => new[] { 0, 0, 5 }.RandomByWeight()).ToHashSet();
        // With weights that sum to 0 both indexes can come up; 200 even draws would all but never
        // miss one of the two.
        var fallback = Enumerable.Range(0, 200).Select(_ => new[] { 0, 0 }.RandomByWeight()).ToHashSet();

        Assert.Equal([2], picks);
        Assert.Equal([0, 1], fallback.Order());
    }

    [Fact]
    public void Merging_dictionaries_overwrites_only_when_asked()
    {
        var kept = new Dictionary<string, int> { ["a"] = 1 };
        var overwritten = new Dictionary<string, int> { ["a"] = 1 };
        var added = new Dictionary<string, int> { ["a"] = 2, ["b"] = 3 };

        // The key a is in both dictionaries and tells the modes apart: it stays 1 or becomes 2.
        // The new key b is added either way.
        kept.AddRange(added, isOverride: false);
        overwritten.AddRange(added, isOverride: true);

        Assert.Equal([new("a", 1), new("b", 3)], kept.OrderBy(entry => entry.Key));
        Assert.Equal([new("a", 2), new("b", 3)], overwritten.OrderBy(entry => entry.Key));
    }

    /// <summary>
    /// A length of -1 takes the rest, a length past the end is cut short, and a start past the end
    /// gives an empty slice.
    /// </summary>
    [Theory]
    [InlineData(2, -1, "c d e")]
    [InlineData(4, 10, "e")]
    [InlineData(1, 2, "b c")]
    [InlineData(7, 1, "")]
    public void Slices_take_the_rest_when_the_length_is_open_or_too_long(int start, int length, string expected)
    {
        string[] letters = ["a", "b", "c", "d", "e"];

        Assert.Equal(expected, string.Join(' ', letters.ToList().SubArray(start, length)));
        Assert.Equal(expected, string.Join(' ', letters.SubArray(start, length)));
    }

    [Fact]
    public void The_bubble_sort_keeps_unflagged_pairs_and_stops_after_a_quiet_pass()
    {
        var passes = 0;
        List<(int Key, string Tag)> items = [(3, "a"), (1, "b"), (3, "c"), (2, "d")];
        // The callback says whether a pair must be swapped. Equal keys give false, so a stays
        // before c.
        items.Sort((x, y) => x.Key > y.Key);
        List<int> sorted = [1, 2, 3];
        sorted.Sort((x, y) =>
        {
            // The list is already in order, so 1 stays on the left and is compared once per pass;
            // a count of 1 means one pass.
            passes += x == 1 ? 1 : 0;
            return x > y;
        });

        Assert.Equal("b d a c", string.Join(' ', items.Select(item => item.Tag)));
        Assert.Equal(1, passes);
    }

    [Fact]
    public void Removing_a_random_pick_removes_the_first_equal_element()
    {
        List<string>? picked = null;
        for (var attempt = 0; attempt < 100 && picked is null; attempt++)
        {
            List<string> list = ["A", "B", "A"];
            // The draw may hit either A, but removal goes by value and takes the first, which
            // leaves B A even when the last one was drawn.
            if (list.GetRandomRemove() == "A")
                picked = list;
        }

        Assert.Equal(["B", "A"], picked!);
        Assert.Null(new List<string>().GetRandomRemove());
        Assert.Null(((List<string>?)null).GetRandom());
    }

    [Fact]
    public void Picks_that_exclude_values_draw_only_the_others_and_refuse_what_cannot_be_met()
    {
        int[] values = [1, 2, 2, 3];

        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(3, values.GetRandom([1, 2])));
        // Picks are distinct by value: the four entries hold only 1, 2 and 3, so a request for 4
        // fails below.
        Assert.Equal([1, 2, 3], values.GetRandomArray(3, null).Order());
        Assert.Equal([2, 3], values.GetRandomArray(2, [1]).Order());

        // Where the picks would loop for ever, they fail at once.
        Assert.Throws<ArgumentException>(() => values.GetRandom([1, 2, 3]));
        Assert.Throws<ArgumentException>(() => values.GetRandomArray(4, null));
        Assert.Equal(0, Array.Empty<int>().GetRandom([1]));
    }

    [Fact]
    public void Shuffles_keep_every_element()
    {
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        list.OutOfOrder();
        Assert.Equal(Enumerable.Range(0, 20), list.Order());

        int[] array = [.. Enumerable.Range(0, 20)];
        // The end is exclusive: places 5 to 9 are shuffled among themselves and the others keep
        // their values.
        ArrayUtils.Random(array, 5, 10);
        Assert.Equal(Enumerable.Range(0, 5).Concat(Enumerable.Range(10, 10)), array[..5].Concat(array[10..]));
        Assert.Equal(Enumerable.Range(5, 5), array[5..10].Order());
    }

    [Fact]
    public void Reverse_iteration_refuses_a_missing_action_before_visiting_and_then_goes_backwards()
    {
        var visited = new List<string>();
        List<string> list = ["a", "b", "c"];

        Assert.Throws<ArgumentException>(() => list.ForEachReverse((Action<string>)null!));
        list.ForEachReverse((item, index) => visited.Add($"{item}{index}"));
        list.ForEach((index, item) =>
        {
            // Removing c during the first call must shorten the walk to a and b, without the
            // exception that a foreach over a changed list throws.
            if (index == 0)
                list.RemoveAt(2);
            visited.Add(item);
        });

        Assert.Equal(["c2", "b1", "a0", "a", "b"], visited);
        Assert.Throws<ArgumentNullException>(() => new[] { 1 }.ForEach((Action<int>)null!));
    }

    [Fact]
    public void Small_helpers_join_name_and_test()
    {
        Assert.Equal("1, 2, 3", new[] { 1, 2, 3 }.ToString(", "));
        Assert.Equal("a-b", new[] { "a", "b" }.ToString("-"));
        Assert.Throws<NullReferenceException>(() => new object?[] { null }.ToString(","));
        Assert.Equal("Lumwick.Orvu.Kits.Tests.CollectionTests", GenericUtil.GetTypeName<CollectionTests>());
        Assert.True(((int[]?)null).IsNullOrEmpty() && Array.Empty<int>().IsNullOrEmpty());

        var gone = new SceneNode("gone");
        gone.DestroyNow();
        // IsNotNull tests the reference and not whether the node lives, so a destroyed node still
        // passes.
        Assert.True(gone.IsNotNull());
        Assert.Equal((8, 1), (new List<int> { 3, 8, 1, 8 }.GetMax(), new List<int> { 3, 8, 1, 8 }.GetMin()));
    }
}
