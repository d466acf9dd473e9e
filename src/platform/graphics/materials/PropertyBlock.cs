using System.Text.Json;

namespace Lumwick.Platform;

/// <summary>A set of shader values; see <see cref="ShaderValues"/> for reading and writing them.</summary>
public sealed class PropertyBlock : IShaderValues, IShorthand
{
    [Authored] private readonly Dictionary<int, PropertyValue> _values = [];
    private readonly Stack<PropertyValue> _spare = [];

    public bool IsEmpty => _values.Count == 0;

    /// <summary>Counts the times that values were let go of. While it stands, a value found is still its property's.</summary>
    internal int Generation { get; private set; }

    PropertyBlock IShaderValues.Own => this;

    PropertyBlock? IShaderValues.Defaults => null;

    public void Clear()
    {
        if (_values.Count > 0)
        {
            Generation++;
        }

        foreach (var value in _values.Values)
        {
            Recycle(value);
        }

        _values.Clear();
    }

    public void Remove(PropertyId property)
    {
        if (_values.Remove(property, out var value))
        {
            Generation++;
            Recycle(value);
        }
    }

    /// <summary>Replaces everything in this block by copies of another's values.</summary>
    public void CopyFrom(PropertyBlock? source)
    {
        if (source == this)
        {
            return;
        }

        Clear();
        if (source is null)
        {
            return;
        }

        foreach (var (property, value) in source._values)
        {
            Edit(property).CopyFrom(value);
        }
    }

    /// <summary>A file maps names to a number, a list of numbers, a "#rrggbb" colour or a texture.</summary>
    bool IShorthand.TryRead(DataValue value)
    {
        foreach (var (name, member) in value.Members)
        {
            switch (member.Kind)
            {
                case JsonValueKind.Number:
                    this.SetFloat(name, member.As<float>());
                    break;
                case JsonValueKind.Array:
                    this.SetArray<float>(name, member.As<float[]>());
                    break;
                case JsonValueKind.String when member.Text.StartsWith('#'):
                    this.SetColor(name, member.As<Color>());
                    break;
                default:
                    this.SetTexture(name, member.As<Texture>());
                    break;
            }
        }

        return true;
    }

    internal PropertyValue? Find(PropertyId property) => _values.TryGetValue(property, out var value) ? value : null;

    internal PropertyValue Edit(PropertyId property) =>
        Find(property) ?? (_values[property] = _spare.TryPop(out var spare) ? spare : new PropertyValue());

    private void Recycle(PropertyValue value)
    {
        value.Set([]);
        _spare.Push(value);
    }
}
