/*
 * Lets other code teach fades new kinds of easing object. Evaluators sit in a static list that is
 * emptied when the engine stops; the first that accepts the object gives the value, and a null
 * result makes Aud.EvaluteEase blend linearly.
 */
namespace JQV;

/// <summary>Understands some kind of object that describes an easing.</summary>
public interface IEaseEvaluator
{
    bool CanEvaluate(object ease);

    float Evaluate(object ease, float from, float to, float t);
}

/// <summary>The evaluators that audio fades ask, in order of adding.</summary>
public static class EaseEvaluatorManager
{
    private static readonly List<IEaseEvaluator> Evaluators = [];

    static EaseEvaluatorManager() => Engine.Stopped += Evaluators.Clear;

    public static IReadOnlyList<IEaseEvaluator> EaseEvaluators => Evaluators;

    public static void Add(IEaseEvaluator eval) => Evaluators.Add(eval);

    internal static float? Evaluate(object ease, float from, float to, float t)
    {
        for (var i = 0; i < Evaluators.Count; i++)
        {
            // Inside the loop, so an evaluator that throws is logged and the next is still asked.
            try
            {
                if (Evaluators[i].CanEvaluate(ease))
                    return Evaluators[i].Evaluate(ease, from, to, t);
            }
            catch (Exception failure)
            {
                Log.Exception(failure);
            }
        }

        return null;
    }
}
