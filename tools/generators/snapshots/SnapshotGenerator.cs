/*
 * Ties two table files to the templates that write their source. For each table, Register reads
 * the rows, drops the headings and adds one generated file; a FormatException on the way becomes
 * an ORVU102 error that names the table, and no source is added.
 */
using Microsoft.CodeAnalysis;

namespace Orvu.Generators.Snapshots;

/// <summary>Generates the snapshot kinds with their extension classes, and the snapshot tween tracks, each from its table.</summary>
[Generator]
public sealed class SnapshotGenerator : IIncrementalGenerator
{
    private static readonly DiagnosticDescriptor BadTable = new(
        "ORVU102", "Malformed snapshot table", "{0}: {1}", "Orvu", DiagnosticSeverity.Error, true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        Register(context, "snapshot-kinds.txt", "Snapshots", SnapshotTemplates.Kinds);
        Register(context, "snapshot-tracks.txt", "SnapshotTracks", SnapshotTemplates.Tracks);
    }

    private static void Register(
        IncrementalGeneratorInitializationContext context, string table, string output, Func<List<string[]>, string> write)
    {
        // Matches by file name in any folder, so a project can hold one table of each name: a
        // second would add the same output again. Passing on plain text lets the compiler skip the
        // output while the content is unchanged.
        var texts = context.AdditionalTextsProvider
            .Where(file => Path.GetFileName(file.Path) == table)
            .Select((file, cancellation) => file.GetText(cancellation)?.ToString() ?? "");

        context.RegisterSourceOutput(texts, (production, text) =>
        {
            try
            {
                production.AddSource($"{output}.g.cs", write(TextTable.ReadRows(text).Skip(1).ToList()));
            }
            catch (FormatException error)
            {
                production.ReportDiagnostic(Diagnostic.Create(BadTable, Location.None, table, error.Message));
            }
        });
    }
}
