namespace Tarnel;

/// <summary>Gives every distinct name a small id, in the order of first request, and never forgets one.</summary>
internal sealed class NameRegistry
{
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);

    public int GetID(string? name)
    {
        if (name is null)
            return -1;

        if (!_ids.TryGetValue(name, out var id))
        {
            id = _ids.Count;
            _ids.Add(name, id);
        }

        return id;
    }
}
