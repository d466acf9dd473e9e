/*
 * Turns text into values through one LWJsonReader per call, and answers what conversion asks about
 * target types. Parse disposes its reader even when reading throws, which returns the rented
 * arrays to the pool. The type questions that handlers may answer go through HandlerOf, which asks
 * DeserializeHandlers in list order, so a handler added earlier hides a later one for the same
 * type. Both handler lists are static and thus shared by all callers.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Zorv;

/// <summary>Reads LW-JSON text, and holds the handlers that extend conversion. The first handler that accepts wins.</summary>
public static class LWJsonParser
{
    /// <summary>The kinds of token. Their names appear in error messages.</summary>
    public enum TOKEN
    {
        NONE,
        CURLY_OPEN,
        CURLY_CLOSE,
        SQUARED_OPEN,
        SQUARED_CLOSE,
        COLON,
        COMMA,
        STRING,
        NUMBER,
        TRUE,
        FALSE,
        NULL,
    }

    /// <summary>
    /// The list initializers run before this body, so both lists exist by the time an event fires.
    /// </summary>
    static LWJsonParser()
    {
        Engine.Stopped += () =>
        {
            ValueConverters.Clear();
            DeserializeHandlers.Clear();
        };
        Engine.ReleasingCode += code =>
        {
            ValueConverters.RemoveAllFrom(code);
            DeserializeHandlers.RemoveAllFrom(code);
        };
    }

    public static List<ILWJsonValueConverter> ValueConverters { get; } = [];

    public static List<ILWJsonDeserializeHandler> DeserializeHandlers { get; } = [];

    /// <summary>Reads the first value of the text, as <see cref="LWJsonObject"/>s or as plain values.</summary>
    public static object? Parse(string text, bool noWrapper, LWJsonOptions? options = null)
    {
        var reader = new LWJsonReader(text, noWrapper, options);
        try
        {
            return reader.ParseValue();
        }
        finally
        {
            reader.Dispose();
        }
    }

    /// <summary>
    /// Falls back to the type itself when no handler accepts it, and also when the handler answers
    /// null.
    /// </summary>
    [return: NotNullIfNotNull(nameof(type))]
    public static Type? TransposeType(Type? type) => type is null ? null : HandlerOf(type)?.GetDeserializeType(type) ?? type;

    public static Type[]? ExtractGenericArgument(Type? type, LWJsonConversionContext context) =>
        type is null ? null : HandlerOf(type)?.ExtractGenericArgument(type, context);

    public static object? InstantiateType(Type? type) => type is null ? null : HandlerOf(type)?.Instantiate(type);

    /// <summary>
    /// Compares exact definitions: List&lt;int&gt; counts through List&lt;&gt;, while int[],
    /// ICollection&lt;int&gt; and classes derived from List&lt;int&gt; do not.
    /// </summary>
    public static bool IsSupportedListType(Type? type)
    {
        var definition = DefinitionOf(type);
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IEnumerable<>)
            || definition == typeof(ArrayList) || definition == typeof(IList) || definition == typeof(IEnumerable);
    }

    public static bool IsTypeDictionary(Type? type) => type == typeof(IDictionary) || DefinitionOf(type) == typeof(Dictionary<,>);

    /// <summary>
    /// Changes the first character only, so "ItemID" becomes "itemID"; null and empty names come
    /// back as they are.
    /// </summary>
    [return: NotNullIfNotNull(nameof(name))]
    public static string? FirstLetterToLower(string? name) =>
        string.IsNullOrEmpty(name) ? name : char.ToLowerInvariant(name[0]) + name[1..];

    internal static Type? DefinitionOf(Type? type) => type is { IsGenericType: true } ? type.GetGenericTypeDefinition() : type;

    internal static ILWJsonDeserializeHandler? HandlerOf(Type type)
    {
        foreach (var handler in DeserializeHandlers)
        {
            if (handler.CanHandle(type))
                return handler;
        }

        return null;
    }
}
