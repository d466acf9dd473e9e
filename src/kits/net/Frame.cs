using System.Buffers.Binary;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// What goes on the wire for a message: its ID, its sub-ID and its content's length plus 8, little-endian, then the content.
/// The message's properties are read once, as it is queued.
/// </summary>
internal readonly struct Frame(int id, int subId, byte[]? content)
{
    public const int HeaderSize = 12;
    private const int LengthBase = 8;

    public Frame(ISocketServerRequest message)
        : this(message.ID, message.SubID, message.Content)
    {
    }

    public int ID => id;

    public bool HasContent => content is not null;

    public int Size => HeaderSize + (content?.Length ?? 0);

    /// <summary>Writes the frame at the start of <paramref name="frame"/> and returns its size.</summary>
    public int WriteTo(Span<byte> frame)
    {
        var bytes = content ?? [];
        BinaryPrimitives.WriteInt32LittleEndian(frame, id);
        BinaryPrimitives.WriteInt32LittleEndian(frame[4..], subId);
        BinaryPrimitives.WriteInt32LittleEndian(frame[8..], bytes.Length + LengthBase);
        bytes.CopyTo(frame[HeaderSize..]);
        return HeaderSize + bytes.Length;
    }
}
