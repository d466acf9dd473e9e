using Curve = Lumwick.Zorv.IEaseEvaluator;

namespace App.Main;

/// <summary>Lets the services fade along the curves of <see cref="Ease"/>.</summary>
public sealed class AppEaseEvaluator : JQV.IEaseEvaluator
{
    public bool CanEvaluate(object ease) => ease is Curve;

    public float Evaluate(object ease, float from, float to, float t) => ((Curve)ease).Evaluate(from, to, t);
}
