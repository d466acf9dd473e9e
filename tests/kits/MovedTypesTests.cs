namespace Lumwick.Orvu.Kits.Tests;

/// <summary>Sub-apps built before a type moved down name it in the kits' assembly; the kits forward it.</summary>
public sealed class MovedTypesTests
{
    [Theory]
    [InlineData("GameComponent.LookAtTarget", "Orvu.Geometry")]
    [InlineData("Lumwick.Orvu.Kits.LookToTarget", "Orvu.Geometry")]
    [InlineData("Lumwick.Orvu.Kits.LookType", "Orvu.Geometry")]
    [InlineData("Lumwick.Orvu.Kits.PaintManager", "Orvu.Rendering")]
    [InlineData("Lumwick.Orvu.Kits.WithAlphaCoverPaintManager", "Orvu.Rendering")]
    [InlineData("Lumwick.Orvu.Kits.WriteWord", "Orvu.Rendering")]
    public void A_type_named_in_the_kits_is_found_where_it_moved(string name, string home)
    {
        var type = Type.GetType($"{name}, Orvu.Kits", throwOnError: true)!;

        Assert.Equal(home, type.Assembly.GetName().Name);
    }
}
