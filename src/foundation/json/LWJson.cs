namespace Lumwick.Zorv;

/// <summary>The one entry point for reading and writing LW-JSON. Any thread may call it.</summary>
public static class LWJson
{
    /// <summary>How deep containers may nest. Beyond it reading and writing fail, which also stops cycles.</summary>
    internal const int MaxDepth = 256;

    /// <summary>Reads the first value of the text. Blank text, and a container that breaks off, give null.</summary>
    /// <exception cref="LWJsonDeserializeException">The text cannot be read.</exception>
    public static LWJsonObject? Deserialize(string? json, LWJsonOptions? options = null) =>
        (LWJsonObject?)Read(json, noWrapper: false, options);

    /// <summary>Reads and converts. Bad text throws; a failed conversion is logged and gives the default value.</summary>
    public static T? Deserialize<T>(string? json, LWJsonOptions? options = null) =>
        Deserialize(json, options) is { } value ? value.To<T>() : default;

    /// <summary>Logs bad text and gives null instead of throwing.</summary>
    public static LWJsonObject? DeserializeSafeMode(string? json, LWJsonOptions? options = null) =>
        OrLogged(() => Deserialize(json, options));

    /// <summary>Reads plain dictionaries, lists, strings, longs, doubles and booleans.</summary>
    public static object? DeserializeWithoutWrapper(string? json, LWJsonOptions? options = null) =>
        Read(json, noWrapper: true, options);

    /// <inheritdoc cref="DeserializeSafeMode"/>
    public static object? DeserializeWithoutWrapperSafeMode(string? json, LWJsonOptions? options = null) =>
        OrLogged(() => DeserializeWithoutWrapper(json, options));

    /// <exception cref="LWJsonSerializeException">The value cannot be written.</exception>
    public static string Serialize(object? obj, LWJsonOptions? options = null)
    {
        try
        {
            return LWJsonSerializer.Serialize(obj, options);
        }
        catch (Exception failure) when (failure is not LWJsonSerializeException)
        {
            throw new LWJsonSerializeException(failure);
        }
    }

    /// <summary>Logs a failure and gives null instead of throwing.</summary>
    public static string? SerializeSafeMode(object? obj, LWJsonOptions? options = null) =>
        OrLogged(() => Serialize(obj, options));

    private static object? Read(string? json, bool noWrapper, LWJsonOptions? options)
    {
        try
        {
            return string.IsNullOrWhiteSpace(json) ? null : LWJsonParser.Parse(json, noWrapper, options);
        }
        catch (Exception failure) when (failure is not LWJsonDeserializeException)
        {
            throw new LWJsonDeserializeException(failure);
        }
    }

    private static T? OrLogged<T>(Func<T?> operation)
        where T : class
    {
        try
        {
            return operation();
        }
        catch (Exception failure)
        {
            EngineLog.Error(failure.ToString());
            return null;
        }
    }
}
