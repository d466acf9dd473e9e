namespace Tarnel.Rendering;

/// <summary>One layer of a painting board: whether its stamps animate, its clear colour and its painters.</summary>
public sealed class BoardConfig : ConfigAsset
{
    public bool IsDynamic;

    public Color BaseColor = new(0, 0, 0, 0);

    public PainterConfig[] Painters = [];
}
