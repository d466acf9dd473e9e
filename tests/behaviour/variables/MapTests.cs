/*
 * Checks that a string-to-int map keeps insertion order through its indexers, key and value views,
 * enumerators and untyped copies. Each test builds its own small map, so none depends on another.
 * One test replaces the stored value list by reflection, to reach a state in which keys and values
 * differ in number.
 */
using System.Collections;
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class MapTests
{
    [Fact]
    public void Entries_keep_their_insertion_order()
    {
        var map = new StringKeyMapInt { { "c", 1 }, { "a", 2 }, { "b", 3 } };
        // Taken before the edits and compared after them, so the key view has to follow the map.
        var keys = ((IMap)map).Keys;

        map.Remove("a");
        // An existing key keeps its place, so "c" stays first with 7; "C" differs by case and is
        // appended with 8.
        map["c"] = 7;
        map["C"] = 8;

        Assert.Equal(["c", "b", "C"], keys.Cast<string>());
        Assert.Equal([7, 3, 8], map.Values);
        Assert.Equal(0, map["missing"]);
        Assert.Equal("b", map[1].Key);
        Assert.Equal("index: 5, size: 3", Assert.Throws<IndexOutOfRangeException>(() => map[5]).Message);
        Assert.Equal("key: b already exists.", Assert.Throws<ArgumentException>(() => map.Add("b", 0)).Message);
        Assert.Equal(map.ToList<KeyValuePair<string, int>>(), new StringKeyMapInt(map).ToList<KeyValuePair<string, int>>());
    }

    [Fact]
    public void Only_adding_and_removing_end_an_enumeration()
    {
        var map = new StringKeyMapInt { { "a", 1 } };
        var walk = map.GetEnumerator();
        map["b"] = 2;
        // Neither an indexer write that appends "b" nor removing an absent key ends the walk,
        // which even goes on to reach "b".
        map.Remove("missing");

        Assert.True(walk.MoveNext() && walk.MoveNext());
        Assert.Equal(new("b", 2), walk.Current);

        map.Add("c", 3);
        Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
    }

    [Theory]
    [InlineData(new[] { 1 }, new[] { 1, 0, 9 })]
    [InlineData(new[] { 1, 2, 3, 4 }, new[] { 1, 2, 9 })]
    public void A_new_key_gets_its_own_value_when_the_stored_lists_differ_in_length(int[] stored, int[] expected)
    {
        foreach (var insert in new Action<StringKeyMapInt>[] { map => map.Add("c", 9), map => map["c"] = 9 })
        {
            var map = new StringKeyMapInt { { "a", 0 }, { "b", 0 } };
            // Two keys now face one or four values. A short list is padded with 0 before 9 goes
            // in; a long one loses its surplus 3 and 4.
            AuthoredFields.Of(map.GetType()).Find("valList")!.Info.SetValue(map, stored.ToList());

            insert(map);

            Assert.Equal(expected, map.Values);
        }
    }

    [Fact]
    public void The_untyped_copy_gives_the_entries_of_the_untyped_enumeration()
    {
        ICollection map = new StringKeyMapInt { { "a", 1 }, { "b", 2 } };
        var objects = new object?[3];
        var entries = new Map<string, int>.MapEntry[2];
        var pairs = new KeyValuePair<string, int>[2];

        map.CopyTo(objects, 1);
        map.CopyTo(entries, 0);
        map.CopyTo(pairs, 0);

        Assert.Equal([null, .. map.Cast<object?>()], objects);
        Assert.Equal(map.Cast<object>(), entries.Cast<object>());
        Assert.Equal([new("a", 1), new("b", 2)], pairs);
        // Two entries starting at index 1 need three slots.
        Assert.Throws<ArgumentException>(() => map.CopyTo(new object[2], 1));
        Assert.Throws<ArgumentException>(() => map.CopyTo(new string[2], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.CopyTo(new object[2], -1));
        Assert.Throws<ArgumentException>(() => map.CopyTo(new object[2, 2], 0));
    }
}
