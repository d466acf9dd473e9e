using System.Runtime.CompilerServices;

namespace Lumwick.Orvu.Animation;

/// <summary>
/// Evaluates a tween's curve, working out the straight line from (0, 0) to (1, 1), which most tweens keep, without the
/// curve. Whether a curve is that line is decided again whenever the curve or its key array is replaced.
/// </summary>
internal struct CurveSampler
{
    private KeyframeCurve? _curve;
    private Keyframe[]? _keys;
    private bool _linear;

    public float Sample(KeyframeCurve curve, float progress) => Sample(curve, progress, Scalar.Clamp01(progress));

    /// <summary>Whether the curve is the line as last decided; false also when it has not been decided for these keys.</summary>
    public readonly bool IsLine(KeyframeCurve curve) =>
        _linear && ReferenceEquals(curve, _curve) && ReferenceEquals(curve.keys, _keys);

    /// <summary>As <see cref="Sample(KeyframeCurve, float)"/>, where the caller has clamped the progress for the line.</summary>
    public float Sample(KeyframeCurve curve, float progress, float clamped)
    {
        if (!ReferenceEquals(curve, _curve) || !ReferenceEquals(curve.keys, _keys))
            Take(curve);

        return _linear ? clamped : curve.Evaluate(progress);
    }

    // Apart from the check, which every frame of a tween inlines, while this runs when a curve is replaced.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Take(KeyframeCurve curve)
    {
        (_curve, _keys) = (curve, curve.keys);
        _linear = curve is
        {
            keys: [{ time: 0, value: 0, outTangent: 1 }, { time: 1, value: 1, inTangent: 1 }],
            preWrap: CurveWrap.Clamp,
            postWrap: CurveWrap.Clamp,
        };
    }
}
