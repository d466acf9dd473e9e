namespace App.Main;

/// <summary>Widens the view of the camera on its node when the screen is narrower than the content.</summary>
public abstract class CameraScreenAdapterBase : BaseScreenAdapter
{
    public const float AspectRatio16x9 = 16f / 9;

    /// <summary>
    /// The view on a screen that is wide enough. When neither default is set, the camera's own values are taken.
    /// </summary>
    public float defaultFieldOfView;

    /// <inheritdoc cref="defaultFieldOfView"/>
    public float defaultSize;

    private protected Camera Camera => field ??= Require<Camera>();

    protected override void OnAwake()
    {
        if (defaultFieldOfView <= 0 && defaultSize <= 0)
            (defaultFieldOfView, defaultSize) = (Camera.FieldOfView, Camera.OrthographicSize);
    }
}

/// <summary>Scales the size or the field of view linearly. An upright type counts as 4:3.</summary>
public class CameraScreenAdapter : CameraScreenAdapterBase
{
    private const float AspectRatio4x3 = 4f / 3;

    public ScreenAdapterType ScreenAdapterType;

    protected override void CheckScale(float width, float height)
    {
        var reference = ScreenAdapterType == ScreenAdapterType.Adapter16x9 ? AspectRatio16x9 : AspectRatio4x3;
        var widening = Math.Max(reference * height / width, 1);
        if (Camera.Orthographic)
            Camera.OrthographicSize = widening * defaultSize;
        else
            Camera.FieldOfView = widening * defaultFieldOfView;
    }
}
