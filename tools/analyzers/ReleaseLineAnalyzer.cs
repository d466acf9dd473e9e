using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Orvu.Analyzers;

/// <summary>
/// Lets the engine log keep a line that is no failure in a release build only where <c>ReleaseLines.txt</c> lists the member
/// that writes it, with the log types that member may write: a release build switches the facade off and keeps every such
/// line, so each place is there for a reason that the list gives. A log type that is not a constant, and a reference to the
/// method that is not a call, are refused too, since the list cannot be checked against them.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class ReleaseLineAnalyzer() : OneRuleAnalyzer(Refusal(
    id: "ORVU0106",
    title: "A line is kept in the release log where the list of such places does not allow it",
    messageFormat: "{0} may not keep {1} in the release log: write through the facade, or list the member and the log type in "
        + ListFileName + " under a reason",
    category: "Usage"))
{
    public const string ListFileName = "ReleaseLines.txt";

    private const string EngineLog = "Lumwick.Platform.EngineLog";
    private const string KeptInRelease = "KeptInRelease";
    private const string TypeParameter = "type";

    protected override void Register(AnalysisContext context) => context.RegisterCompilationStartAction(start =>
    {
        if (start.Compilation.GetTypeByMetadataName(EngineLog) is not { } log)
            return;

        var allowed = new Lazy<Dictionary<string, HashSet<string>>>(
            () => Read(start.Options.AdditionalFiles, start.CancellationToken), LazyThreadSafetyMode.ExecutionAndPublication);
        start.RegisterOperationAction(
            found => Check(found, log, allowed), OperationKind.Invocation, OperationKind.MethodReference);
    });

    private void Check(OperationAnalysisContext context, INamedTypeSymbol log, Lazy<Dictionary<string, HashSet<string>>> allowed)
    {
        var (method, call) = context.Operation switch
        {
            IInvocationOperation invocation => (invocation.TargetMethod, invocation),
            IMethodReferenceOperation reference => (reference.Method, null),
            _ => (null, null),
        };
        if (method is not { Name: KeptInRelease } || !SymbolEqualityComparer.Default.Equals(method.ContainingType, log))
            return;

        var place = KeptNames.KeyOf(MemberOf(context.ContainingSymbol));
        var type = call is null ? null : LogTypeOf(call);
        if (type is not null && allowed.Value.TryGetValue(place, out var types) && types.Contains(type))
            return;

        var what = call is null ? "a reference to the method"
            : type is null ? "a line of a log type that is no constant"
            : $"a line of type {type}";
        context.ReportDiagnostic(Diagnostic.Create(Rule, context.Operation.Syntax.GetLocation(), place, what));
    }

    /// <summary>The member that code belongs to: a property or event for its accessors.</summary>
    private static ISymbol MemberOf(ISymbol symbol) =>
        symbol is IMethodSymbol { AssociatedSymbol: { } owner } ? owner : symbol;

    /// <summary>The name of the log type that a call writes, the parameter's default included; null if not a constant.</summary>
    private static string? LogTypeOf(IInvocationOperation call)
    {
        foreach (var argument in call.Arguments)
        {
            if (argument.Parameter is not { Name: TypeParameter, Type: INamedTypeSymbol { TypeKind: TypeKind.Enum } kind }
                || argument.Value.ConstantValue is not { HasValue: true, Value: { } value })
            {
                continue;
            }

            foreach (var member in kind.GetMembers())
            {
                if (member is IFieldSymbol { HasConstantValue: true } field && Equals(field.ConstantValue, value))
                    return field.Name;
            }
        }

        return null;
    }

    /// <summary>Each listed member with its log types: a line is the member, then its types, apart by spaces.</summary>
    private static Dictionary<string, HashSet<string>> Read(ImmutableArray<AdditionalText> files, CancellationToken cancellation)
    {
        Dictionary<string, HashSet<string>> allowed = new(StringComparer.Ordinal);
        foreach (var entry in ListFile.Entries(files, ListFileName, cancellation))
        {
            var words = entry.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (!allowed.TryGetValue(words[0], out var types))
                allowed[words[0]] = types = new(StringComparer.Ordinal);
            types.UnionWith(words.Skip(1));
        }

        return allowed;
    }
}
