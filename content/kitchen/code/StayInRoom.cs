namespace Kitchen;

/// <summary>Keeps its camera from looking past either end of a room that is centred on the origin.</summary>
public sealed class StayInRoom : SceneBehaviour
{
    public float roomWidth;

    private Camera Camera => field ??= GetComponent<Camera>()!;

    protected override void OnLateFrame()
    {
        var reach = Math.Max(0, roomWidth / 2 - Camera.OrthographicSize * Camera.Aspect);
        Transform.position = Transform.position with { x = Math.Clamp(Transform.position.x, -reach, reach) };
    }
}
