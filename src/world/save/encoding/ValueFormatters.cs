using System.Reflection;
using System.Runtime.CompilerServices;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Stores a number, an enum or a value record of fixed-width members as its memory image.</summary>
internal sealed class RawFormatter<T> : RecordFormatter
{
    private readonly FieldInfo[] _fields = typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
    private readonly bool _isPadded;

    public RawFormatter() =>
        _isPadded = Nullable.GetUnderlyingType(typeof(T)) is null
            && _fields.Sum(field => RuntimeHelpers.SizeOf(field.FieldType.TypeHandle)) < Unsafe.SizeOf<T>();

    internal override int MinimumSize => Unsafe.SizeOf<T>();

    internal override void Write(ref RecordWriter writer, object? value) =>
        writer.DangerousWriteUnmanaged((T)(_isPadded ? WithZeroPadding(value) : value)!);

    internal override object? Read(ref MemoryPackReader reader, object? existing)
    {
        reader.DangerousReadUnmanaged(out T value);
        return value;
    }

    private object WithZeroPadding(object? value)
    {
        var clean = RuntimeHelpers.GetUninitializedObject(typeof(T));
        foreach (var field in _fields)
            field.SetValue(clean, field.GetValue(value));

        return clean;
    }
}

internal sealed class StringFormatter : RecordFormatter
{
    internal override int MinimumSize => sizeof(int);

    internal override void Write(ref RecordWriter writer, object? value) => writer.WriteString((string?)value);

    internal override object? Read(ref MemoryPackReader reader, object? existing) => reader.ReadString();
}

internal sealed class BytesFormatter : RecordFormatter
{
    internal override int MinimumSize => sizeof(int);

    internal override void Write(ref RecordWriter writer, object? value) => writer.WriteUnmanagedArray((byte[]?)value);

    internal override object? Read(ref MemoryPackReader reader, object? existing) => reader.ReadUnmanagedArray<byte>();
}

/// <summary>Stands for a type without an encoding, such as <see cref="object"/>. An empty collection of it is fine.</summary>
internal sealed class MissingFormatter(Type type) : RecordFormatter
{
    internal override void Write(ref RecordWriter writer, object? value) => throw NoEncoding();

    internal override object? Read(ref MemoryPackReader reader, object? existing) => throw NoEncoding();

    private MemoryPackSerializationException NoEncoding() => new($"{type} is not registered: it has no binary encoding.");
}
