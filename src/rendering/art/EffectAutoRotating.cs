namespace Art;

/// <summary>Turns its node steadily about its own x, then y, then z axis.</summary>
public sealed class EffectAutoRotating : SceneBehaviour
{
    /// <summary>Degrees a second about each of the node's own axes.</summary>
    [Authored] public Vector3 XYZspeed;

    /// <summary>Kept for the scenes that set it; nothing reads it.</summary>
    [Authored] public Vector3 startPos;

    protected override void OnFrame()
    {
        var delta = Time.Delta;
        Transform.Rotate(Vector3.Right, XYZspeed.x * delta);
        Transform.Rotate(Vector3.Up, XYZspeed.y * delta);
        Transform.Rotate(Vector3.Forward, XYZspeed.z * delta);
    }
}
