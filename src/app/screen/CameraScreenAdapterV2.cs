namespace App.Main;

/// <summary>Keeps exactly the width of the content in view, for any reference shape. Angles are in degrees.</summary>
public class CameraScreenAdapterV2 : CameraScreenAdapterBase
{
    private const float Tolerance = 0.005f;

    public Vector2 aspectRatio = new(16, 9);

    private float _lastAspect;

    /// <summary>The reference shape, as it was when first needed.</summary>
    public float CurrentAspect => field != 0 ? field : field = aspectRatio.x / aspectRatio.y;

    public float FieldOfView
    {
        get => Camera.FieldOfView;
        set => Camera.FieldOfView = value;
    }

    public float OrthographicSize
    {
        get => Camera.OrthographicSize;
        set => Camera.OrthographicSize = value;
    }

    public float Aspect => Camera.Aspect;

    public bool Orthographic => Camera.Orthographic;

    private bool IsNarrow => CurrentAspect - Aspect >= Tolerance;

    /// <summary>
    /// The size that shows, on the new screen, the width which <paramref name="size"/> shows at the given shape.
    /// </summary>
    public static float CalOrthographicSize(float size, float aspectRatio, float newWidth, float newHeight) =>
        newHeight / newWidth * size * aspectRatio;

    public static float CalOrthographicSize(float size, float aspect = AspectRatio16x9) =>
        CalOrthographicSize(size, aspect, Screen.Width, Screen.Height);

    public static float CalOrthographicSizeTo16x9(float size) => size / CalOrthographicSize(1);

    /// <summary>
    /// The angle that shows, on the new screen, the width which <paramref name="fov"/> shows at the given shape.
    /// </summary>
    public static float CalFOV(float fov, float aspectRatio, float newWidth, float newHeight) =>
        Widen(fov, CalOrthographicSize(1, aspectRatio, newWidth, newHeight));

    public static float CalFOV(float fov, float aspect = AspectRatio16x9) => CalFOV(fov, aspect, Screen.Width, Screen.Height);

    public static float CalFOVTo16x9(float fov) => Widen(fov, CalOrthographicSizeTo16x9(1));

    public void ApplyFOV(float fov) => FieldOfView = CalFOV(fov, CurrentAspect);

    public void ApplyOrthographicSize(float size) => OrthographicSize = CalOrthographicSize(size, CurrentAspect);

    /// <summary>Sets the angle, widened only on a screen that is narrower than the reference.</summary>
    public void CheckScaleApplyFOV(float fov) => FieldOfView = IsNarrow ? CalFOV(fov, CurrentAspect) : fov;

    /// <summary>Sets the size, widened only on a screen that is narrower than the reference.</summary>
    public void CheckScaleApplyOrthographicSize(float size) =>
        OrthographicSize = IsNarrow ? CalOrthographicSize(size, CurrentAspect) : size;

    protected override void CheckScale(float width, float height)
    {
        if (Math.Abs(Aspect - _lastAspect) <= Tolerance)
            return;

        _lastAspect = Aspect;
        if (Orthographic)
            CheckScaleApplyOrthographicSize(defaultSize);
        else
            CheckScaleApplyFOV(defaultFieldOfView);
    }

    private static float Widen(float fov, float factor) =>
        2 * MathF.Atan(factor * MathF.Tan(fov / 2 * Scalar.DegToRad)) * Scalar.RadToDeg;
}
