/*
 * Guards arguments by throwing ArgumentNullException, named after the caller's own expression
 * unless a name is passed.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The world's argument checks. An empty text and a destroyed object count as missing.</summary>
internal static class Require
{
    /// <summary>
    /// A null string converts to an empty span, so it throws too; text of blanks alone passes.
    /// </summary>
    public static void NotEmpty(ReadOnlySpan<char> text, [CallerArgumentExpression(nameof(text))] string? name = null)
    {
        if (text.IsEmpty)
            throw new ArgumentNullException(name);
    }

    public static void RequireLive([NotNull] this SWEntity? ent, [CallerArgumentExpression(nameof(ent))] string? name = null)
    {
        if (!ent.IsLive())
            throw new ArgumentNullException(name);
    }

    /// <summary>
    /// A null entity, a destroyed one and one without data all end in the same exception.
    /// </summary>
    public static EntityData RequireData([NotNull] this SWEntity? ent,
        [CallerArgumentExpression(nameof(ent))] string? name = null) =>
        ent.IsLive() && ent.EntityData is { } data ? data : throw new ArgumentNullException(name);
}
