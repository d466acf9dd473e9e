namespace Lumwick.Orvu.SimWorld;

/// <summary>What a matter looks like in a container.</summary>
[UnionMember<IMatterConfSection>(0)]
public class MatterAppearance : IMatterConfSection
{
    [Slot(0)] public Type type;
    [Slot(1)] public Color color;
    [Slot(2)] public Texture? texture;

    /// <summary>Which of the two is shown.</summary>
    public enum Type
    {
        Color,
        Texture,
    }
}
