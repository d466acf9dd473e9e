using System.Collections;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Finds what an author wrote that did not survive its encoding.</summary>
internal sealed class AuthoredDifference
{
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);

    /// <summary>The place of the first authored value that differs between the two, or null.</summary>
    public static string? Find(object? written, object? decoded, string place) =>
        new AuthoredDifference().Compare(written, decoded, place);

    private string? Compare(object? written, object? decoded, string place)
    {
        // Reading an empty map or list that its record only reads gives the shared one.
        if (Equals(written, decoded) || (decoded is ISharedEmpty && written is ICollection { Count: 0 } collection
            && collection.GetType() == decoded.GetType().BaseType))
        {
            return null;
        }

        if (written?.GetType() != decoded?.GetType() || written is string or EngineObject
            || RecordLayout.IsRaw(written!.GetType()))
        {
            return place;
        }

        if (!_seen.Add(written))
            return null;

        var (before, after) = (PartsOf(written), PartsOf(decoded!));
        return before.Count != after.Count
            ? place
            : before.Zip(after, (a, b) => Compare(a.Value, b.Value, place + a.Step)).FirstOrDefault(found => found is not null);
    }

    private static List<(string Step, object? Value)> PartsOf(object value) => value switch
    {
        IDictionary map => [.. map.Keys.Cast<object>().Select(key => ($".{key}", map[key]))],
        IList list => [.. list.Cast<object?>().Select((item, index) => ($"[{index}]", item))],
        _ => [.. AuthoredFields.Of(value.GetType()).All.Select(field => ($".{field.Key}", field.Info.GetValue(value)))],
    };
}
