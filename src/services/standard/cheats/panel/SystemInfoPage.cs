/*
 * Keeps named text readers in categories and renders them as one rich text page. Insert and Remove
 * only change the stored rows; the readers run in Render, so each rendering shows current values.
 */
using System.Text;

namespace JQV.Impl.Cheats;

/// <summary>The rows of the panel's information page, by category. A row's text is asked for each time it is shown.</summary>
public sealed class SystemInfoPage
{
    private const string DefaultCategory = "Other";

    private readonly OrderedDictionary<string, List<(string Name, Func<string?> Read)>> _categories = [];

    /// <summary>An index beyond the category's rows appends.</summary>
    public void Insert(string? category, int index, string name, Func<string?> read)
    {
        // A known category keeps its place; a new one goes to the end of the page.
        _categories.TryAdd(Named(category), []);
        var rows = _categories[Named(category)];
        // With three rows, an index of 10 becomes 3 and appends, and -1 becomes 0.
        rows.Insert(Math.Clamp(index, 0, rows.Count), (name, read));
    }

    public void Remove(string? category) => _categories.Remove(Named(category));

    public void Remove(string? category, string name)
    {
        // A category emptied here keeps its place, and Render skips it until it has rows again.
        if (_categories.TryGetValue(Named(category), out var rows))
            rows.RemoveAll(row => row.Name == name);
    }

    /// <summary>The page as rich text.</summary>
    public string Render()
    {
        var page = new StringBuilder();
        foreach (var (category, rows) in _categories.Where(listed => listed.Value.Count > 0))
        {
            page.Append($"<b>{category}</b>\n");
            foreach (var (name, read) in rows)
                page.Append($"<color=#9aa7b8>{PanelWords.Shown(name)}:</color> {PanelWords.Shown(TryRead(read) ?? "")}\n");

            page.Append('\n');
        }

        return page.ToString();
    }

    private static string Named(string? category) => string.IsNullOrWhiteSpace(category) ? DefaultCategory : category;

    private static string? TryRead(Func<string?> read)
    {
        // A failing reader shows its message in its own row, and the rest of the page still
        // renders.
        try
        {
            return read();
        }
        catch (Exception failure)
        {
            return $"({failure.Message})";
        }
    }
}
