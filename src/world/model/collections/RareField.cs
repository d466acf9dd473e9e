namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// A value that few objects of a kind hold at a time, kept in one table for all of them, so that none of the others is larger
/// for a field. The table lets go of an object once its value is set back to the default, and of all of them when the engine
/// stops. Only the frame thread uses it.
/// </summary>
internal sealed class RareField<TOwner, TValue> where TOwner : class
{
    private readonly Dictionary<TOwner, TValue> _values = new(ReferenceEqualityComparer.Instance);

    public RareField() => Engine.Stopped += _values.Clear;

    public TValue? Get(TOwner owner) =>
        _values.Count > 0 && _values.TryGetValue(owner, out var value) ? value : default;

    public void Set(TOwner owner, TValue? value)
    {
        if (value is null)
            _values.Remove(owner);
        else
            _values[owner] = value;
    }
}
