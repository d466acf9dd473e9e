using System.Collections;

namespace Lumwick.Platform;

/// <summary>
/// Lists engine objects with the plain objects in their authored fields, each once, nested ones before their holder.
/// </summary>
internal sealed class AuthoredGraph(IReadOnlyList<EngineObject> inlineAssets)
{
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<(EngineObject Owner, object Value)> _found = [];

    public static List<(EngineObject Owner, object Value)> Walk(
        IEnumerable<EngineObject> owners, IReadOnlyList<EngineObject> inlineAssets)
    {
        var graph = new AuthoredGraph(inlineAssets);
        foreach (var owner in owners)
            graph.VisitRecord(owner, owner);

        return graph._found;
    }

    private void Visit(EngineObject owner, object? value)
    {
        if (value is null or byte[] || Copier.IsPlainValue(value)
            || (value is EngineObject other && !inlineAssets.Contains(other)))
        {
            return;
        }

        if (!Copier.IsCollection(value))
        {
            VisitRecord(owner, value);
            return;
        }

        foreach (var item in (value as IDictionary)?.Values ?? (IEnumerable)value)
            Visit(owner, item);
    }

    private void VisitRecord(EngineObject owner, object record)
    {
        if (!_seen.Add(record))
            return;

        foreach (var field in AuthoredFields.Of(record.GetType()).All)
            Visit(owner, field.Info.GetValue(record));

        _found.Add((owner, record));
    }
}
