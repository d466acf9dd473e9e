using System.Collections;

namespace Lumwick.Platform;

/// <summary>
/// Lists engine objects with the plain objects in their authored fields, each once, nested ones before their holder.
/// </summary>
internal sealed class AuthoredGraph(IReadOnlyList<EngineObject> inlineAssets, int owners)
{
    /// <summary>The fields of a type that can hold more than a plain value, the only ones worth reading.</summary>
    private static readonly TypeCache<AuthoredField[]> Holding = new(type =>
        [.. AuthoredFields.Of(type).All.Where(field => !(field.Type.IsSealed && Copier.IsPlainType(field.Type)))]);

    private readonly HashSet<object> _seen = new(owners, ReferenceEqualityComparer.Instance);
    private readonly List<(EngineObject Owner, object Value)> _found = new(owners);

    public static List<(EngineObject Owner, object Value)> Walk(
        IReadOnlyCollection<EngineObject> owners, IReadOnlyList<EngineObject> inlineAssets)
    {
        var graph = new AuthoredGraph(inlineAssets, owners.Count);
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

        foreach (var field in Holding[record.GetType()])
            Visit(owner, field.Info.GetValue(record));

        _found.Add((owner, record));
    }
}
