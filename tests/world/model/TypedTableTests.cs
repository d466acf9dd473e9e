namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class TypedTableTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void A_table_keeps_the_order_of_arrival_and_finds_by_type_or_by_base_type(int count)
    {
        object[] values = [new Uri("http://a"), "text", 1, 2L, 3.0, 'c', (byte)4, (short)5, 6f, 7u, 8UL, (sbyte)9];
        var table = new TypedTable<object>();
        foreach (var value in values.Take(count))
            table.Add(value.GetType(), value);

        Assert.Equal(values.Take(count), Enumerable.Range(0, table.Count).Select(index => table[index]));
        Assert.Equal(values[count - 1], table.Find(values[count - 1].GetType()));
        Assert.Equal("text", table.Find(typeof(IComparable)));
        Assert.Null(table.Find(typeof(Exception)));
        Assert.True(table.HasExactly(typeof(int)));
        Assert.False(table.HasExactly(typeof(ValueType)));
        Assert.Throws<ArgumentException>(() => table.Add(typeof(string), "again"));
        Assert.Throws<ArgumentOutOfRangeException>(() => table[count]);

        table.Clear();
        Assert.Equal(0, table.Count);
        Assert.Null(table.Find(typeof(string)));
        table.Add(typeof(string), "after");
        Assert.Equal("after", table.Find(typeof(object)));
    }
}
