using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Draws a colour from four ranges, each a lower bound in x and an upper one in y.</summary>
public abstract class ColorRandomizer : ValueRandomizer<ColorRef, Color>
{
    protected static readonly Vector2 WholeRange = new(0, 1);

    /// <summary>Opaque when missing.</summary>
    public Vector2Ref? alphaRange = VRef.Basic.Vector2(WholeRange);

    protected Vector2 AlphaRange => alphaRange?.Value ?? Vector2.One;

    protected abstract (Vector2Ref?, Vector2Ref?, Vector2Ref?) ChannelRanges { get; }

    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        base.Initialize(ctx, onlyEssentials);
        var (first, second, third) = ChannelRanges;
        foreach (var handle in (ReadOnlySpan<VariableReferenceBase?>)[first, second, third, alphaRange, LastValue])
            handle.CheckWritable();
    }

    protected static Vector2 RangeOf(Vector2Ref? range) => range?.Value ?? WholeRange;
}

/// <summary>Draws each channel as a share of its range's upper bound, so 0..1 and 0..255 mean the same.</summary>
public sealed class ColorRGBRandomizer : ColorRandomizer
{
    public Vector2Ref? redRange = VRef.Basic.Vector2(WholeRange);
    public Vector2Ref? greenRange = VRef.Basic.Vector2(WholeRange);
    public Vector2Ref? blueRange = VRef.Basic.Vector2(WholeRange);

    protected override (Vector2Ref?, Vector2Ref?, Vector2Ref?) ChannelRanges => (redRange, greenRange, blueRange);

    protected override Color Draw() =>
        new(Share(RangeOf(redRange)), Share(RangeOf(greenRange)), Share(RangeOf(blueRange)), Share(AlphaRange));

    private static float Share(Vector2 range) => range.y > 0 ? SharedRandom.Range(range.x, range.y) / range.y : 0;
}

/// <summary>Draws hue, saturation and value, each on a scale from 0 to 1.</summary>
public sealed class ColorHSVRandomizer : ColorRandomizer
{
    public Vector2Ref? hueRange = VRef.Basic.Vector2(WholeRange);
    public Vector2Ref? saturationRange = VRef.Basic.Vector2(WholeRange);
    public Vector2Ref? valueRange = VRef.Basic.Vector2(WholeRange);

    protected override (Vector2Ref?, Vector2Ref?, Vector2Ref?) ChannelRanges => (hueRange, saturationRange, valueRange);

    protected override Color Draw()
    {
        var (hue, saturation, value, alpha) = (RangeOf(hueRange), RangeOf(saturationRange), RangeOf(valueRange), AlphaRange);
        return SharedRandom.ColorHsv(hue.x, hue.y, saturation.x, saturation.y, value.x, value.y, alpha.x, alpha.y);
    }
}
