namespace CobaltMarten;

/// <summary>The source behind a variable handle: the place where its value really lives.</summary>
public interface IReferenceType : IRequireInitialize
{
    event Action? OnValueChanged;

    /// <summary>A declaration for callers to honour. A source need not refuse writes itself.</summary>
    bool IsReadOnly { get; }

    bool ReadOnlyChangable { get; }

    bool IsValid { get; }

    object? GetRawValue();

    /// <returns>Whether the stored value changed.</returns>
    bool SetRawValue(object? val);

    /// <summary>A hook for authoring tools; nothing calls it at run time.</summary>
    void EditorResetValue();

    /// <inheritdoc cref="EditorResetValue"/>
    void EditorOnValueChanged();
}

/// <summary>A source whose value is read and written without boxing.</summary>
public interface IReferenceType<T> : IReferenceType
{
    T? GetValue();

    /// <returns>Whether the stored value changed.</returns>
    bool SetValue(T? val);
}
