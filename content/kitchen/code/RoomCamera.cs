namespace Kitchen;

/// <summary>
/// Frames a room that is centred on the origin in a window of any shape: the span from <see cref="showFrom"/> to
/// <see cref="showTo"/> shows whole where the camera starts, and however a finger pans it, the camera never looks past either
/// end of the room.
/// </summary>
/// <remarks>
/// The camera as authored frames the room's full height. A window narrower than the span needs a larger view; it grows
/// upwards, so that the floor stays at the bottom of the window and the wall shows more of itself above.
/// </remarks>
public sealed class RoomCamera : SceneBehaviour
{
    public float roomWidth;
    public float showFrom;
    public float showTo;

    private float _authoredSize;
    private Vector3 _authoredBottom;

    private Camera Camera => field ??= GetComponent<Camera>()!;

    protected override void OnStart()
    {
        _authoredSize = Camera.OrthographicSize;
        _authoredBottom = Transform.position - Transform.Up * _authoredSize;
        Frame();
    }

    protected override void OnLateFrame() => Frame();

    private void Frame()
    {
        var size = Math.Max(_authoredSize, (showTo - showFrom) / 2 / Camera.Aspect);
        Camera.OrthographicSize = size;

        var reach = Math.Max(0, roomWidth / 2 - size * Camera.Aspect);
        var raised = _authoredBottom + Transform.Up * size;
        Transform.position = raised with { x = Math.Clamp(Transform.position.x, -reach, reach) };
    }
}
