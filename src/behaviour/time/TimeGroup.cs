/*
 * Searches its list for a watch by name and, on request, appends a new one when none matches.
 */
namespace CobaltMarten;

/// <summary>A named set of watches. Names ignore case.</summary>
public sealed class TimeGroup
{
    private readonly List<TimeWatch> _watches = [];

    internal TimeGroup(string groupName) => Name = groupName;

    public string Name { get; }

    public TimeWatch? GetWatch(string? watchName, bool createIfNull)
    {
        foreach (var watch in _watches)
        {
            // Null equals only null here, so a null name finds a watch of its own, apart from the
            // empty name.
            if (string.Equals(watch.Name, watchName, StringComparison.OrdinalIgnoreCase))
                return watch;
        }

        if (!createIfNull)
            return null;

        _watches.Add(new TimeWatch(watchName));
        return _watches[^1];
    }
}
