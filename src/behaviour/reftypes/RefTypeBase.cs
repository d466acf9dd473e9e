namespace CobaltMarten;

/// <summary>What all value sources share: the change event, and untyped access by way of the typed.</summary>
public abstract class RefTypeBase<T>
{
    public event Action? OnValueChanged;

    public abstract T? GetValue();

    /// <returns>Whether the stored value changed.</returns>
    public abstract bool SetValue(T? val);

    public object? GetRawValue() => GetValue();

    /// <summary>Takes a <typeparamref name="T"/> only: an integer is not a float.</summary>
    public virtual bool SetRawValue(object? val) => SetValue((T?)val);

    /// <summary>Announces a change without writing, as after changing a list in place.</summary>
    public void TriggerValueChange() => OnValueChanged?.Invoke();

    public virtual void EditorResetValue()
    {
    }

    public void EditorOnValueChanged()
    {
    }

    /// <summary>Exact for numbers and vectors, identity for collections.</summary>
    protected static bool AreEqual(T? left, T? right) => EqualityComparer<T>.Default.Equals(left, right);
}
