namespace Lumwick.Orvu.SimWorld;

/// <summary>Looks a section up by its type, without allocating.</summary>
internal static class SectionLists
{
    public static T? FirstOfType<T>(this IReadOnlyList<object?>? sections) where T : class
    {
        for (var i = 0; i < sections?.Count; i++)
        {
            if (sections[i] is T section)
                return section;
        }

        return null;
    }
}
