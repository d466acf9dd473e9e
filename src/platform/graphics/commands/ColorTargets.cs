using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>The colour targets of one bind; unused places hold <see cref="RenderTargetId.None"/>.</summary>
[InlineArray(Capacity)]
internal struct ColorTargets
{
    public const int Capacity = 4;

    private RenderTargetId _first;

    public static ColorTargets Of(params ReadOnlySpan<RenderTargetId> targets)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(targets.Length, Capacity, nameof(targets));
        var result = default(ColorTargets);
        targets.CopyTo(result);
        return result;
    }
}
