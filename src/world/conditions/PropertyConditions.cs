/*
 * Conditions that compare one named property of an entity with an authored target. The generic
 * base finds the property and checks its type, then hands the value to the subclass, which only
 * decides whether the value is accepted. A missing name or property is logged and fails the
 * condition, whatever the mode, so even a "not equal" test does not hold for an absent property.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Tests the value of the property of exactly that name. Without one of that type, it logs an error and fails.</summary>
public abstract class PropertyCondition<TValue> : EntityCondition
{
    [Slot(0), EntityProperty] public string? propertyName;

    public override bool Check(SWEntity entity)
    {
        // Kept apart from the failed lookup below so that the log tells an unset name from a wrong
        // one.
        if (string.IsNullOrWhiteSpace(propertyName))
        {
            SimWorldMan.Logger.Error(entity, "属性名为空");
            return false;
        }

        // The type has to match as well: an int property is not found by a float condition, and no
        // conversion is tried. An entity without properties also ends in the error below.
        if (entity.properties?.GetProperty(propertyName) is ValueProperty<TValue> property)
            return Accepts(property.Value);

        var kind = EntityPropertyChangeSignalHelper.GetTypeString(typeof(TValue));
        SimWorldMan.Logger.Error(entity, $"当前entity找不到名为：{propertyName}的{kind}属性");
        return false;
    }

    /// <summary>
    /// Called only once the property has been found. The value may still be null where the type
    /// allows it, as with strings.
    /// </summary>
    protected abstract bool Accepts(TValue? value);
}

/// <inheritdoc/>
[UnionMember<IEntityCondition>(3)]
public class CheckBoolPropertyValue : PropertyCondition<bool>
{
    [Slot(1)] public bool targetValue;

    protected override bool Accepts(bool value) => value == targetValue;
}

/// <inheritdoc/>
[UnionMember<IEntityCondition>(4)]
public class CheckFloatPropertyValue : PropertyCondition<float>
{
    [Slot(1)] public float targetValue;
    [Slot(2)] public Mode mode;

    /// <summary>Both are strict.</summary>
    public enum Mode
    {
        GreaterThan,
        LessThan,
    }

    /// <summary>
    /// With a target of 5, a value of 5 fails in both modes. NaN fails in both too, as comparisons
    /// with it are false.
    /// </summary>
    protected override bool Accepts(float value) => mode switch
    {
        Mode.GreaterThan => value > targetValue,
        Mode.LessThan => value < targetValue,
        _ => throw new NotSupportedException(),
    };
}

/// <inheritdoc/>
[UnionMember<IEntityCondition>(5)]
public class CheckIntPropertyValue : PropertyCondition<int>
{
    [Slot(1)] public Mode mode;
    [Slot(2)] public int targetValue;

    /// <summary>How the value must relate to the target.</summary>
    public enum Mode
    {
        Equal,
        NotEqual,
        GreaterThan,
        GreaterThanEqual,
        LessThan,
        LessThanEqual,
    }

    /// <summary>
    /// A mode outside the enum throws, so a new member needs its own arm here.
    /// </summary>
    protected override bool Accepts(int value) => mode switch
    {
        Mode.Equal => value == targetValue,
        Mode.NotEqual => value != targetValue,
        Mode.GreaterThan => value > targetValue,
        Mode.GreaterThanEqual => value >= targetValue,
        Mode.LessThan => value < targetValue,
        Mode.LessThanEqual => value <= targetValue,
        _ => throw new NotSupportedException(),
    };
}

/// <inheritdoc/>
[UnionMember<IEntityCondition>(6)]
public class CheckStringPropertyValue : PropertyCondition<string>
{
    [Slot(1)] public Mode mode;
    [Slot(2)] public string? targetValue;

    /// <summary>Case counts, and white space is empty. <see cref="InverseContains"/> looks for the value in the target.</summary>
    public enum Mode
    {
        Empty,
        NotEmpty,
        Equal,
        Contains,
        InverseContains,
    }

    /// <summary>
    /// For the value "iron ore" and the target "ore", Contains holds and InverseContains does not.
    /// A null turns into an empty span, which any text contains, so Contains holds for every value
    /// when the target is null. Equal has no arm of its own and falls to the last one, as would any
    /// mode added without one; there, null and empty text differ.
    /// </summary>
    protected override bool Accepts(string? value) => mode switch
    {
        Mode.Empty => string.IsNullOrWhiteSpace(value),
        Mode.NotEmpty => !string.IsNullOrWhiteSpace(value),
        Mode.Contains => value.AsSpan().Contains(targetValue, StringComparison.Ordinal),
        Mode.InverseContains => targetValue.AsSpan().Contains(value, StringComparison.Ordinal),
        _ => value == targetValue,
    };
}
