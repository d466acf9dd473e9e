namespace Lumwick.Orvu.SimWorld;

/// <summary>A record that can hold back the saving of itself and of what hangs below it.</summary>
public interface ISavePausable
{
    bool Paused { get; }
}
