namespace Perlan.Test;

/// <summary>
/// Keeps its node at the offset that it had from its target at start, looking at the target; the offset can be turned.
/// </summary>
public sealed class FollowCamera : SceneBehaviour
{
    [Authored] public Transform? target;

    public Camera? cam;
    public Vector3 initOffset;

    /// <summary>Degrees to turn about the up axis in the next frame.</summary>
    public float angle;

    public Camera? Cam => cam ??= GetComponent<Camera>();

    public void SetRotateAngle(float degrees) => angle = degrees;

    protected override void OnStart()
    {
        if (target is not null)
        {
            initOffset = target.position - Transform.position;
        }
    }

    protected override void OnLateFrame()
    {
        if (target is null)
        {
            return;
        }

        if (angle != 0)
        {
            var flat = Quaternion.AngleAxis(angle, Vector3.Up) * new Vector3(initOffset.x, 0, initOffset.z);
            initOffset = new Vector3(flat.x, initOffset.y, flat.z);
            angle = 0;
        }

        Transform.position = target.position - initOffset;
        Transform.LookAt(target.position);
    }
}
