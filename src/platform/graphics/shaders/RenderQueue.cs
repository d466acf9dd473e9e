namespace Lumwick.Platform;

/// <summary>The named places in the order of drawing; a shader or material may use any number between them.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;

    /// <summary>Up to here things count as opaque and are drawn front to back.</summary>
    public const int LastOpaque = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
    public const int Last = 5000;
}
