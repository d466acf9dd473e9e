using System.Collections;

namespace JQV.Impl.Saving;

/// <summary>The conversions between what callers give and take, and what a region stores.</summary>
internal static class RegionValues
{
    public static LWJsonObject ToStored(object? value) => value switch
    {
        byte[] bytes => new(Convert.ToBase64String(bytes)),
        IList list => new(list.Cast<object?>().Select(WrapElement).ToList()),
        IDictionary map => new(map.Keys.Cast<object>().ToDictionary(key => $"{key}", key => WrapElement(map[key]))),
        _ => Wrap(value),
    };

    /// <summary>A sub-app's own object is kept in its JSON form, or the region would keep the sub-app from unloading.</summary>
    public static LWJsonObject Wrap(object? value) =>
        value?.GetType().IsCollectible is true ? AsJson(value) : new(value);

    public static object? FromStored(LWJsonObject? stored, Type type)
    {
        if (stored?.Raw is null)
            return null;

        // A date or a time span that was set in this run has no JSON form yet to convert from.
        if (stored.Raw is ValueType && type.IsValueType && type.IsInstanceOfType(stored.Raw))
            return stored.Raw;

        if (LWJsonParser.IsTypeDictionary(type) && stored.AsDictionary() is { } members)
            return type.IsGenericType ? ToDictionary(members, type) : stored.Unwrap();

        if (type == typeof(byte[]))
            return stored.Raw as byte[] ?? Convert.FromBase64String(stored.AsString()!);

        if (!type.IsArray && LWJsonParser.IsSupportedListType(type) && stored.AsList() is { } elements)
            return type.IsGenericType ? ToList(elements, type) : stored.Unwrap();

        return stored.To(type);
    }

    /// <summary>An inner collection reads back only from its JSON form.</summary>
    private static LWJsonObject WrapElement(object? value) => value is IList or IDictionary ? AsJson(value) : Wrap(value);

    private static LWJsonObject AsJson(object value) => new(LWJson.Deserialize(LWJson.Serialize(value)));

    private static IDictionary ToDictionary(Dictionary<string, LWJsonObject> members, Type type)
    {
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var (key, member) in members)
            dictionary.Add(new LWJsonObject(key).To(type.GenericTypeArguments[0])!, member.To(type.GenericTypeArguments[1]));

        return dictionary;
    }

    private static IList ToList(List<LWJsonObject> elements, Type type)
    {
        var concrete = type.IsInterface ? typeof(List<>).MakeGenericType(type.GenericTypeArguments) : type;
        var list = (IList)Activator.CreateInstance(concrete)!;
        foreach (var element in elements)
            list.Add(element.To(type.GenericTypeArguments[0]));

        return list;
    }
}
