/*
 * Hands out dictionaries by name: the first request creates one, and later requests get the same
 * instance, so callers share its contents.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Named maps that last as long as the app runs.</summary>
public sealed class InMemoryDatabase
{
    private readonly Dictionary<string, object> _tables = [];

    public Dictionary<TKey, TValue> GetOrCreateTable<TKey, TValue>(string tableName)
        where TKey : notnull
    {
        if (!_tables.TryGetValue(tableName, out var table))
            _tables[tableName] = table = new Dictionary<TKey, TValue>();

        // The first request fixes a table's key and value types.
        return table as Dictionary<TKey, TValue> ?? throw new InvalidCastException(
            $"table {tableName} is type: {table.GetType().FullName} but not {typeof(Dictionary<TKey, TValue>).FullName}");
    }

    public bool HasTable(string tableName) => _tables.ContainsKey(tableName);

    /// <summary>
    /// Callers that hold the dropped table keep it, apart from any made later.
    /// </summary>
    public bool DropTable(string tableName) => _tables.Remove(tableName);
}
