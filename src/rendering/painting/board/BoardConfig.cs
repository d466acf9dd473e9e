namespace Tarnel.Rendering;

/// <summary>One layer of a painting board: whether its stamps animate, its clear colour and its painters.</summary>
public sealed class BoardConfig : ConfigAsset
{
#pragma warning disable CA1051, CA1819 // Authored data, set field by field in the editor.
    public bool IsDynamic;

    public Color BaseColor = new(0, 0, 0, 0);

    public PainterConfig[] Painters = [];
#pragma warning restore CA1051, CA1819
}
