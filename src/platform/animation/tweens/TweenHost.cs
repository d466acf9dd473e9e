namespace Lumwick.Platform;

/// <summary>Marks the node that the tweens keep across scenes, on which services that follow tweens can sit.</summary>
public sealed class TweenHost : SceneBehaviour
{
}
