namespace Lumwick.Orvu.Kits;

/// <summary>Marks an item slot of a scroll panel and tells which data entry it shows now.</summary>
public sealed class ScrollPanelItem : Component
{
    public int DataIndex { get; set; }
}
