/*
 * Turns the table's text into one ValueKind for each row below the headings. The first three cells
 * are word, type and map word, the last heading covers the traits, and the columns between are
 * families named by their headings, so a further family needs no change here. Short rows and
 * unknown names end in a FormatException.
 */
namespace Orvu.Generators.Families;

/// <summary>Reads the table of value kinds. The table's own header describes its columns.</summary>
internal static class KindTable
{
    private const int FirstFamilyColumn = 3;
    private const string Nothing = "-";

    public static List<ValueKind> Parse(string text)
    {
        var rows = TextTable.ReadRows(text);
        // Empty text gives an empty list, as rows[0] is read only when a later row exists.
        return [.. rows.Skip(1).Select(cells => ParseRow(rows[0], cells))];
    }

    private static ValueKind ParseRow(string[] headings, string[] cells)
    {
        // The last heading stands over any number of traits.
        var firstTraitColumn = headings.Length - 1;
        // Traits may be absent: under six headings, five cells are enough.
        if (cells.Length < firstTraitColumn)
            throw new FormatException($"The row of {cells[0]} has {cells.Length} cells and needs {firstTraitColumn}.");

        var families = new Dictionary<string, Shape[]>();
        for (var column = FirstFamilyColumn; column < firstTraitColumn; column++)
            families[headings[column]] = ParseShapes(cells[column]);

        var traits = cells.Skip(firstTraitColumn).Aggregate(Traits.None, (all, cell) => all | ParseName<Traits>(cell));
        return new ValueKind(cells[0], cells[1], cells[2], families, traits);
    }

    private static Shape[] ParseShapes(string cell) => cell switch
    {
        Nothing => [],
        "all" => (Shape[])Enum.GetValues(typeof(Shape)),
        _ => [.. cell.Split(',').Select(ParseName<Shape>)],
    };

    private static T ParseName<T>(string name)
        where T : struct =>
        Enum.TryParse<T>(name, out var value) ? value : throw new FormatException($"\"{name}\" is not one of {typeof(T).Name}.");
}
