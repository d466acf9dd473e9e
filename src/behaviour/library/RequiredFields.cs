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

    /// <summary>The value of a handle, or <paramref name="fallback"/> when it is missing or has no usable source.</summary>
    public static T ValueOr<T>(this VariableReferenceBase<T>? field, T fallback)
        where T : struct => field.CheckValid() ? field.Value : fallback;

    /// <summary>The evaluator of an ease handle that must be filled.</summary>
    public static IEaseEvaluator Evaluator(this EaseEvalRef? field, [CallerArgumentExpression(nameof(field))] string name = "") =>
        field.Read(name).Required(name);
}
