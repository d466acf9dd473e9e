using System.Text;

namespace SaveFS;

/// <summary>
/// The names last decoded from directory entries, shared by every open container. A directory that is read again, as a
/// stage that is loaded anew, finds its names here instead of making them once more.
/// </summary>
/// <remarks>
/// Each name has two slots it may lie in, and a new one takes the place of an old. Any thread may read and write them
/// without a lock: a slot holds one whole string or another, so at worst a name is made twice.
/// </remarks>
internal static class NameCache
{
    private const int SlotCount = 1 << 14;

    private static readonly string?[] Slots = new string?[SlotCount];

    /// <summary>The text of valid UTF-8 of at most <see cref="DirectoryEntryData.MAX_NAME_LENGTH"/> bytes.</summary>
    public static string Decode(ReadOnlySpan<byte> utf8)
    {
        Span<char> buffer = stackalloc char[DirectoryEntryData.MAX_NAME_LENGTH];
        var text = buffer[..Encoding.UTF8.GetChars(utf8, buffer)];
        if (text.IsEmpty)
            return "";

        var first = string.GetHashCode(text) & (SlotCount - 1);
        var second = first ^ 1;
        var inFirst = Volatile.Read(ref Slots[first]);
        if (text.SequenceEqual(inFirst))
            return inFirst!;

        var inSecond = Volatile.Read(ref Slots[second]);
        if (text.SequenceEqual(inSecond))
            return inSecond!;

        var made = new string(text);
        Volatile.Write(ref Slots[inFirst is null ? first : second], made);
        return made;
    }
}
