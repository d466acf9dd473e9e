namespace Lumwick.Orvu.Kits;

/// <summary>What a look-at component looks at: its target node, or the point under the pointer.</summary>
public enum LookType
{
    Object,
    Screen,
}
