namespace CobaltMarten;

/// <summary>An ordered map with case-sensitive text keys: the value of a map-shaped variable.</summary>
public class StringKeyMap<T> : Map<string, T>
{
    public StringKeyMap()
    {
    }

    public StringKeyMap(IDictionary<string, T> collection)
        : base(collection)
    {
    }
}
