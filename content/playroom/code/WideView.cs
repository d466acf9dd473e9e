namespace Playroom;

/// <summary>
/// Keeps the whole width that a room was laid out for, at 16:9, on a narrower screen such as a 4:3 tablet's: the camera sees
/// more height instead. An orthographic view grows upwards, so that the table stays at the bottom of the screen; a perspective
/// view widens its angle about the middle.
/// </summary>
public sealed class WideView : SceneBehaviour
{
    private const float LaidOutAspect = 16f / 9;

    private float _authoredSize;
    private float _authoredTan;
    private Vector3 _authoredBottom;

    private Camera Camera => field ??= GetComponent<Camera>()!;

    protected override void OnStart()
    {
        _authoredSize = Camera.OrthographicSize;
        _authoredTan = MathF.Tan(Camera.FieldOfView * MathF.PI / 360);
        _authoredBottom = Transform.position - Transform.Up * _authoredSize;
        Frame();
    }

    protected override void OnLateFrame() => Frame();

    private void Frame()
    {
        var grow = MathF.Max(1, LaidOutAspect / Camera.Aspect);
        if (Camera.Orthographic)
        {
            Camera.OrthographicSize = _authoredSize * grow;
            Transform.position = _authoredBottom + Transform.Up * Camera.OrthographicSize;
        }
        else
        {
            Camera.FieldOfView = MathF.Atan(_authoredTan * grow) * 360 / MathF.PI;
        }
    }
}
