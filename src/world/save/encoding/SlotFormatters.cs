/*
 * Encodes a record as a slot count followed by its slots in layout order, in two forms. One stores
 * slot lengths ahead of the slots, so data with more or fewer slots than the layout can still be
 * read; the other has no lengths and refuses data with more slots than it knows. In both, Read
 * returns a record, while TryReadInto fills a box that the caller has zeroed, or returns false
 * with the reader untouched.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Stores the slot count, the length of every slot, and the slots. Readers skip the slots that they do not know.
/// </summary>
internal sealed class VersionTolerantFormatter(RecordLayout layout) : RecordFormatter
{
    /// <summary>
    /// A null entry is a gap in the numbering: it keeps its place, is written with length 0, and
    /// whatever the data holds there is skipped.
    /// </summary>
    private readonly RecordSlot?[] _slots = layout.Slots;

    internal override void Write(ref RecordWriter writer, object? value)
    {
        if (value is null)
        {
            writer.WriteNullObjectHeader();
            return;
        }

        // The lengths come first in the data but are known only once the slots are written, so the
        // slots go to a scratch buffer. A record nested in a slot rents the next one.
        using var scratch = ScratchBuffer.Rent(layout.Type);
        var buffer = scratch.Buffer;
        var members = new RecordWriter(ref buffer, writer.OptionalState);
        writer.WriteObjectHeader((byte)_slots.Length);
        foreach (var slot in _slots)
        {
            // Slots of 4 bytes, a gap and 10 bytes give the lengths 4, 0 and 10.
            var start = members.WrittenCount;
            slot?.Write(ref members, value);
            writer.WriteVarInt(members.WrittenCount - start);
        }

        // Until the flush, the buffer does not count the last bytes written, and WrittenSpan would
        // miss them.
        members.Flush();
        var bytes = buffer.WrittenSpan;
        bytes.CopyTo(MemoryMarshal.CreateSpan(ref writer.GetSpanReference(bytes.Length), bytes.Length));
        writer.Advance(bytes.Length);
    }

    internal override object? Read(ref MemoryPackReader reader, object? existing)
    {
        if (!reader.TryReadObjectHeader(out var count))
            return layout.Zero;

        // Only an object of exactly the layout's type is filled in place; otherwise a new one is
        // made.
        var inPlace = existing?.GetType() == layout.Type;
        var record = inPlace ? existing! : layout.Create();
        ReadSlots(ref reader, count, record, inPlace);
        return record;
    }

    internal override bool TryReadInto(ref MemoryPackReader reader, object zeroedBox)
    {
        // A record that its constructor fills starts from what the constructor gives, in members without a slot too.
        if (!layout.CreatesZero)
            return false;

        if (reader.TryReadObjectHeader(out var count))
            ReadSlots(ref reader, count, zeroedBox, inPlace: false);

        return true;
    }

    private void ReadSlots(ref MemoryPackReader reader, int count, object record, bool inPlace)
    {
        // Nested records recurse through here, so data nested too deep ends in an exception that
        // can be caught, not in a stack overflow.
        RuntimeHelpers.EnsureSufficientExecutionStack();
        // Covers both counts: with 2 slots stored and 4 known, lengths 2 and 3 stay 0 and count as
        // absent; with 5 stored and 3 known, the last two are skipped.
        Span<int> lengths = stackalloc int[Math.Max(count, _slots.Length)];
        for (var i = 0; i < count; i++)
            lengths[i] = ReadLength(ref reader);

        for (var i = 0; i < lengths.Length; i++)
        {
            var slot = i < _slots.Length ? _slots[i] : null;
            if (slot is null)
                Skip(ref reader, lengths[i]);
            else if (lengths[i] != 0)
                slot.Read(ref reader, record, inPlace);
            else if (!inPlace)
                slot.SetToZero(record);
        }
    }

    /// <summary>A damaged length can need more than 32 bits, which the reader reports as an arithmetic overflow.</summary>
    private static int ReadLength(ref MemoryPackReader reader)
    {
        try
        {
            return reader.ReadVarIntInt32();
        }
        catch (OverflowException failure)
        {
            throw new MemoryPackSerializationException("A slot's length needs more than 32 bits.", failure);
        }
    }

    private static void Skip(ref MemoryPackReader reader, int length)
    {
        // Checked before advancing, since a damaged length can be negative or run past the data.
        if (length < 0 || length > reader.Remaining)
            MemoryPackSerializationException.ThrowSequenceReachedEnd();

        reader.Advance(length);
    }
}

/// <summary>Stores the slot count and the slots of a value record.</summary>
internal sealed class PlainRecordFormatter(RecordLayout layout) : RecordFormatter
{
    internal override void Write(ref RecordWriter writer, object? value)
    {
        writer.WriteObjectHeader((byte)layout.Slots.Length);
        foreach (var slot in layout.Slots)
            slot?.Write(ref writer, value!);
    }

    internal override object? Read(ref MemoryPackReader reader, object? existing)
    {
        var record = layout.Zero!;
        Fill(ref reader, record);
        return record;
    }

    internal override bool TryReadInto(ref MemoryPackReader reader, object zeroedBox)
    {
        if (!layout.Type.IsValueType)
            return false;

        Fill(ref reader, zeroedBox);
        return true;
    }

    private void Fill(ref MemoryPackReader reader, object record)
    {
        if (!reader.TryReadObjectHeader(out var count))
            return;

        // Without lengths, unknown slots could not be stepped over. With 3 slots known, a count of
        // 5 throws, while a count of 2 leaves the third as it was.
        if (count > layout.Slots.Length)
            MemoryPackSerializationException.ThrowInvalidPropertyCount(layout.Type, (byte)layout.Slots.Length, count);

        foreach (var slot in layout.Slots.AsSpan(0, count))
            slot?.Read(ref reader, record, inPlace: false);
    }
}
