using System.Buffers;
using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Unicode;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Reads the values of one type without boxing them, for the collections and records that hold them typed.</summary>
internal interface IValueReader<out T>
{
    T ReadValue(ref MemoryPackReader reader);
}

/// <summary>Stores a number, an enum or a value record of fixed-width members as its memory image.</summary>
internal sealed class RawFormatter<T> : RecordFormatter, IValueReader<T>
{
    private readonly FieldInfo[] _fields = typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public
        | BindingFlags.NonPublic);
    private readonly bool _isPadded;

    public RawFormatter() =>
        _isPadded = Nullable.GetUnderlyingType(typeof(T)) is null
            && _fields.Sum(field => RuntimeHelpers.SizeOf(field.FieldType.TypeHandle)) < Unsafe.SizeOf<T>();

    internal override int MinimumSize => Unsafe.SizeOf<T>();

    internal override void Write(ref RecordWriter writer, object? value) =>
        writer.DangerousWriteUnmanaged((T)(_isPadded ? WithZeroPadding(value) : value)!);

    internal override object? Read(ref MemoryPackReader reader, object? existing) => ReadValue(ref reader);

    public T ReadValue(ref MemoryPackReader reader)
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

    internal override object? Read(ref MemoryPackReader reader, object? existing) =>
        RecurringTexts.TryRead(ref reader) ?? reader.ReadString();
}

/// <summary>
/// The short texts that records read, such as names, ids and states, which recur in record after record. Each is made once, and
/// the records that hold it share it. Each thread keeps its own.
/// </summary>
internal static class RecurringTexts
{
    private const int MaxBytes = 64;
    private const int MaxKept = 2048;

    [ThreadStatic]
    private static HashSet<string>? _kept;

    /// <summary>
    /// A short text in UTF-8 with its length, as the writer stores it, taken from what is kept. Null for any other stored form,
    /// and for damaged bytes, which are then left for the reader's own way to decode or refuse.
    /// </summary>
    public static string? TryRead(ref MemoryPackReader reader)
    {
        const int Header = sizeof(int) * 2;
        if (reader.Remaining < Header)
            return null;

        var head = MemoryMarshal.CreateReadOnlySpan(ref reader.GetSpanReference(Header), Header);
        var byteCount = ~BinaryPrimitives.ReadInt32LittleEndian(head);
        var charCount = BinaryPrimitives.ReadInt32LittleEndian(head[sizeof(int)..]);
        if (byteCount is <= 0 or > MaxBytes || charCount <= 0 || charCount > byteCount || reader.Remaining < Header + byteCount)
            return null;

        var bytes = MemoryMarshal.CreateReadOnlySpan(ref reader.GetSpanReference(Header + byteCount), Header
            + byteCount)[Header..];
        Span<char> chars = stackalloc char[MaxBytes];
        if (Utf8.ToUtf16(bytes, chars, out _, out var written, replaceInvalidSequences: false) != OperationStatus.Done
            || written != charCount)
        {
            return null;
        }

        var kept = _kept ??= new(StringComparer.Ordinal);
        var lookup = kept.GetAlternateLookup<ReadOnlySpan<char>>();
        var text = chars[..written];
        if (!lookup.TryGetValue(text, out var known))
        {
            if (kept.Count == MaxKept)
                kept.Clear();

            known = text.ToString();
            kept.Add(known);
        }

        reader.Advance(Header + byteCount);
        return known;
    }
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
