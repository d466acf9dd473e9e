using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Orvu.Analyzers;

/// <summary>
/// A list beside the banned symbols that a rule reads: one entry a line, a line that begins with <c>#</c> a comment, and one
/// that begins with <c>##</c> the reason of the group of entries below it.
/// </summary>
internal static class ListFile
{
    /// <summary>The entries of every additional file of that name, trimmed.</summary>
    public static IEnumerable<string> Entries(ImmutableArray<AdditionalText> files, string name, CancellationToken cancellation)
    {
        foreach (var file in files)
        {
            if (!string.Equals(Path.GetFileName(file.Path), name, StringComparison.Ordinal)
                || file.GetText(cancellation) is not { } text)
            {
                continue;
            }

            foreach (var line in text.Lines)
            {
                var entry = line.ToString().Trim();
                if (entry.Length > 0 && entry[0] != '#')
                    yield return entry;
            }
        }
    }
}
