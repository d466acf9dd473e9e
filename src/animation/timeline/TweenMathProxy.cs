namespace Lumwick.Orvu.Timeline;

/// <summary>The easing table and the vector and rotation arithmetic that the tween tracks blend with.</summary>
public static class TweenMathProxy
{
    public const float k_FloatMin = 1e-10f;

    private const float ParallelLength = 1e-5f;

    public static Quaternion QuaternionZero => new(0, 0, 0, 0);

    /// <summary>Entry 0 is empty; entries 1 to 31 are the named eases, numbered as stored in a curve's type.</summary>
    public static IReadOnlyList<Zorv.IEaseEvaluator?> EasingCurve { get; } =
    [
        null, Ease.Linear, Ease.InSine, Ease.OutSine, Ease.InOutSine, Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, Ease.InCubic,
        Ease.OutCubic, Ease.InOutCubic, Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, Ease.InQuint, Ease.OutQuint,
        Ease.InOutQuint, Ease.InExpo, Ease.OutExpo, Ease.InOutExpo, Ease.InCirc, Ease.OutCirc, Ease.InOutCirc, Ease.InBack,
        Ease.OutBack, Ease.InOutBack, Ease.InElastic, Ease.OutElastic, Ease.InOutElastic, Ease.InBounce, Ease.OutBounce,
        Ease.InOutBounce,
    ];

    /// <summary>
    /// Without a curve, an ease-in-out from (from, from) to (to, to); with a table entry, that ease; otherwise the curve alone.
    /// </summary>
    public static float GetCurve(KeyframeCurve? curve, int curveSelect, float time, float from, float to)
    {
        if (curve is null)
            return KeyframeCurve.EaseInOut(from, from, to, to).Evaluate(time);

        return curveSelect != 0 ? EasingCurve[curveSelect]!.Evaluate(from, to, time) : curve.Evaluate(time);
    }

    public static Vector3 BezierCurve(Vector3 start, Vector3 mid, Vector3 end, float t)
    {
        var u = 1 - t;
        return start * (u * u) + mid * (2 * u * t) + end * (t * t);
    }

    public static Vector2 BezierCurve(Vector2 start, Vector2 mid, Vector2 end, float t)
    {
        var u = 1 - t;
        return start * (u * u) + mid * (2 * u * t) + end * (t * t);
    }

    /// <summary>
    /// The unit direction of the part of <paramref name="direction"/> across the segment; zero when it runs along it.
    /// </summary>
    public static Vector3 CalcNormalPoint(Vector3 start, Vector3 end, Vector3 direction)
    {
        var segment = end - start;
        var normal = Vector3.Cross(Vector3.Cross(segment, direction), segment);
        var length = normal.Magnitude;
        return length > ParallelLength ? normal / length : Vector3.Zero;
    }

    public static Quaternion RotationBlend(Quaternion startValue, Quaternion endValue, Quaternion accumRotation, float progress,
        float weight)
    {
        var q = new Quaternion(
            startValue.x + (endValue.x - startValue.x) * progress, startValue.y + (endValue.y - startValue.y) * progress,
            startValue.z + (endValue.z - startValue.z) * progress, startValue.w + (endValue.w - startValue.w) * progress);
        return Blend(accumRotation, NormalizeSafe(q), weight);
    }

    public static Quaternion Blend(Quaternion q1, Quaternion q2, float weight) => Add(q1, Scale(q2, weight));

    public static Quaternion Scale(Quaternion q, float scale) => new(q.x * scale, q.y * scale, q.z * scale, q.w * scale);

    public static Quaternion NormalizeSafe(Quaternion q)
    {
        var square = Quaternion.Dot(q, q);
        return square > k_FloatMin ? Scale(q, 1 / MathF.Sqrt(square)) : Quaternion.Identity;
    }

    /// <summary>The component sum, with <paramref name="lhs"/> turned into <paramref name="rhs"/>'s hemisphere first.</summary>
    public static Quaternion Add(Quaternion rhs, Quaternion lhs) =>
        Quaternion.Dot(rhs, lhs) >= 0
            ? new(rhs.x + lhs.x, rhs.y + lhs.y, rhs.z + lhs.z, rhs.w + lhs.w)
            : new(rhs.x - lhs.x, rhs.y - lhs.y, rhs.z - lhs.z, rhs.w - lhs.w);
}
