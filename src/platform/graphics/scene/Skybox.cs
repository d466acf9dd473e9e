namespace Lumwick.Platform;

/// <summary>Gives the camera on its node a sky box of its own in place of the scene's.</summary>
public sealed class Skybox : SceneBehaviour
{
    /// <summary>Drawn on a box around the camera, whose object-space positions are the directions of the view.</summary>
    [Authored]
    public Material? Material { get => field.IfAlive(); set; }
}
