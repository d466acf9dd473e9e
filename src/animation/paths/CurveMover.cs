namespace Lumwick.Orvu.Animation;

/// <summary>
/// Moves its node from where it stands to a target along a quadratic Bezier arc bent to one side, with an easing, and
/// removes itself at the end.
/// </summary>
public sealed class CurveMover : SceneBehaviour
{
    private const float MinLength = 1e-5f;

    public Vector3 target;

    /// <summary>The control point of the arc.</summary>
    public Vector3 midPoint;

    /// <summary>In seconds.</summary>
    public float duration;

    public Action? onComplete;

    /// <summary>Positions in the parent's space instead of the world's.</summary>
    public bool localSpace;

    public Vector3 origin;
    public float timeNow;

    /// <summary>Null, a <see cref="TweenEase"/> or a <see cref="KeyframeCurve"/>.</summary>
    public object? ease;

    private bool _arrived;

    public static CurveMover Move(
        SceneNode node, Vector3 target, float duration, Action? onComplete = null, float multiplier = 0.5f, object? ease = null,
        bool overwrite = false, bool localSpace = false) =>
        Move(node, target, Vector3.Up, duration, onComplete, multiplier, ease, overwrite, localSpace);

    /// <summary>
    /// Starts a move, or with <paramref name="overwrite"/> sets the node's running mover up anew; without, a running mover is
    /// returned as it is. A mover that has arrived counts as absent, so a move from its completion gets a new mover.
    /// </summary>
    public static CurveMover Move(
        SceneNode node, Vector3 target, Vector3 direction, float duration, Action? onComplete = null, float multiplier = 0.5f,
        object? ease = null, bool overwrite = false, bool localSpace = false)
    {
        var mover = node.GetComponents<CurveMover>().Find(candidate => !candidate._arrived);
        if (mover is null)
        {
            mover = node.AddComponent<CurveMover>();
        }
        else if (overwrite)
        {
            mover.timeNow = 0;
        }
        else
        {
            return mover;
        }

        mover.target = target;
        mover.duration = duration;
        mover.SetEase(ease);
        mover.localSpace = localSpace;
        mover.origin = localSpace ? node.Transform.localPosition : node.Transform.position;
        mover.UpdateMidPoint(direction, multiplier);
        mover.onComplete = onComplete;
        return mover;
    }

    /// <summary>Changes the end point only; the control point stays.</summary>
    public void SetTarget(Vector3 target) => this.target = target;

    public void SetTarget(Vector3 target, Vector3 direction, float multiplier)
    {
        this.target = target;
        UpdateMidPoint(direction, multiplier);
    }

    public void UpdateMidPoint(float multiplier) => UpdateMidPoint(Vector3.Up, multiplier);

    /// <summary>
    /// Puts the control point off the chord's middle, toward the direction, by the chord's length times the multiplier.
    /// </summary>
    public void UpdateMidPoint(Vector3 direction, float multiplier)
    {
        var chord = target - origin;
        midPoint = origin + chord / 2 + CalcNormalPoint(origin, target, direction) * chord.Magnitude * multiplier;
    }

    /// <summary>Null keeps the ease; anything but a named ease or a keyframe curve is refused.</summary>
    public void SetEase(object? ease)
    {
        switch (ease)
        {
            case null:
                return;
            case TweenEase or KeyframeCurve:
                this.ease = ease;
                return;
            default:
                EngineLog.Error($"曲线移动只支持补间库的缓动和关键帧曲线，不支持 {ease.GetType().Name}。", this);
                return;
        }
    }

    protected override void OnFrame()
    {
        if (_arrived)
            return;

        timeNow = MathF.Min(timeNow + Time.Delta, duration);
        var t = duration > 0 ? Scalar.Clamp01(timeNow / duration) : 1;
        t = ease switch
        {
            TweenEase named => named.Evaluate(0, 1, t),
            KeyframeCurve curve => curve.Evaluate(t),
            _ => t,
        };

        var u = 1 - t;
        var at = u * u * origin + 2 * u * t * midPoint + t * t * target;
        if (localSpace)
            Transform.localPosition = at;
        else
            Transform.position = at;

        if (duration > 0 && timeNow < duration)
            return;

        _arrived = true;
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, this);
        }

        Destroy();
    }

    /// <summary>The direction without its part along the line, as a unit vector; zero along the line.</summary>
    private static Vector3 CalcNormalPoint(Vector3 start, Vector3 end, Vector3 direction)
    {
        var line = end - start;
        var normal = Vector3.Cross(Vector3.Cross(line, direction), line);
        return normal.Magnitude > MinLength ? normal.Normalized : Vector3.Zero;
    }
}
