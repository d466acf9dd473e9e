namespace Orvu.Generators.Families;

/// <summary>The forms in which a variable holds its kind of value. The names, but for the first, appear in class names.</summary>
internal enum Shape
{
    Single,
    List,
    Map,
    MapList,
}

/// <summary>The ways in which a kind's handles depart from the rule.</summary>
[Flags]
internal enum Traits
{
    None = 0,
    NoDefaultSource = 1,
    NoFactory = 2,
    NoCast = 4,
    NoCollectionCast = 8,
    NoCount = 16,
}

/// <summary>One row of the table of value kinds.</summary>
internal sealed class ValueKind(string word, string type, string mapWord, Dictionary<string, Shape[]> families, Traits traits)
{
    public string Word => word;

    /// <summary>Whether the kind has map classes of its own, rather than none or those of another kind.</summary>
    public bool OwnsMaps => mapWord == word;

    /// <summary>The shapes in which each family of classes serves this kind, by the family's column heading.</summary>
    public IReadOnlyDictionary<string, Shape[]> Families => families;

    public bool IsClass => type.EndsWith("?", StringComparison.Ordinal);

    public bool Has(Traits trait) => (traits & trait) != 0;

    /// <summary>The part of a class name that tells kind and shape, such as "IntMapList".</summary>
    public string Stem(Shape shape) => shape == Shape.Single ? word : word + shape;

    public string TypeOf(Shape shape) => shape switch
    {
        Shape.Single => type.TrimEnd('?'),
        Shape.List => $"List<{TypeOf(Shape.Single)}>",
        Shape.Map => $"StringKeyMap{mapWord}",
        _ => $"StringKeyMap{mapWord}List",
    };
}
