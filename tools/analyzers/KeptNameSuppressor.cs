/*
 * Withdraws naming and never-assigned diagnostics from declarations that have a reason to stand.
 * ReportSuppressions finds the symbol declared at each diagnostic's location and looks for the
 * attribute on it; for a naming diagnostic it then falls back to the keys that KeptNames reads
 * from the list. A diagnostic that leads to no symbol, or matches neither, stays reported.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Orvu.Analyzers;

/// <summary>
/// Lets a name stand against the naming rule where it must: on a field or property marked <c>[Authored]</c>, whose name files
/// bind, and on a member that <c>KeptNames.txt</c> lists with its reason. Everywhere else the rule holds. An <c>[Authored]</c>
/// field that no code assigns is not reported as never set either, since the files set it.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class KeptNameSuppressor : DiagnosticSuppressor
{
    public const string ListFileName = "KeptNames.txt";

    private const string NamingRule = "IDE1006";
    private const string NeverAssigned = "CS0649";
    private const string AuthoredAttribute = "Lumwick.Platform.AuthoredAttribute";

    private static readonly SuppressionDescriptor Authored = new(
        "ORVU0101", NamingRule, "Authored data binds the field by its name, as files write it.");

    private static readonly SuppressionDescriptor Kept = new(
        "ORVU0102", NamingRule, "The name stands in " + ListFileName + ", with the reason it keeps it.");

    private static readonly SuppressionDescriptor SetByFiles = new(
        "ORVU0105", NeverAssigned, "Authored data sets the field when its file is read.");

    /// <summary>
    /// ReportSuppression throws for a descriptor that is missing here, and the ids these
    /// descriptors name decide which diagnostics are handed over.
    /// </summary>
    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions => [Authored, Kept, SetByFiles];

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        HashSet<string>? kept = null;
        foreach (var diagnostic in context.ReportedDiagnostics)
        {
            if (Declared(context, diagnostic) is not { } symbol)
                continue;

            // The list excuses names only, so this branch ends before it is consulted; past it,
            // only naming diagnostics remain.
            if (diagnostic.Id == NeverAssigned)
            {
                if (IsAuthored(symbol))
                    context.ReportSuppression(Suppression.Create(SetByFiles, diagnostic));

                continue;
            }

            if (IsAuthored(symbol))
            {
                context.ReportSuppression(Suppression.Create(Authored, diagnostic));
                continue;
            }

            // Read at most once a call, and only when a naming diagnostic without the attribute
            // turns up. A missing list gives an empty set, which keeps no name.
            kept ??= KeptNames.Read(context.Options.AdditionalFiles, context.CancellationToken);
            if (kept.Contains(KeptNames.KeyOf(symbol)))
                context.ReportSuppression(Suppression.Create(Kept, diagnostic));
        }
    }

    private static ISymbol? Declared(SuppressionAnalysisContext context, Diagnostic diagnostic)
    {
        if (diagnostic.Location.SourceTree is not { } tree)
            return null;

        // GetDeclaredSymbol needs the declaring node, such as the declarator around a field's
        // name; where nodes share one span, the innermost is taken.
        var node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan, getInnermostNodeForTie: true);
        return context.GetSemanticModel(tree).GetDeclaredSymbol(node, context.CancellationToken);
    }

    private static bool IsAuthored(ISymbol symbol) =>
        symbol is IFieldSymbol or IPropertySymbol
        && symbol.GetAttributes().Any(attribute => DerivesFrom(attribute.AttributeClass, AuthoredAttribute));

    private static bool DerivesFrom(INamedTypeSymbol? type, string name)
    {
        // Climbing the base types lets an attribute derived from the authored one count as well.
        for (; type is not null; type = type.BaseType)
        {
            if (type.ToDisplayString() == name)
                return true;
        }

        return false;
    }
}
