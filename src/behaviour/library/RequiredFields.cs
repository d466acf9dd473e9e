using System.Runtime.CompilerServices;

namespace CobaltMarten;

/// <summary>Reads authored fields that must be filled, so that the error for an empty one names it.</summary>
public static class RequiredFields
{
    public static T Required<T>(this T? field, [CallerArgumentExpression(nameof(field))] string name = "")
        where T : class => field ?? throw new NullReferenceException(name);

    /// <summary>The value of a handle that must be filled.</summary>
    public static T? Read<T>(this VariableReferenceBase<T>? field, [CallerArgumentExpression(nameof(field))] string name = "") =>
        field.Required(name).Value;

    /// <summary>Writes to a handle that must be filled, and answers success.</summary>
    public static EvalResult Write<T>(
        this VariableReferenceBase<T>? field, T? value, [CallerArgumentExpression(nameof(field))] string name = "")
    {
        field.Required(name).Value = value;
        return EvalResult.Success;
    }

    /// <summary>Writes a condition's outcome, and answers success when it holds.</summary>
    public static EvalResult Answer(this BoolRef? field, bool outcome, [CallerArgumentExpression(nameof(field))] string name = "")
    {
        field.Write(outcome, name);
        return outcome.ToResult();
    }

    public static EvalResult ToResult(this bool success) => success ? EvalResult.Success : EvalResult.Failed;

    /// <summary>An optional switch is off when it is missing.</summary>
    public static bool IsOn(this BoolRef? field) => field?.Value ?? false;

    /// <summary>The value of a handle, or <paramref name="fallback"/> when it is missing or has no usable source.</summary>
    public static T ValueOr<T>(this VariableReferenceBase<T>? field, T fallback)
        where T : struct => field.CheckValid() ? field.Value : fallback;

    /// <summary>The evaluator of an ease handle that must be filled.</summary>
    public static IEaseEvaluator Evaluator(this EaseEvalRef? field, [CallerArgumentExpression(nameof(field))] string name = "") =>
        field.Read(name).Required(name);
}
