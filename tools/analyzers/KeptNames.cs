using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Orvu.Analyzers;

/// <summary>
/// The list of names that stand against the naming rule. A line is a member, written as its namespace, its types from the
/// outermost (a generic one with <c>`</c> and its arity) and its name, joined by dots; a line that begins with <c>#</c> is a
/// comment, and one that begins with <c>##</c> gives the reason of the group of names below it.
/// </summary>
internal static class KeptNames
{
    public static HashSet<string> Read(ImmutableArray<AdditionalText> files, CancellationToken cancellation)
    {
        HashSet<string> names = new(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!string.Equals(Path.GetFileName(file.Path), KeptNameSuppressor.ListFileName, StringComparison.Ordinal)
                || file.GetText(cancellation) is not { } text)
            {
                continue;
            }

            foreach (var line in text.Lines)
            {
                var entry = line.ToString().Trim();
                if (entry.Length > 0 && entry[0] != '#')
                    names.Add(entry);
            }
        }

        return names;
    }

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
