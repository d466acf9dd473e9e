namespace CobaltMarten;

/// <summary>Draws a framework object while an authoring tool has its owner selected. The player never calls it.</summary>
public interface IDrawGizmosSelected
{
    void OnDrawGizmosSelected();
}
