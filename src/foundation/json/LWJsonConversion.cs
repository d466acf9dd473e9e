using System.Collections;
using System.Globalization;
using static Lumwick.Zorv.LWJsonParser;

namespace Lumwick.Zorv;

/// <summary>The rules by which a JSON value becomes a value of a given type.</summary>
internal static class LWJsonConversion
{
    public static object? To(LWJsonObject value, Type type, LWJsonConversionContext context)
    {
        foreach (var converter in ValueConverters)
        {
            if (converter.Convertable(type))
                return converter.Convert(type, value.Raw);
        }

        if (type.IsEnum)
            return Enum.Parse(type, value.AsString()!);

        if (type == typeof(TimeSpan))
            return TimeSpan.FromMilliseconds(Convert.ToDouble(value.Raw, CultureInfo.InvariantCulture));

        return Type.GetTypeCode(type) switch
        {
            TypeCode.Object => value.Raw is null ? null : ToComposite(value, type, context),
            TypeCode.String => value.AsString(),
            TypeCode.DateTime => LWJsonDates.Read(value),
            var primitive => Convert.ChangeType(value.Raw ?? 0, primitive, CultureInfo.InvariantCulture),
        };
    }

    public static Array ToArray(List<LWJsonObject> elements, Type arrayElement, Type target, LWJsonConversionContext context)
    {
        var array = Array.CreateInstance(arrayElement, elements.Count);
        for (var i = 0; i < elements.Count; i++)
            array.SetValue(elements[i].To(target, context), i);

        return array;
    }

    private static object? ToComposite(LWJsonObject value, Type type, LWJsonConversionContext context)
    {
        if (type == typeof(LWJsonObject) || TransposeType(type) == typeof(LWJsonObject))
            return new LWJsonObject(value.Raw);

        if (type.IsArray && type.GetElementType() is { } element)
            return value.AsList() is { } elements ? ToArray(elements, element, element, context) : null;

        if (IsSupportedListType(type) || IsTypeDictionary(type))
            return ToCollection(value, type, context);

        if (type == typeof(object))
            return value.Unwrap();

        if (value.AsDictionary() is { } members)
            return ToRecord(members, type, value.Options ?? LWJsonOptions.Default, context);

        return type.IsAssignableFrom(LWJsonSerializer.GetSerializeType(value.Raw)) ? value.Raw : null;
    }

    private static object? ToCollection(LWJsonObject value, Type type, LWJsonConversionContext context)
    {
        try
        {
            if (IsTypeDictionary(type))
                return value.AsDictionary() is { } members ? ToDictionary(members, type, value.Options, context) : null;

            return value.AsList() is { } elements ? ToList(elements, type, context) : null;
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
            return null;
        }
    }

    private static IList ToList(List<LWJsonObject> elements, Type type, LWJsonConversionContext context)
    {
        var declared = context.GetGenericTypeArguments(type) is [var argument] ? argument : typeof(object);
        var target = ExtractGenericArgument(type, context) is [var replacement, ..] ? replacement : declared;
        var list = (IList)Activator.CreateInstance(type.IsInterface ? context.GetGenericListType(declared) : type)!;
        foreach (var element in elements)
            list.Add(element.To(target, context));

        return list;
    }

    private static IDictionary ToDictionary(
        Dictionary<string, LWJsonObject> members, Type type, LWJsonOptions? options, LWJsonConversionContext context)
    {
        var (keyType, declared) = context.GetGenericTypeArguments(type) is [var first, var second]
            ? (first, second)
            : (typeof(string), typeof(object));
        var target = ExtractGenericArgument(type, context) is [_, var replacement, ..] ? replacement : declared;
        var dictionary = (IDictionary)Activator.CreateInstance(context.GetGenericDictType(keyType, declared))!;
        foreach (var (key, member) in members)
            dictionary.Add(LWJsonObject.Wrap(options, key).To(keyType, context)!, member.To(target, context));

        return dictionary;
    }

    private static object ToRecord(
        Dictionary<string, LWJsonObject> members, Type type, LWJsonOptions options, LWJsonConversionContext context)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        var record = InstantiateType(type) ?? Activator.CreateInstance(type)!;

        // A struct starts out as its default, and resetting a rectangle's position would undo its x and y.
        var resetsMissing = options.forceSetDefaultValue && !type.IsValueType;
        foreach (var member in context.GetTypeCache(type).Stored)
        {
            if (member.IsIgnored(options))
                continue;

            if (member.FindIn(members, options) is { } entry)
                member.SetValue(record, entry.To(member.Type, context));
            else if (resetsMissing)
                member.SetValue(record, LWJsonSerializer.GetDefaultValue(member.Type));
        }

        return record;
    }
}
