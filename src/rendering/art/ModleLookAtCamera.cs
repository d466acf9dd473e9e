namespace Art;

/// <summary>Turns its node, world up kept, toward a camera, following it along the chosen axes only.</summary>
public sealed class ModleLookAtCamera : SceneBehaviour
{
    [Authored] public ModleLookAtCameraAxis IntAxial = ModleLookAtCameraAxis.Y轴;

    /// <summary>The camera to face; the main camera unless the scene names one.</summary>
    [Authored] public Camera? LookAtCamera;

    /// <summary>The axes along which the node follows the camera.</summary>
    public enum ModleLookAtCameraAxis
    {
        /// <summary>Looks at the camera's height and depth from its own x.</summary>
        X轴 = 0,

        /// <summary>An upright billboard: looks at the camera from its own height.</summary>
        Y轴 = 1,

        /// <summary>Looks at the camera's x and height from its own depth.</summary>
        Z轴 = 2,

        /// <summary>Looks straight at the camera.</summary>
        XYZ轴 = 3,
    }

    protected override void OnCreated() => LookAtCamera = LookAtCamera.IfAlive() ?? Camera.Main;

    protected override void OnFrame()
    {
        if (!LookAtCamera.IsAlive())
        {
            return;
        }

        var (c, p) = (LookAtCamera.Transform.position, Transform.position);
        var target = IntAxial switch
        {
            ModleLookAtCameraAxis.X轴 => new Vector3(p.x, c.y, c.z),
            ModleLookAtCameraAxis.Y轴 => new Vector3(c.x, p.y, c.z),
            ModleLookAtCameraAxis.Z轴 => new Vector3(c.x, c.y, p.z),
            _ => c,
        };
        Transform.LookAt(target, Vector3.Up);
    }
}
