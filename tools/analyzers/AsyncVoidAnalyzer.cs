using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Orvu.Analyzers;

/// <summary>Refuses asynchronous methods, local functions and lambdas that return no task.</summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class AsyncVoidAnalyzer : DiagnosticAnalyzer
{
    private static readonly DiagnosticDescriptor Rule = new(
        id: "ORVU0100",
        title: "Asynchronous code must return a task",
        messageFormat: "Nobody can await this or catch its failure. Return a task, and call Forget() on it if nobody waits.",
        category: "Reliability",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [Rule];

    public override void Initialize(AnalysisContext context)
    {
        context.EnableConcurrentExecution();
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.RegisterSymbolAction(found => Check((IMethodSymbol)found.Symbol, found.ReportDiagnostic), SymbolKind.Method);
        context.RegisterOperationAction(
            found => Check(((ILocalFunctionOperation)found.Operation).Symbol, found.ReportDiagnostic),
            OperationKind.LocalFunction);
        context.RegisterOperationAction(
            found => Check(((IAnonymousFunctionOperation)found.Operation).Symbol, found.ReportDiagnostic),
            OperationKind.AnonymousFunction);
    }

    private static void Check(IMethodSymbol method, Action<Diagnostic> report)
    {
        if (method is { IsAsync: true, ReturnsVoid: true })
            report(Diagnostic.Create(Rule, method.Locations[0]));
    }
}
