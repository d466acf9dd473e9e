namespace CobaltMarten;

/// <summary>Keeps a motion's first start value, so that replaying and scrubbing return to the same place.</summary>
public sealed class MotionValueCache<T>
{
    private bool _hasValue;

    public T? Value { get; private set; }

    /// <summary>Keeps the value if there is none yet, or when forced.</summary>
    /// <returns>The value that is kept now.</returns>
    public T? SetValue(T? val, bool force)
    {
        if (force || !_hasValue)
            (Value, _hasValue) = (val, true);

        return Value;
    }

    public void ClearValue() => (Value, _hasValue) = (default, false);
}
