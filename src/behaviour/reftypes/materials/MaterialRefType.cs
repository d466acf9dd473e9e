/*
 * Reads and writes one named shader value, using the accessors in Property on whatever Values the
 * subclass provides. SetValue compares, writes through OnSetValue and then announces, so a
 * subclass can extend the write or the notice separately.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A source that stands for a shader property or keyword.</summary>
public abstract class MaterialRefType<T> : RefTypeBase<T>, IReferenceType<T>
{
    public bool isReadOnly;

    /// <summary>The name of the shader property, or of the keyword.</summary>
    public string? propertyName;

    private protected MaterialRefType(MaterialProperty<T> property) => Property = property;

    public bool IsReadOnly => isReadOnly;

    public bool ReadOnlyChangable => true;

    public abstract bool IsValid { get; }

    private protected MaterialProperty<T> Property { get; }

    private protected abstract IShaderValues Values { get; }

    private protected string PropertyName =>
        string.IsNullOrEmpty(propertyName) ? throw new VariableInvalidException("PropertyName变量不能为空！") : propertyName;

    public abstract void Initialize(InitializeContext ctx, bool onlyEssentials);

    public override T? GetValue()
    {
        // Taken first, so an empty name is reported before Values can throw for a missing
        // material.
        var name = PropertyName;
        return Property.Get(Values, name);
    }

    public override bool SetValue(T? val)
    {
        if (AreEqual(GetValue(), val))
            return false;

        // The write precedes the notice, so a listener that reads back gets the new value.
        OnSetValue(val);
        TriggerValueChanged();
        return true;
    }

    public virtual void TriggerValueChanged() => TriggerValueChange();

    protected virtual void OnSetValue(T? val) => Property.Set(Values, PropertyName, val);
}
