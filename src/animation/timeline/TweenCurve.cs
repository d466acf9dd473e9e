namespace Lumwick.Orvu.Timeline;

/// <summary>How a tween clip's time repeats within the clip.</summary>
public enum TweenLoopType
{
    Repeat = 0,
    Reverse = 1,
    PingPong = 2,
}

/// <summary>The shape of a tween's progress: an authored curve, or an entry of the easing table.</summary>
public sealed class TweenCurve : IAfterLoad
{
    [Authored]
    private int _curveType;

    [Authored]
    private KeyframeCurve _animationCurve = KeyframeCurve.EaseInOut(0, 0, 1, 1);

    public TweenCurve()
    {
    }

    public TweenCurve(int curveType, KeyframeCurve? curve = null)
    {
        _curveType = curveType;
        _animationCurve = curve ?? _animationCurve;
        OnAfterLoad();
    }

    public int CurveType => _curveType;

    public float Evaluate(float progress) => TweenMathProxy.GetCurve(_animationCurve, _curveType, progress, 0, 1);

    public void OnAfterLoad()
    {
        if (_curveType < 0 || _curveType >= TweenMathProxy.EasingCurve.Count)
        {
            // The loader reports the file and place; the clip plays its authored curve.
            var wrong = _curveType;
            _curveType = 0;
            throw new InvalidDataException(
                $"_curveType: {wrong} is no curve; 0 is the authored curve and 1 to {TweenMathProxy.EasingCurve.Count - 1} the "
                    + "eases.");
        }
    }
}
