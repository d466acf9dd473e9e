namespace ScriptRuntime.Kelpmoor;

/// <summary>Dictionary access for scripts that never fails on a missing or a present key.</summary>
public static class DictionaryExtensions
{
    /// <summary>The value of the key. A missing key is first stored with the default.</summary>
    public static TValue Get<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, TValue defaultVal = default!)
    {
        dict.TryAdd(key, defaultVal);
        return dict[key];
    }

    public static void Set<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, TValue val) => dict[key] = val;
}
