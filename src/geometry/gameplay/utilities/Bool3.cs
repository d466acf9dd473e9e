namespace Lumwick.GamePlay;

/// <summary>Three flags; the pointer helpers give a button's went-down, held and went-up in them.</summary>
public struct Bool3(bool x, bool y, bool z)
{
    public bool x = x;
    public bool y = y;
    public bool z = z;

    public readonly bool xy => x && y;

    public readonly bool zx => z && x;

    public readonly bool yx => y && x;
}
