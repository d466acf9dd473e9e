namespace Lumwick.Zorv;

/// <summary>Converts raw JSON values to target types of its choice, ahead of every built-in rule.</summary>
public interface ILWJsonValueConverter
{
    bool Convertable(Type type);

    object? Convert(Type type, object? raw);
}

/// <summary>Describes and creates target types whose run-time type does not tell the whole story.</summary>
public interface ILWJsonDeserializeHandler
{
    bool CanHandle(Type type);

    /// <summary>The type that stands for <paramref name="from"/>.</summary>
    Type GetDeserializeType(Type from);

    /// <summary>The element type of a list, or the key and value types of a dictionary.</summary>
    Type[]? ExtractGenericArgument(Type type, LWJsonConversionContext context);

    object? Instantiate(Type type);
}

/// <summary>Names the type under which a value is written.</summary>
public interface ILWJsonSerializerHandler
{
    bool CanHandle(object value);

    Type GetSerializeType(object value);
}
