namespace Lumwick.Orvu.Animation;

/// <summary>A 3D path given as keys at fractions of its length, read back smoothly at any fraction.</summary>
public sealed class QTMXPath
{
    public KeyframeCurve xValueCurve = new();
    public KeyframeCurve yValueCurve = new();
    public KeyframeCurve zValueCurve = new();

    /// <summary>For the caller's use; the path never sets it.</summary>
    public float totalDistance;

    public QTMXPath() => Reset();

    public void Reset() => (xValueCurve, yValueCurve, zValueCurve) = (new(), new(), new());

    /// <summary>Adds a point at a fraction, which is clamped to 0..1.</summary>
    public void AddKeyFrame(Vector3 position, float percentage)
    {
        percentage = percentage > 1 ? 1 : percentage <= 0 ? 0 : percentage;
        xValueCurve.AddSmoothKey(percentage, position.x);
        yValueCurve.AddSmoothKey(percentage, position.y);
        zValueCurve.AddSmoothKey(percentage, position.z);
    }

    public Vector3 Evaluate(float percentage) =>
        new(xValueCurve.Evaluate(percentage), yValueCurve.Evaluate(percentage), zValueCurve.Evaluate(percentage));
}
