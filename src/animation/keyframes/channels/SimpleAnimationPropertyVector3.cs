/*
 * Turns keyframe text of the form "x|y|z" into a Vector3 and writes it to a node's transform. The
 * base class splits, evaluates and interpolates, while the position, rotation and scale channels
 * supply the reads and writes. Each part is an expression, worked out with the animation's
 * variables by SimpleAnimationPropertyUtil, which also keeps the split parts. The player calls
 * Evaluate and then Write or WriteRelative; the ApplyTo overloads reach the same writes from boxed
 * values.
 */
namespace Lumwick.Orvu.Animation;

/// <summary>A channel of three values, written as "x|y|z".</summary>
public abstract class SimpleAnimationPropertyVector3 : ISimpleAnimationProperty
{
    private const char Separator = '|';

    public SimpleAnimationPropValType ValueType { get; set; } = SimpleAnimationPropValType.Vector3;

    public string GetRawValue(object[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length != 3)
            throw new ArgumentOutOfRangeException(nameof(values), values.Length, "A vector takes three values.");

        // Floats are written in the invariant culture and texts pass unchanged, so 1.5f, "a" and
        // 2f give "1.5|a|2".
        return string.Join(Separator, values.Select(SimpleAnimationPropertyUtil.TextOf));
    }

    /// <summary>
    /// Splits anew instead of using PartsOf, so changing the returned array leaves the cached parts
    /// alone.
    /// </summary>
    public string[] ExtractRawValues(string rawValue) =>
        string.IsNullOrEmpty(rawValue) ? ["", "", ""] : Split(rawValue);

    public object GetValue(string rawValue, IEnumerable<SimpleAnimationDataPair> vars) => Evaluate(rawValue, vars);

    public void ApplyTo(SceneNode node, object val) => Write(node, Vector(val));

    /// <summary>
    /// An eased t may leave 0 to 1 and overshoot: from 10 to 20, a t of 1.2 gives 22.
    /// </summary>
    public void ApplyTo(SceneNode node, object val0, object val1, float t) =>
        Write(node, Vector3.LerpUnclamped(Vector(val0), Vector(val1), t));

    public void ApplyTo(SceneNode node, object lockedProp, object val) => WriteRelative(node, Vector(lockedProp), Vector(val));

    public void ApplyTo(SceneNode node, object lockedProp, object val0, object val1, float t) =>
        WriteRelative(node, Vector(lockedProp), Vector3.LerpUnclamped(Vector(val0), Vector(val1), t));

    /// <summary>
    /// Three boxed floats, a form that GetRawValue accepts.
    /// </summary>
    public object[] ReadFrom(SceneNode node)
    {
        var value = Read(node);
        return [value.x, value.y, value.z];
    }

    /// <summary>The value of a keyframe, without boxing: the player's path.</summary>
    internal Vector3 Evaluate(string? rawValue, IEnumerable<SimpleAnimationDataPair> vars)
    {
        if (string.IsNullOrEmpty(rawValue))
            return Vector3.Zero;

        // Other than three parts throws here, whereas a part that fails to evaluate counts as 0
        // and the others still apply.
        var parts = SimpleAnimationPropertyUtil.PartsOf(rawValue);
        return new(
            SimpleAnimationPropertyUtil.Evaluate(parts[0], vars),
            SimpleAnimationPropertyUtil.Evaluate(parts[1], vars),
            SimpleAnimationPropertyUtil.Evaluate(parts[2], vars));
    }

    internal abstract void Write(SceneNode node, Vector3 value);

    /// <summary>Kept plus value; rotation overrides it to turn about the node's own axes.</summary>
    internal virtual void WriteRelative(SceneNode node, Vector3 kept, Vector3 value) => Write(node, kept + value);

    internal abstract Vector3 Read(SceneNode node);

    /// <summary>
    /// Empty parts count, so "1||3" passes and "1|2" throws.
    /// </summary>
    internal static string[] Split(string rawValue)
    {
        var parts = rawValue.Split(Separator);
        return parts.Length == 3
            ? parts
            : throw new ArgumentOutOfRangeException(nameof(rawValue), rawValue,
                "A vector value needs three parts separated by \"|\".");
    }

    private static Vector3 Vector(object value) =>
        value as Vector3?
            ?? throw new ArgumentException($"A vector channel takes a Vector3, not {value?.GetType().Name ?? "null"}.", "val");
}

/// <summary>The local position.</summary>
public sealed class SimpleAnimationPropertyPosition : SimpleAnimationPropertyVector3
{
    internal override void Write(SceneNode node, Vector3 value) => node.Transform.localPosition = value;

    internal override Vector3 Read(SceneNode node) => node.Transform.localPosition;
}

/// <summary>
/// The local Euler angles, in degrees. A relative value turns the node about its own axes from the kept world angles.
/// </summary>
public sealed class SimpleAnimationPropertyRotation : SimpleAnimationPropertyVector3
{
    internal override void Write(SceneNode node, Vector3 value) => node.Transform.localEulerAngles = value;

    internal override void WriteRelative(SceneNode node, Vector3 kept, Vector3 value)
    {
        // Starting from the kept angles on each write stops turns from adding up over frames: kept
        // y 90 with value y 30 gives 120 every time.
        node.Transform.eulerAngles = kept;
        node.Transform.Rotate(value, Space.Self);
    }

    internal override Vector3 Read(SceneNode node) => node.Transform.localEulerAngles;
}

/// <summary>The local scale.</summary>
public sealed class SimpleAnimationPropertyScale : SimpleAnimationPropertyVector3
{
    /// <summary>
    /// Relative scale uses the inherited sum, not a product: kept 2 with value 0.5 gives 2.5.
    /// </summary>
    internal override void Write(SceneNode node, Vector3 value) => node.Transform.localScale = value;

    internal override Vector3 Read(SceneNode node) => node.Transform.localScale;
}
