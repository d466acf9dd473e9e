namespace Lumwick.Orvu.Animation;

/// <summary>
/// Turns a keyframe's expression text into a value and writes it to a node. One channel serves every animation.
/// </summary>
public interface ISimpleAnimationProperty
{
    /// <summary>The expression text of plain values, for authoring tools.</summary>
    string GetRawValue(object[] values);

    /// <summary>The expression text of each component.</summary>
    string[] ExtractRawValues(string rawValue);

    /// <summary>A <see cref="Vector3"/> or a float.</summary>
    object GetValue(string rawValue, IEnumerable<SimpleAnimationDataPair> vars);

    SimpleAnimationPropValType ValueType { get; }

    void ApplyTo(SceneNode node, object val);

    /// <summary>Writes val0 + (val1 − val0) × t, component by component.</summary>
    void ApplyTo(SceneNode node, object val0, object val1, float t);

    /// <summary>Writes a value relative to a kept one.</summary>
    void ApplyTo(SceneNode node, object lockedProp, object val);

    void ApplyTo(SceneNode node, object lockedProp, object val0, object val1, float t);

    /// <summary>The node's current value, one float a component.</summary>
    object[] ReadFrom(SceneNode node);
}

public enum SimpleAnimationPropValType
{
    Vector3,
    Float,
    Int,
    String,
}
