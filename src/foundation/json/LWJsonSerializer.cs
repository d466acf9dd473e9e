using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Lumwick.Zorv;

/// <summary>Writes values as LW-JSON text, and holds the handlers and default values that writing consults.</summary>
public static class LWJsonSerializer
{
    private static readonly ConditionalWeakTable<Type, object?> DefaultValues = [];

    static LWJsonSerializer()
    {
        Engine.Stopped += SerializeHandlers.Clear;
        Engine.ReleasingCode += SerializeHandlers.RemoveAllFrom;
    }

    public static List<ILWJsonSerializerHandler> SerializeHandlers { get; } = [];

    public static string Serialize(object? obj, LWJsonOptions? options = null)
    {
        var text = LWJsonWriter.Write(obj, options ?? LWJsonOptions.Default);
        return options is { formatJson: true } ? new LWJsonFormatter(text, options).Format() : text;
    }

    /// <summary>The type under which a value is written: the first handler's answer, or its own.</summary>
    [return: NotNullIfNotNull(nameof(value))]
    public static Type? GetSerializeType(object? value)
    {
        if (value is null)
            return null;

        foreach (var handler in SerializeHandlers)
        {
            if (handler.CanHandle(value))
                return handler.GetSerializeType(value);
        }

        return value.GetType();
    }

    public static object? GetDefaultValue(Type type)
    {
        if (!type.IsValueType)
            return null;

        if (DefaultValues.TryGetValue(type, out var known))
            return known;

        return LWJsonParser.HandlerOf(type) is { } handler ? handler.Instantiate(type) : DefaultValues.GetValue(type, ZeroOf);
    }

    /// <summary>Forgets the default values of the matching types, as when their code domain unloads.</summary>
    public static void CheckRemoveCachedTypes(Func<Type, bool> predicate)
    {
        foreach (var (type, _) in DefaultValues)
        {
            if (predicate(type))
                DefaultValues.Remove(type);
        }
    }

    private static object? ZeroOf(Type type) =>
        Nullable.GetUnderlyingType(type) is null ? RuntimeHelpers.GetUninitializedObject(type) : null;
}
