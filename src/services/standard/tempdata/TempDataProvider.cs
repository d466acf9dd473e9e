/*
 * Keeps keyed values in one dictionary for all types, each with a flag for one-time use. The
 * setters overwrite whatever the key held, even a value of another type. The typed getters share
 * Read, which finds the entry, uses it up if need be and checks its type, while Has looks without
 * using it up.
 */
namespace JQV.Impl.TemporaryData;

/// <summary>The in-memory store. A read uses up a one-time value even when it asks for another type.</summary>
public sealed class TempDataProvider : TempData.ITempDataProvider
{
    private readonly Dictionary<string, DataInfo> _tempData = [];

    public void SetInt(string key, int val, bool oneTimeUse) => _tempData[key] = new(val, oneTimeUse);

    public void SetFloat(string key, float val, bool oneTimeUse) => _tempData[key] = new(val, oneTimeUse);

    public void SetBool(string key, bool val, bool oneTimeUse) => _tempData[key] = new(val, oneTimeUse);

    public void SetString(string key, string? val, bool oneTimeUse) => _tempData[key] = new(val, oneTimeUse);

    /// <summary>
    /// The round trip through JSON stores a parsed copy, so later changes to val do not show in the
    /// store.
    /// </summary>
    public void SetJson(string key, object? val, bool oneTimeUse) =>
        _tempData[key] = new(LWJson.Deserialize(LWJson.Serialize(val)), oneTimeUse);

    public int GetInt(string key, int defaultValue) => Read(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => Read(key, defaultValue);

    public bool GetBool(string key, bool defaultValue) => Read(key, defaultValue);

    public string? GetString(string key, string? defaultValue) => Read(key, defaultValue);

    public LWJsonObject? GetJson(string key, LWJsonObject? defaultValue) => Read(key, defaultValue);

    public bool Has(string key) => _tempData.ContainsKey(key);

    public void Remove(string key) => _tempData.Remove(key);

    public void Clear() => _tempData.Clear();

    public void Clear(Func<string, bool>? predicate)
    {
        if (predicate is null)
            return;

        // The keys are copied first, so that removals, or a predicate that changes the store, do
        // not disturb the enumeration.
        foreach (var key in _tempData.Keys.ToArray().Where(predicate))
            Remove(key);
    }

    private T? Read<T>(string key, T defaultValue)
    {
        if (!_tempData.TryGetValue(key, out var entry))
            return defaultValue;

        if (entry.OneTimeUse)
            Remove(key);

        // Numbers are not converted: an int 5 read as a float gives the default. A stored null
        // string is read back as null, not as the default, but read as an int, float or bool it
        // gives the default.
        return entry.Value switch
        {
            T value => value,
            null when !typeof(T).IsValueType => default,
            _ => defaultValue,
        };
    }

    private readonly record struct DataInfo(object? Value, bool OneTimeUse);
}
