/*
 * Checks a table that holds objects in order of arrival and finds them by the type they were added
 * under or by a type they fit. The theories run with a small and a larger number of entries, so
 * that each rule is tested at both sizes. Objects are also added under a type other than their
 * own, which shows that the key, not the object's class, decides what counts as an exact match.
 */
namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class TypedTableTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void A_table_keeps_the_order_of_arrival_and_finds_by_type_or_by_base_type(int count)
    {
        // Each value has a type of its own, because a type can be used as a key only once.
        object[] values = [new Uri("http://a"), "text", 1, 2L, 3.0, 'c', (byte)4, (short)5, 6f, 7u, 8UL, (sbyte)9];
        var table = new TypedTable<object>();
        foreach (var value in values.Take(count))
            table.Add(value.GetType(), value);

        Assert.Equal(values.Take(count), Enumerable.Range(0, table.Count).Select(index => table[index]));
        Assert.Equal(values[count - 1], table.Find(values[count - 1].GetType()));
        // Numbers fit IComparable as well; the text is found because it arrived before them.
        Assert.Equal("text", table.Find(typeof(IComparable)));
        Assert.Null(table.Find(typeof(Exception)));
        Assert.True(table.HasExactly(typeof(int)));
        Assert.False(table.HasExactly(typeof(ValueType)));
        Assert.Throws<ArgumentException>(() => table.Add(typeof(string), "again"));
        Assert.Throws<ArgumentOutOfRangeException>(() => table[count]);

        table.Clear();
        Assert.Equal(0, table.Count);
        Assert.Null(table.Find(typeof(string)));
        // Adding a string threw a moment ago; after Clear the key is free again.
        table.Add(typeof(string), "after");
        Assert.Equal("after", table.Find(typeof(object)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    public void An_object_added_under_another_type_is_found_exactly_under_that_type(int before)
    {
        // The type int is left out on purpose: the values added below are ints stored under other
        // types.
        Type[] keys = [typeof(byte), typeof(short), typeof(long), typeof(float), typeof(double), typeof(char), typeof(sbyte),
            typeof(ushort), typeof(uint), typeof(ulong)];
        var table = new TypedTable<object>();
        for (var i = 0; i < before; i++)
            table.Add(keys[i], i);

        table.Add(typeof(IComparable), "text");
        table.Add(typeof(Uri), new Uri("http://a"));

        Assert.Equal("text", table.Find(typeof(IComparable)));
        Assert.True(table.HasExactly(typeof(Uri)));
        // The text was added under IComparable, so its own class is not an exact key.
        Assert.False(table.HasExactly(typeof(string)));
        // No key is int, so the search goes by what the objects are and gives the first one that
        // fits, the 0 stored under byte.
        Assert.Equal(0, table.Find(typeof(int)));
        Assert.Equal(before - 1, table.Find(keys[before - 1]));
        Assert.Throws<ArgumentException>(() => table.Add(typeof(IComparable), "again"));
        Assert.Equal(before + 2, table.Count);
    }

    [Fact]
    public void Objects_added_under_other_types_before_the_table_grows_large_are_found_under_those_types_after()
    {
        var table = new TypedTable<object>();
        table.Add(typeof(IComparable), "text");
        object[] values = [1, 2L, 3.0, 'c', (byte)4, (short)5, 6f, 7u, 8UL];
        // The nine values bring the table to ten entries, after the text was stored under a
        // foreign type while it was still small.
        foreach (var value in values)
            table.Add(value.GetType(), value);

        table.Add(typeof(IFormattable), 9m);

        Assert.Equal("text", table.Find(typeof(IComparable)));
        Assert.False(table.HasExactly(typeof(string)));
        // Earlier numbers such as 1 are formattable too, but the exact key wins over their earlier
        // arrival.
        Assert.Equal(9m, table.Find(typeof(IFormattable)));
        Assert.False(table.HasExactly(typeof(decimal)));
        Assert.All(values, value => Assert.Same(value, table.Find(value.GetType())));
        Assert.Equal(values.Length + 2, table.Count);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    public void A_table_whose_room_is_full_counts_every_object_and_takes_no_null(int count)
    {
        object[] values = [1, 2L, 3.0, 'c', (byte)4, (short)5, 6f, 7u];
        var table = new TypedTable<object>();
        foreach (var value in values.Take(count))
            table.Add(value.GetType(), value);

        Assert.Equal(count, table.Count);
        Assert.Same(values[count - 1], table[count - 1]);
        // The index just past the last entry has to throw even when the entries fill the table's
        // room exactly.
        Assert.Throws<ArgumentOutOfRangeException>(() => table[count]);
        // The key string is still free, so it is the null alone that is refused, and the count
        // below shows that no half-made entry stays behind.
        Assert.Throws<ArgumentNullException>(() => table.Add(typeof(string), null!));
        Assert.Equal(count, table.Count);
    }
}
