namespace Tarnel.Rendering;

/// <summary>Which colour formats can hold the frame count that the temporal passes keep in a history's alpha.</summary>
internal static class HistoryFormats
{
    public static bool KeepCount(TextureFormat format) =>
        format is TextureFormat.Rgba8 or TextureFormat.Rgba8Srgb or TextureFormat.RgbaHalf or TextureFormat.RgbaFloat;

    /// <summary>The format itself where it keeps the count, else half floats with alpha.</summary>
    public static TextureFormat WithCount(TextureFormat format) => KeepCount(format) ? format : TextureFormat.RgbaHalf;
}
