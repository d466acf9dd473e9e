namespace CobaltMarten;

/// <summary>Reads and writes one member of an object.</summary>
public interface IValueGetterSetter<T>
{
    T? GetValue();

    void SetValue(T? val);
}

/// <summary>An accessor that works on whichever object it was handed last.</summary>
public interface IDynamicGetterSetter
{
    void SetSource(object? source);
}
