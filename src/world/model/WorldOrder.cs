namespace Lumwick.Orvu.SimWorld;

/// <summary>The execution order of the world's components: what entities need is created before them.</summary>
internal static class WorldOrder
{
    public const short Providers = -200;
    public const short Stage = -100;
}
