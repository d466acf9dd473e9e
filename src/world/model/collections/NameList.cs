/*
 * Keeps names in order of first addition, compared case-sensitively, and can return to the
 * built-in set.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>An ordered list of distinct names that begins with the built-in ones.</summary>
internal sealed class NameList(params string[] builtIn)
{
    private List<string> _names = [.. builtIn];

    public IReadOnlyList<string> Names => _names;

    public bool Contains(string? name) => name is not null && _names.Contains(name);

    /// <summary>
    /// Builds a new list, so a Names reference taken earlier keeps showing the old content.
    /// </summary>
    public void Reset() => _names = [.. builtIn];

    public void Add(string name)
    {
        if (!Contains(name))
            _names.Add(name);
    }

    public void AddRange(IEnumerable<string> names)
    {
        foreach (var name in names)
            Add(name);
    }

    /// <summary>
    /// The fallback is returned unchecked, even if the list lacks it.
    /// </summary>
    public string KnownOr(string? name, string fallback) => !string.IsNullOrEmpty(name) && Contains(name) ? name : fallback;
}
