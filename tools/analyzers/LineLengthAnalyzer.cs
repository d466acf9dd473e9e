/*
 * Reports the lines of a syntax tree that exceed the limit configured for that tree. It needs only
 * the text, so it runs once a tree without binding any symbols.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Orvu.Analyzers;

/// <summary>Refuses a line longer than the <c>max_line_length</c> that <c>.editorconfig</c> sets for its file.</summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class LineLengthAnalyzer() : OneRuleAnalyzer(Refusal(
    id: "ORVU0103",
    title: "A line is longer than the style allows",
    messageFormat: "This line has {0} characters; " + Setting + " allows {1}. Break it where the code reads best.",
    category: "Style"))
{
    private const string Setting = "max_line_length";

    protected override void Register(AnalysisContext context) => context.RegisterSyntaxTreeAction(Check);

    private void Check(SyntaxTreeAnalysisContext context)
    {
        var options = context.Options.AnalyzerConfigOptionsProvider.GetOptions(context.Tree);
        // A missing setting, a word such as "off", zero or a negative number switches the rule off
        // for this tree.
        if (!options.TryGetValue(Setting, out var setting) || !int.TryParse(setting, out var limit) || limit <= 0)
            return;

        foreach (var line in context.Tree.GetText(context.CancellationToken).Lines)
        {
            // The span leaves out the line break, and a tab counts as one character. With a limit
            // of 120, a line of 120 passes and one of 121 is reported.
            var length = line.Span.Length;
            if (length > limit)
                context.ReportDiagnostic(Diagnostic.Create(Rule, context.Tree.GetLocation(line.Span), length, limit));
        }
    }
}
