/*
 * Forwards reads and writes to one installed provider, which holds the values; nothing is stored
 * here. Without a ready provider, reads give the caller's default, Has gives false, and writes and
 * removals do nothing, so SetInstance has to come before the first write. Whether a value is for
 * one-time use is chosen when it is written, and the provider has to carry that out.
 */
namespace JQV;

/// <summary>Values handed from one part of the app to another, in memory. A one-time value is gone once it is read.</summary>
public static class TempData
{
    private static readonly ServiceModule Module = new(nameof(TempData));
    private static readonly ServiceSlot<ITempDataProvider> Provider = Module.Slot<ITempDataProvider>("_provider");

    public static void SetInstance(ITempDataProvider provider) => Provider.Value = provider;

    /// <summary>
    /// The fallback after ?? applies only when no provider is ready, since the provider itself
    /// returns a plain int. With a default of 5, a stored 0 comes back as 0, and a missing provider
    /// gives 5.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Provider.Ready?.GetInt(key, defaultValue) ?? defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Provider.Ready?.GetFloat(key, defaultValue) ?? defaultValue;

    public static bool GetBool(string key, bool defaultValue = false) =>
        Provider.Ready?.GetBool(key, defaultValue) ?? defaultValue;

    /// <summary>
    /// Tests the provider instead of using ??, because null can be a real answer here. If the
    /// provider returns null while the default is "x", the caller gets null, where ?? would turn it
    /// into "x".
    /// </summary>
    public static string? GetString(string key, string? defaultValue = null) =>
        Provider.Ready is { } provider ? provider.GetString(key, defaultValue) : defaultValue;

    /// <summary>
    /// Follows GetString, as a null from the provider must also pass through unchanged.
    /// </summary>
    public static LWJsonObject? GetJson(string key, LWJsonObject? defaultValue = null) =>
        Provider.Ready is { } provider ? provider.GetJson(key, defaultValue) : defaultValue;

    public static void SetInt(string key, int val, bool oneTimeUse = false) => Provider.Ready?.SetInt(key, val, oneTimeUse);

    public static void SetFloat(string key, float val, bool oneTimeUse = false) => Provider.Ready?.SetFloat(key, val, oneTimeUse);

    public static void SetBool(string key, bool val, bool oneTimeUse = false) => Provider.Ready?.SetBool(key, val, oneTimeUse);

    public static void SetString(string key, string? val, bool oneTimeUse = false) =>
        Provider.Ready?.SetString(key, val, oneTimeUse);

    /// <summary>Stores any object in its JSON form.</summary>
    public static void SetJson(string key, object? val, bool oneTimeUse = false) => Provider.Ready?.SetJson(key, val, oneTimeUse);

    public static bool Has(string key) => Provider.Ready?.Has(key) ?? false;

    public static void Remove(string key) => Provider.Ready?.Remove(key);

    public static void Clear() => Provider.Ready?.Clear();

    /// <summary>Removes the keys that the predicate picks.</summary>
    public static void Clear(Func<string, bool> predicate) => Provider.Ready?.Clear(predicate);

    /// <summary>The store behind the facade. Reading a value of another kind gives the default.</summary>
    public interface ITempDataProvider
    {
        /// <summary>
        /// Has no optional arguments, unlike the facade, which fills in oneTimeUse and the defaults
        /// before it calls.
        /// </summary>
        void SetInt(string key, int val, bool oneTimeUse);

        void SetFloat(string key, float val, bool oneTimeUse);

        void SetBool(string key, bool val, bool oneTimeUse);

        void SetString(string key, string? val, bool oneTimeUse);

        void SetJson(string key, object? val, bool oneTimeUse);

        int GetInt(string key, int defaultValue);

        float GetFloat(string key, float defaultValue);

        bool GetBool(string key, bool defaultValue);

        /// <summary>
        /// The result reaches the caller as it is, so the implementation itself must return
        /// defaultValue when it has no string for the key.
        /// </summary>
        string? GetString(string key, string? defaultValue);

        LWJsonObject? GetJson(string key, LWJsonObject? defaultValue);

        bool Has(string key);

        void Remove(string key);

        void Clear();

        void Clear(Func<string, bool> predicate);
    }
}
