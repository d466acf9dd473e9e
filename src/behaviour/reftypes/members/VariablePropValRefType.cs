namespace CobaltMarten;

/// <summary>A source that stands for a member of whatever another handle holds: a transform's position, a vector's y.</summary>
/// <remarks>It announces its own writes only.</remarks>
public class VariablePropValRefType<T> : ReflectionRefType<T>
{
    /// <summary>The other handle. It must be readable before this source is initialised, which does not initialise it.</summary>
    public VariableReferenceBase? variable;

    public string? propertyName;

    protected override object? SourceObject => variable?.RawValue;

    protected override string? SourcePropertyName => propertyName;

    protected override bool IsSourceValueGetter => true;

    protected override void OnValueTypeValueChanged(object? changedValue) => variable?.RawValue = changedValue;
}
