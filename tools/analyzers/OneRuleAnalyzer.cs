using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Orvu.Analyzers;

/// <summary>An analyzer of one rule, which reads no generated code and may run on several threads at once.</summary>
public abstract class OneRuleAnalyzer : DiagnosticAnalyzer
{
    protected OneRuleAnalyzer(DiagnosticDescriptor rule)
    {
        Rule = rule;
        SupportedDiagnostics = [rule];
    }

    public DiagnosticDescriptor Rule { get; }

    public sealed override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics { get; }

    public sealed override void Initialize(AnalysisContext context)
    {
        context.EnableConcurrentExecution();
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        Register(context);
    }

    /// <summary>Registers the actions that check the rule.</summary>
    protected abstract void Register(AnalysisContext context);

    /// <summary>A descriptor of a rule that fails the build.</summary>
    protected static DiagnosticDescriptor Refusal(string id, string title, string messageFormat, string category) =>
        new(id, title, messageFormat, category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
