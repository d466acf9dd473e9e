using System.Text;

namespace JQV;

/// <summary>Reads the result of a download into memory: null when there is none, an error when it is of another kind.</summary>
public static class DownloadDetailExtensions
{
    public static byte[]? ResultBytes(this DL.IDownloadDetailResult dd) =>
        dd.ResultRaw is string text ? Encoding.UTF8.GetBytes(text) : dd.As<byte[]>();

    public static string? ResultString(this DL.IDownloadDetailResult dd) =>
        dd.ResultRaw is byte[] bytes ? FiDi.DecodeText(bytes) : dd.As<string>();

    /// <summary>Also null when the bytes are no image. Textures stay readable, whatever the flag says.</summary>
    public static Texture? ResultTexture(this DL.IDownloadDetailResult dd, bool nonReadable = false) =>
        dd.ResultRaw is byte[] bytes ? DecodeTexture(bytes, dd.Url) : dd.As<Texture>();

    public static AudioClip? ResultAudio(this DL.IDownloadDetailResult dd) => dd.As<AudioClip>();

    internal static Texture2D? DecodeTexture(byte[] bytes, string url)
    {
        try
        {
            return Texture2D.Decode(bytes, url);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static T? As<T>(this DL.IDownloadDetailResult dd)
        where T : class =>
        dd.ResultRaw is null ? null : dd.ResultRaw as T ?? throw new NotSupportedException(nameof(dd.ResultRaw));
}
