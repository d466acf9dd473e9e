using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Orvu.Analyzers;

/// <summary>
/// The list of names that stand against the naming rule, a <see cref="ListFile"/>. A line is a member, written as its
/// namespace, its types from the outermost (a generic one with <c>`</c> and its arity) and its name, joined by dots.
/// </summary>
internal static class KeptNames
{
    public static HashSet<string> Read(ImmutableArray<AdditionalText> files, CancellationToken cancellation) =>
        new(ListFile.Entries(files, KeptNameSuppressor.ListFileName, cancellation), StringComparer.Ordinal);

    /// <summary>The line that keeps this member's name; a positional record's parameter stands for its property.</summary>
    public static string KeyOf(ISymbol symbol)
    {
        var type = symbol is IParameterSymbol { ContainingSymbol: IMethodSymbol constructor }
            ? constructor.ContainingType
            : symbol.ContainingType;
        if (type is null)
            return symbol.ToDisplayString();

        List<string> parts = [symbol.Name];
        for (var level = type; level is not null; level = level.ContainingType)
            parts.Add(level.MetadataName);

        if (!type.ContainingNamespace.IsGlobalNamespace)
            parts.Add(type.ContainingNamespace.ToDisplayString());

        parts.Reverse();
        return string.Join(".", parts);
    }
}
