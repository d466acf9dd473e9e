namespace Lumwick.Platform;

/// <summary>
/// The largest picture that a player shows. A file that claims more is refused when it is opened, and its decoder never makes a
/// larger one, so a header alone cannot make the player allocate what it names.
/// </summary>
internal static class PictureSize
{
    /// <summary>The longest side that a texture can have.</summary>
    public const int MostSide = Texture.MaxSize;

    /// <summary>
    /// The pixels of a 4096-pixel square: room for a 4K picture with its alpha packed beside it, and 64 MB as the player's RGBA
    /// copy. Past this a single picture stalls a frame for longer than a child would wait.
    /// </summary>
    public const int MostPixels = 4096 * 4096;

    /// <summary>Why a picture of that size is not shown, naming the file; null when it is.</summary>
    public static string? Refusal(string path, int width, int height) => (width, height) switch
    {
        ( <= 0, _) or (_, <= 0) => $"The video '{path}' has no picture size.",
        ( > MostSide, _) or (_, > MostSide) =>
            $"The video '{path}' is {width}x{height}; the player shows no side longer than {MostSide} pixels.",
        _ when (long)width * height > MostPixels =>
            $"The video '{path}' is {width}x{height}; the player shows pictures of at most {MostPixels:N0} pixels.",
        _ => null,
    };
}
