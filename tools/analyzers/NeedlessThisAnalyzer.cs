/*
 * Reports a member access through 'this' when the bare name, bound at the same position, gives the
 * same member. Check binds the access as written, then binds the name alone speculatively, and
 * compares the two symbols. Where a local or parameter hides the member they differ, and the
 * qualifier stays.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Orvu.Analyzers;

/// <summary>
/// Refuses <c>this.</c> before a member that its bare name already reaches. It stays where it is needed: beside a parameter of
/// the same name, and before an extension method.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class NeedlessThisAnalyzer() : OneRuleAnalyzer(Refusal(
    id: "ORVU0104",
    title: "A member is qualified with 'this' where its name alone reaches it",
    messageFormat: "Write '{0}' without 'this', which its name alone reaches",
    category: "Style"))
{
    protected override void Register(AnalysisContext context) =>
        context.RegisterSyntaxNodeAction(Check, SyntaxKind.SimpleMemberAccessExpression);

    private void Check(SyntaxNodeAnalysisContext context)
    {
        var access = (MemberAccessExpressionSyntax)context.Node;
        if (access.Expression is not ThisExpressionSyntax || access.Name is not SimpleNameSyntax name)
            return;

        var model = context.SemanticModel;
        var meant = model.GetSymbolInfo(access, context.CancellationToken);
        // When binding settles on no single symbol, the first candidate stands in for it, here and
        // for the bare name below.
        var target = meant.Symbol ?? (meant.CandidateSymbols.Length > 0 ? meant.CandidateSymbols[0] : null);
        if (target is null || target is IMethodSymbol { IsExtensionMethod: true } || target is IMethodSymbol { ReducedFrom: not null })
            return;

        // Binding at the start of the access uses the scope found there: for "this.size = size"
        // the bare name gives the parameter, not the field, so nothing is reported.
        var bare = model.GetSpeculativeSymbolInfo(
            access.SpanStart, name.WithoutTrivia(), SpeculativeBindingOption.BindAsExpression);
        var reached = bare.Symbol ?? (bare.CandidateSymbols.Length > 0 ? bare.CandidateSymbols[0] : null);
        if (reached is not null && SymbolEqualityComparer.Default.Equals(reached.OriginalDefinition, target.OriginalDefinition))
            context.ReportDiagnostic(Diagnostic.Create(Rule, access.GetLocation(), name.Identifier.Text));
    }
}
