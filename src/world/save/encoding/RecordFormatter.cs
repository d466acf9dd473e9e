global using RecordWriter = MemoryPack.MemoryPackWriter<System.Buffers.ArrayBufferWriter<byte>>;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Writes and reads the values of one declared type.</summary>
public abstract class RecordFormatter
{
    /// <summary>The fewest bytes that a value takes, against which a stored element count is checked.</summary>
    internal virtual int MinimumSize => 1;

    internal abstract void Write(ref RecordWriter writer, object? value);

    /// <param name="existing">The value so far, which records and collections are read into.</param>
    internal abstract object? Read(ref MemoryPackReader reader, object? existing);

    /// <summary>
    /// Whether a new record's own value of a member, as its constructor left it, can be read into: an empty collection that
    /// a new one made by reading would equal. Then reading makes no second one.
    /// </summary>
    internal virtual bool CanFill(object? value) => false;

    /// <summary>False where <see cref="CanFill"/> is false for every value, so that the value need not be fetched.</summary>
    internal virtual bool FillsExisting => false;

    /// <summary>
    /// Reads a value record into a zeroed box of its type, as <see cref="Read"/> would into a new one, so that a caller which
    /// takes a copy of the value can keep the box for the next read. False, with nothing read, for other formatters.
    /// </summary>
    internal virtual bool TryReadInto(ref MemoryPackReader reader, object zeroedBox) => false;
}
