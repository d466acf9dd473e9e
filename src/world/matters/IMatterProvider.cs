namespace Lumwick.Orvu.SimWorld;

/// <summary>The world's source of matter definitions.</summary>
public interface IMatterProvider
{
    MatterConf? GetInfo(string? matterId);
}
