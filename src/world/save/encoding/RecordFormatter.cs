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
}
