namespace Lumwick.Orvu.SimWorld;

/// <summary>Keeps the entity inside margins of the screen, and below the band at its top where a banner may stand.</summary>
/// <remarks>The margins are in pixels of the design resolution, and are scaled to the screen once for each camera.</remarks>
[UnionMember<IDragPositionLimit>(1)]
public class ScreenDragLimit : IDragPositionLimit
{
    private const int WideDesignWidth = 1366;
    private const int NarrowDesignWidth = 1024;
    private const int DesignHeight = 768;
    private const float WideAspect = 1.5f;
    private const float WideBandShare = 0.25f;
    private const float NarrowBandShare = 0.2f;

    [Slot(0)] public string? cameraTag;
    [Slot(1)] public int left = 30;
    [Slot(2)] public int right = 30;
    [Slot(3)] public int up;
    [Slot(4)] public int down;
    [Slot(5)] public ScreenAdapterType screenAdapterType;
    [Slot(6)] public float bannerLimitAreaScale = 1;

    private Camera? _camera;
    private (int Left, int Right, int Up, int Down) _margins;

    /// <summary>The shape of screen that the margins were designed for.</summary>
    public enum ScreenAdapterType
    {
        Adapter16x9,
        Adapter4x3,
        Adapter9x16,
    }

    public Vector3 LimitPos(Vector3 pos)
    {
        if ((_camera.IfAlive() ?? Initialize()) is not { } camera)
            return pos;

        var bandShare = (float)Screen.Width / Screen.Height > WideAspect ? WideBandShare : NarrowBandShare;
        var point = camera.WorldToScreenPoint(pos);
        point.x = Confine(point.x, _margins.Left, Screen.Width - _margins.Right);
        point.y = Confine(point.y, _margins.Down, Screen.Height - _margins.Up);
        point.y = MathF.Min(point.y, Screen.Height - bannerLimitAreaScale * Screen.Height * bandShare);
        return camera.ScreenToWorldPoint(point);
    }

    private static float Confine(float value, float min, float max) => value > max ? max : MathF.Max(value, min);

    private Camera? Initialize()
    {
        var designWidth = screenAdapterType == ScreenAdapterType.Adapter16x9 ? WideDesignWidth : NarrowDesignWidth;
        _margins = (
            Screen.Width * left / designWidth,
            Screen.Width * right / designWidth,
            Screen.Height * up / DesignHeight,
            Screen.Height * down / DesignHeight);
        return _camera = CameraManProcessor.Instance.GetCamera(cameraTag);
    }
}
