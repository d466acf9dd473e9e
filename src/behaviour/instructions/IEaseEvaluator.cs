namespace CobaltMarten;

/// <summary>An easing function. It does not clamp <c>t</c>.</summary>
public interface IEaseEvaluator
{
    float Evaluate(float from, float to, float t);

    /// <summary>The eased fraction.</summary>
    float Evaluate(float t);
}
