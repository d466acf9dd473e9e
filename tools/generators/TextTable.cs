namespace Orvu.Generators;

/// <summary>
/// Reads a table whose cells are separated by white space. Its first row holds the headings; # starts a comment line.
/// </summary>
internal static class TextTable
{
    public static List<string[]> ReadRows(string text) =>
    [
        .. text.Split('\n')
            .Select(line => line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries))
            .Where(cells => cells.Length > 0 && cells[0][0] != '#'),
    ];
}
