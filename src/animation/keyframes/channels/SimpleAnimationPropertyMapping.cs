namespace Lumwick.Orvu.Animation;

/// <summary>The channel of each property. Sub-app code may put a channel of its own in place of one.</summary>
public static class SimpleAnimationPropertyMapping
{
    public static readonly Dictionary<SimpleAnimationProps, ISimpleAnimationProperty> Mappings = [];

    static SimpleAnimationPropertyMapping()
    {
        Restore();

        // A channel of a sub-app's code must not outlive it.
        Engine.Stopped += Restore;
        Engine.ReleasingCode += _ => Restore();
    }

    private static void Restore()
    {
        Mappings.Clear();
        Mappings[SimpleAnimationProps.Position] = new SimpleAnimationPropertyPosition();
        Mappings[SimpleAnimationProps.Rotation] = new SimpleAnimationPropertyRotation();
        Mappings[SimpleAnimationProps.Scale] = new SimpleAnimationPropertyScale();
        Mappings[SimpleAnimationProps.Alpha] = new SimpleAnimationPropertyAlpha();
    }
}
