namespace JQV.Impl.Android;

/// <summary>The meta-data of the app's manifest. A missing key gives the default; a logged failure, an empty value.</summary>
public static class ApplicationMetadata
{
    private const int WithMetaDataFlag = 128;

    private static INativeObject? _metaDataBundle;

    static ApplicationMetadata() => Engine.Stopped += () => _metaDataBundle = null;

    public static bool GetBoolean(string key, bool defaultValue = false) => Get("getBoolean", key, defaultValue);

    public static int GetInt(string key, int defaultValue = 0) => Get("getInt", key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Get("getFloat", key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Get("getString", key, defaultValue) ?? "";

    private static T? Get<T>(string method, string key, T defaultValue)
    {
        try
        {
            _metaDataBundle ??= Activity.CurrentActivity
                .Follow("getPackageManager")
                .Follow("getApplicationInfo", Device.BundleId, WithMetaDataFlag)
                .Follow("metaData");
            return (T?)_metaDataBundle.Call(method, key, defaultValue);
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
            return default;
        }
    }

    private static INativeObject Follow(this INativeObject owner, string member, params ReadOnlySpan<object?> arguments) =>
        owner.Call(member, arguments) as INativeObject
            ?? throw new InvalidOperationException($"The host's {member} gave nothing.");
}
