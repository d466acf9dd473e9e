using System.Text;

namespace Orvu.Desktop;

/// <summary>Hands names to the driver as UTF-8 bytes on the stack, so that labels and debug groups allocate nothing.</summary>
internal static class GlText
{
    /// <summary>Longer names are cut, as drivers limit them anyway.</summary>
    public const int MaxBytes = 256;

    public static int Encode(string text, Span<byte> buffer)
    {
        var length = Math.Min(text.Length, MaxBytes / 4);
        return Encoding.UTF8.GetBytes(text.AsSpan(0, length), buffer);
    }
}
