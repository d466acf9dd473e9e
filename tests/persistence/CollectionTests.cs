/*
 * Checks the observable collections of a save tree by what their listeners hear, which calls reach
 * the storage and which ids the items get. Top and Storage come from the base class. Listen turns
 * each change into a line of text, and CallsBesideEmptyMembers hands over the recorded storage
 * calls and clears them, so each use sees only what happened since the last.
 */
using System.Collections;

namespace Tidewrack.Tests;

public sealed class CollectionTests : SaveTreeTest
{
    [Fact]
    public void List_listeners_hear_each_change_once_and_removals_of_several_items_beforehand()
    {
        Top.Numbers.Set([]);
        var list = Top.Numbers.Value!;
        var heard = Listen(list, () => list.Count);

        // The content runs 1,2,3, then 1,4,2,3, then 5,4,2,3, and after the move 4,2,3,5.
        // Remove(99) finds nothing and is not reported. RemoveRange then leaves 4,5.
        list.AddRange([1, 2, 3]);
        list.Insert(1, 4);
        list[0] = 5;
        list.Move(0, 3);
        list.Remove(99);
        list.RemoveRange(1, 2);
        list.Clear();
        list.SwapSource([6]);

        // A line reads: action, old item@index, new item@index, count at that moment. Move is
        // heard as Remove and Add. RemoveRange is heard twice: as Remove while the count is still
        // 4, then as Reset with 2 left.
        string[] expected =
        [
            "Add @-1 > 1,2,3@0 of 3", "Add 0@-1 > 4@1 of 4", "Replace 1@0 > 5@0 of 4", "Remove 5@0 > 0@-1 of 3",
            "Add 0@-1 > 5@3 of 4",
            "Remove 2,3@1 > @-1 of 4", "Reset 0@-1 > 0@-1 of 2", "Reset 0@-1 > 0@-1 of 0", "Add @-1 > 6@0 of 1",
        ];
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void Dictionary_listeners_hear_an_equal_value_but_not_a_removal_that_found_nothing()
    {
        var dictionary = new ObservableDictionary<string, int>("Scores", [], saveSeparately: false);
        var heard = Listen(dictionary, () => dictionary.Count);

        dictionary["a"] = 1;
        ((IDictionary)dictionary)["a"] = 1;
        // Neither this nor the next call is heard: "b" is absent, and a pair is removed only if
        // its value matches too, while "a" holds 1 and not 2.
        dictionary.Remove("b");
        dictionary.Remove(new KeyValuePair<string, int>("a", 2));
        dictionary.Remove(new KeyValuePair<string, int>("a", 1));

        Assert.Equal(["Add 0@-1 > 1@-1 of 1", "Replace 1@-1 > 1@-1 of 1", "Remove 1@-1 > 0@-1 of 0"], heard);
    }

    [Fact]
    public void An_item_is_stored_before_listeners_hear_of_it_and_deleted_only_for_another_object()
    {
        Top.Children.Set([]);
        var children = Top.Children.Value!;
        var first = new Node();
        children.CollectionChanged += change => Storage.Calls.Add($"{change.Action}");
        // Drops the calls that Set caused, so the lists below start with the first assignment.
        Storage.Calls.Clear();

        children[7] = first;
        children[7] = first;
        // Has to come before the next check, which empties the recorded calls.
        Assert.DoesNotContain("delete R.Top.Children/7", Storage.Calls);
        Assert.Equal(["save R.Top.Children/7", "Add", "save R.Top.Children/7", "Replace"], CallsBesideEmptyMembers());

        children[7] = new Node();
        // The node has been replaced and has no parent any more, so this change must add no call
        // to the list below.
        first.Value = 1;
        Assert.Equal(["delete R.Top.Children/7", "save R.Top.Children/7", "Replace"], CallsBesideEmptyMembers());
        Assert.Null(first.SvParent);
    }

    [Fact]
    public void An_ordered_list_moves_shifted_records_out_of_the_way_before_it_saves_an_inserted_one()
    {
        Top.Steps.Set([new Node(), new Node()]);
        Storage.Calls.Clear();

        // Records are stored under their index, so they move from the end: /1 to /2 first, then /0
        // to /1. The other way round, the record moved to /1 would overwrite the one still there.
        Top.Steps.Value!.Insert(0, new Node());

        Assert.Equal(
            ["move /1 /2", "save /2", "move /0 /1", "save /1", "order /1 1", "order /2 2", "save /0"],
            CallsBesideEmptyMembers().Select(call => call.Replace("R.Top.Steps", "")));
    }

    [Fact]
    public void An_unordered_list_keeps_stored_ids_and_gives_out_free_ones()
    {
        // The id "x" is replaced by the lowest free number, 1, because 0 and 3 are taken.
        List<Leaf> read = [new() { SvId = "x" }, new() { SvId = "0" }, new() { SvId = "3" }];
        var list = new ObservableListSavable<Leaf>("Bag", read, saveSeparately: true);
        Assert.Equal(["1", "0", "3"], list.Select(item => item.SvId));

        // The added item gets 2, and the one put at index 2 has id 3 like the item it replaces.
        // RemoveAt(0) frees 1, so the last two items get 1 and 4.
        list.Add(new Leaf());
        list[2] = new Leaf();
        list.RemoveAt(0);
        list.AddRange([new Leaf(), new Leaf()]);

        Assert.Equal(["0", "3", "2", "1", "4"], list.Select(item => item.SvId));
    }

    [Fact]
    public void A_collection_that_fails_to_store_leaves_the_path_right_for_the_records_after_it()
    {
        var broken = new Node();
        broken.Numbers.Set([1]);
        Storage.Tolerant = true;
        // The list inside the first record fails to store. If its part of the path were left
        // behind, the second record would not be saved as R.Top.Bag/1.
        Storage.BrokenPath = "R.Top.Bag/0.Numbers";

        Top.Bag.Set([broken, new Node()]);

        Assert.Equal(["R", "R.Top", "R.Top.Bag/0", "R.Top.Bag/1"], Storage.Paths);
        // The list that failed stays dirty, so its content still counts as unsaved.
        Assert.True(broken.Numbers.Value!.IsDirty);
    }

    [Fact]
    public void Misuse_is_refused_and_changes_nothing()
    {
        var list = new ObservableList<int>("List", [1, 2], saveSeparately: false);
        var array = new ObservableArray<int>("Array", [1, 2], saveSeparately: false);
        var named = new ObservableDictionarySavable<string, Leaf>("Named", [], saveSeparately: false);

        Assert.Throws<ArgumentNullException>("svid", () => new ObservableList<int>("", [], false));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Move(0, 2));
        Assert.Throws<ArgumentException>(() => list.RemoveRange(1, 2));
        Assert.Throws<InvalidCastException>(() => ((IList)list).Add("3"));
        Assert.Throws<IndexOutOfRangeException>(() => array[2] = 3);
        Assert.Throws<NotSupportedException>(() => array.Remove(3));
        // A blank key cannot serve as the id of a stored record, so it is refused on assignment. A
        // key type without a converter is refused earlier, in the constructor.
        Assert.Equal("SvId", Assert.Throws<NullReferenceException>(() => named[" "] = new Leaf()).Message);
        var noConverter = Assert.Throws<NotSupportedException>(() => new ObservableDictionary<long, int>("D", [], false));
        Assert.Contains("System.Int64", noConverter.Message);
        Assert.Equal([1, 2], list);
        Assert.Equal([1, 2], array);
    }

    /// <summary>
    /// The count is a function because it must be read when the event fires, which shows whether
    /// the change was already made. An absent single item prints as 0, the default of int, and its
    /// index -1 tells it from a real zero.
    /// </summary>
    private static List<string> Listen(ISvCollectionChanged<int> collection, Func<int> count)
    {
        var heard = new List<string>();
        collection.CollectionChanged += e =>
        {
            var (old, fresh) = e.IsSingleItem ? ($"{e.OldItem}", $"{e.NewItem}") : (Join(e.OldItems), Join(e.NewItems));
            heard.Add($"{e.Action} {old}@{e.OldStartingIndex} > {fresh}@{e.NewStartingIndex} of {count()}");
        };
        return heard;

        static string Join(IEnumerable<int>? items) => string.Join(',', items ?? []);
    }

    // Each save of a node also deletes its absent "Extra".
    private List<string> CallsBesideEmptyMembers()
    {
        // FindAll returns a new list, so clearing the recorded calls leaves the result intact.
        var calls = Storage.Calls.FindAll(call => !call.EndsWith(".Extra"));
        Storage.Calls.Clear();
        return calls;
    }
}
