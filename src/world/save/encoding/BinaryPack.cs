using System.Buffers;
using System.Runtime.CompilerServices;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Turns the world's records into bytes and back.</summary>
/// <remarks>
/// MemoryPack's writer and reader make the bytes, but its formatters are not used: their table is process-wide and would keep
/// the types of an unloaded sub-app alive, and its unions are closed at compile time.
/// </remarks>
public static class BinaryPack
{
    private static readonly ConditionalWeakTable<Type, RecordFormatter> Formatters = [];

    public static byte[] Serialize<T>(T value, MemoryPackSerializerOptions? options = null) =>
        Serialize(typeof(T), value, options);

    public static byte[] Serialize(Type type, object? value, MemoryPackSerializerOptions? options = null)
    {
        using var scratch = ScratchBuffer.Rent(type);
        Serialize(scratch.Buffer, type, value, options);
        return scratch.Buffer.WrittenSpan.ToArray();
    }

    /// <summary>Appends a value, in the form of its declared <paramref name="type"/>.</summary>
    public static void Serialize(ArrayBufferWriter<byte> buffer, Type type, object? value,
        MemoryPackSerializerOptions? options = null)
    {
        using var state = MemoryPackWriterOptionalStatePool.Rent(options ?? MemoryPackSerializerOptions.Utf8);
        var writer = new RecordWriter(ref buffer, state);
        FormatterOf(type).Write(ref writer, value);
        writer.Flush();
    }

    public static T? Deserialize<T>(ReadOnlySpan<byte> bytes, MemoryPackSerializerOptions? options = null) =>
        (T?)Deserialize(typeof(T), bytes, existing: null, options);

    /// <summary>Reads a value, into <paramref name="existing"/> where its type allows.</summary>
    public static object? Deserialize(
        Type type, ReadOnlySpan<byte> bytes, object? existing, MemoryPackSerializerOptions? options = null)
    {
        using var state = MemoryPackReaderOptionalStatePool.Rent(options);
        var reader = new MemoryPackReader(bytes, state);
        try
        {
            return FormatterOf(type).Read(ref reader, existing);
        }
        finally
        {
            reader.Dispose();
        }
    }

    internal static RecordFormatter FormatterOf(Type type) => Formatters.GetOrAdd(type, Create);

    internal static void Forget(Type type) => Formatters.Remove(type);

    private static RecordFormatter Create(Type type) => type switch
    {
        _ when type == typeof(string) => new StringFormatter(),
        _ when type == typeof(byte[]) => new BytesFormatter(),
        _ when type.IsAssignableTo(typeof(EngineObject)) => new EngineObjectFormatter(type),
        { IsSZArray: true } => Close(typeof(ArrayFormatter<>), type.GetElementType()!),
        _ when Is(type, typeof(List<>)) => Close(typeof(ListFormatter<>), type.GenericTypeArguments),
        _ when Is(type, typeof(Dictionary<,>)) => Close(typeof(MapFormatter<,>), type.GenericTypeArguments),
        _ when RecordLayout.IsRaw(type) => Close(typeof(RawFormatter<>), type),

        // The rest of the class library has no authored fields, and would be stored as an empty record.
        _ when type.Namespace?.Split('.')[0] == nameof(System) => new MissingFormatter(type),
        { IsAbstract: true } => Close(typeof(InstalledUnionFormatter<>), type),
        _ when type.IsDefined(typeof(PlainRecordAttribute), inherit: false) => new PlainRecordFormatter(new(type)),
        _ => new VersionTolerantFormatter(new(type)),
    };

    private static bool Is(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    private static RecordFormatter Close(Type definition, params Type[] arguments) =>
        (RecordFormatter)Activator.CreateInstance(definition.MakeGenericType(arguments))!;
}
