/*
 * Evaluates the text of a single-value channel to a float and writes it to a node, with alpha as
 * the concrete case. GetValue returns the number boxed; the ApplyTo overloads unbox it through
 * Number, interpolate or add a kept value, and pass the result to the subclass's Write. The
 * channels hold no state for a node, so the alpha channel looks up its target again on every read
 * and write.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Animation;

/// <summary>A channel of one value, written as one expression.</summary>
public abstract class SimpleAnimationPropertyFloat : ISimpleAnimationProperty
{
    public SimpleAnimationPropValType ValueType => SimpleAnimationPropValType.Float;

    public string GetRawValue(object[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length != 1)
            throw new ArgumentOutOfRangeException(nameof(values), values.Length, "A single value takes one value.");

        return SimpleAnimationPropertyUtil.TextOf(values[0]);
    }

    public string[] ExtractRawValues(string rawValue) => string.IsNullOrEmpty(rawValue) ? ["0"] : [rawValue];

    public object GetValue(string rawValue, IEnumerable<SimpleAnimationDataPair> vars) => Evaluate(rawValue, vars);

    public void ApplyTo(SceneNode node, object val) => Write(node, Number(val));

    /// <summary>
    /// The progress isn't clamped, so easing that overshoots carries past the keyframes: from 0.2
    /// to 0.6 at t = 1.5 writes 0.8.
    /// </summary>
    public void ApplyTo(SceneNode node, object val0, object val1, float t) =>
        Write(node, Scalar.LerpUnclamped(Number(val0), Number(val1), t));

    public void ApplyTo(SceneNode node, object lockedProp, object val) => Write(node, Number(lockedProp) + Number(val));

    /// <summary>
    /// The kept value is added once, after interpolating: kept 0.5 with 0 to 0.4 at t = 0.5 writes
    /// 0.7.
    /// </summary>
    public void ApplyTo(SceneNode node, object lockedProp, object val0, object val1, float t) =>
        Write(node, Number(lockedProp) + Scalar.LerpUnclamped(Number(val0), Number(val1), t));

    public abstract object[] ReadFrom(SceneNode node);

    internal float Evaluate(string? rawValue, IEnumerable<SimpleAnimationDataPair> vars) =>
        SimpleAnimationPropertyUtil.Evaluate(rawValue ?? "", vars);

    internal abstract void Write(SceneNode node, float value);

    /// <summary>
    /// Unboxing accepts a boxed float and nothing else: a boxed int or double throws just as null
    /// does, so callers must pass what GetValue returned.
    /// </summary>
    private static float Number(object value) =>
        value as float?
            ?? throw new ArgumentException($"A single-value channel takes a float, not {value?.GetType().Name ?? "null"}.",
            "val");
}

/// <summary>
/// The alpha of whatever shows the node: a component that owns it, a UI graphic, or the colour "_Color" or float "_Alpha" of
/// the renderer's material, the first that the node has.
/// </summary>
public sealed class SimpleAnimationPropertyAlpha : SimpleAnimationPropertyFloat
{
    private static readonly PropertyId ColorProperty = "_Color";
    private static readonly PropertyId AlphaProperty = "_Alpha";

    /// <summary>
    /// Looks for its source in the same order as Write; if the two differed, a value read here
    /// could come from another component than the one written.
    /// </summary>
    public override object[] ReadFrom(SceneNode node)
    {
        if (node.GetComponent<ISimpleAnimiationAlphaAdaptor>() is { } adaptor)
            return [adaptor.GetAlpha()];
        if (node.GetComponent<Graphic>() is { } graphic)
            return [graphic.Color.a];
        if (node.GetComponent<Renderer>()?.Material is { } material)
        {
            if (material.HasProperty(ColorProperty))
                return [material.GetColor(ColorProperty).a];
            if (material.HasProperty(AlphaProperty))
                return [material.GetFloat(AlphaProperty)];
        }

        // Still returns one element, so callers get the one-value array that GetRawValue requires.
        Log.Error("找不到可读取Alpha的组件！", node);
        return [0];
    }

    internal override void Write(SceneNode node, float value)
    {
        if (node.GetComponent<ISimpleAnimiationAlphaAdaptor>() is { } adaptor)
        {
            adaptor.SetAlpha(value);
            return;
        }

        if (node.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = graphic.Color with { a = value };
            return;
        }

        if (node.GetComponent<Renderer>()?.Material is { } material)
        {
            // The colour goes first: a material with both properties has its "_Color" alpha
            // changed, keeping red, green and blue, while "_Alpha" stays as it was.
            if (material.HasProperty(ColorProperty))
            {
                material.SetColor(ColorProperty, material.GetColor(ColorProperty) with { a = value });
                return;
            }

            if (material.HasProperty(AlphaProperty))
            {
                material.SetFloat(AlphaProperty, value);
                return;
            }
        }

        Log.Warning("找不到可设置Alpha的组件！", node);
    }
}

/// <summary>Implemented by a component that owns its node's alpha, so that alpha channels write through it.</summary>
public interface ISimpleAnimiationAlphaAdaptor
{
    float GetAlpha();

    /// <summary>
    /// Gets the channel's result unclamped, so an overshooting curve can pass a value below 0 or
    /// above 1.
    /// </summary>
    void SetAlpha(float alpha);
}
