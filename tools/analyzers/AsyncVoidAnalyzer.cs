/*
 * Reports async methods, local functions and lambdas that return void, as an error at the place
 * where they are declared. Methods arrive as symbols, but local functions and lambdas raise no
 * symbol action, so they are caught as operations; Check judges them alike.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Orvu.Analyzers;

/// <summary>Refuses asynchronous methods, local functions and lambdas that return no task.</summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class AsyncVoidAnalyzer() : OneRuleAnalyzer(Refusal(
    id: "ORVU0100",
    title: "Asynchronous code must return a task",
    messageFormat: "Nobody can await this or catch its failure. Return a task, and call Forget() on it if nobody waits.",
    category: "Reliability"))
{
    protected override void Register(AnalysisContext context)
    {
        context.RegisterSymbolAction(found => Check((IMethodSymbol)found.Symbol, found.ReportDiagnostic), SymbolKind.Method);
        context.RegisterOperationAction(
            found => Check(((ILocalFunctionOperation)found.Operation).Symbol, found.ReportDiagnostic),
            OperationKind.LocalFunction);
        context.RegisterOperationAction(
            found => Check(((IAnonymousFunctionOperation)found.Operation).Symbol, found.ReportDiagnostic),
            OperationKind.AnonymousFunction);
    }

    private void Check(IMethodSymbol method, Action<Diagnostic> report)
    {
        // A lambda takes its return type from the delegate it converts to: an async lambda passed
        // as an Action is refused, the same one passed as a Func<Task> is not.
        if (method is { IsAsync: true, ReturnsVoid: true })
            report(Diagnostic.Create(Rule, method.Locations[0]));
    }
}
