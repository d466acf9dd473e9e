namespace Lumwick.Orvu.Animation;

/// <summary>Lays 31 marker nodes along a fixed curve of seven points whose table holds only its two ends.</summary>
public sealed class BezierDemo : SceneBehaviour
{
    private const int Markers = 30;

    protected override void OnStart()
    {
        var curve = new QTMX.BezierCurve();
        foreach (var point in (ReadOnlySpan<Vector3>)[new(0, 0, 0), new(1, 1, 1), new(5, 1, 1), new(3, 5, 1), new(-1.8f, 5, 1),
            new(-5.3f, 3.3f, 1), new(-6.8f, 0.24f, 1)])
        {
            curve.AddPoint(point);
        }

        curve.GenerateCache(1);
        for (var i = 0; i <= Markers; i++)
            new SceneNode($"temp{i}", Transform).Transform.position = curve.Evaluate(i / (float)Markers)!.Value;
    }
}
