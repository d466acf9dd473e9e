using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>What one shader property holds. It is rewritten in place, so that setting it again allocates nothing.</summary>
internal sealed class PropertyValue
{
    [Authored] private float[] _floats = [];
    [Authored] private int _count;

    public ReadOnlySpan<float> Floats => _floats.AsSpan(0, _count);

    /// <summary>The first number, exact where it was set as an integer.</summary>
    [Authored]
    public int Integer { get; private set; }

    [Authored]
    public Texture? Texture { get; private set; }

    public GraphicsBuffer? Buffer { get; private set; }

    public Vector4 Vector => Read<Vector4>();

    /// <summary>Whether it holds what setting the integer alone would leave in it.</summary>
    public bool HoldsInteger(int value) =>
        _count == 1 && Integer == value && _floats[0] == value && Texture is null && Buffer is null;

    /// <summary>The leading numbers as a value; those that are missing read as zero.</summary>
    public T Read<T>()
        where T : unmanaged
    {
        var value = default(T);
        var target = MemoryMarshal.Cast<T, float>(new Span<T>(ref value));
        Floats[..Math.Min(_count, target.Length)].CopyTo(target);
        return value;
    }

    public void Set(ReadOnlySpan<float> floats, int? integer = null, Texture? texture = null, GraphicsBuffer? buffer = null)
    {
        if (_floats.Length < floats.Length)
        {
            _floats = new float[floats.Length];
        }

        floats.CopyTo(_floats);
        (_count, Texture, Buffer) = (floats.Length, texture, buffer);
        Integer = integer ?? (floats.IsEmpty ? 0 : (int)floats[0]);
    }

    public void CopyFrom(PropertyValue source) => Set(source.Floats, source.Integer, source.Texture, source.Buffer);
}
