using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>An ordered map with case-sensitive text keys: the value of a map-shaped variable.</summary>
public class StringKeyMap<T> : Map<string, T>, IShorthand
{
    public StringKeyMap()
    {
    }

    public StringKeyMap(IDictionary<string, T> collection)
        : base(collection)
    {
    }

    /// <summary>Reads a plain JSON object, unless it spells out the stored lists.</summary>
    bool IShorthand.TryRead(DataValue value)
    {
        if (value.Members.Any(member => AuthoredFields.Of(GetType()).Find(member.Key) is not null))
            return false;

        Detach();
        foreach (var (key, item) in value.Members.Where(member => member.Key != DataValue.TypeKey))
            Add(key, item.As<T>());

        return true;
    }
}
