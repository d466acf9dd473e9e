namespace Lumwick.Platform;

/// <summary>Opens files with the system's FFmpeg libraries.</summary>
internal sealed class AvDecoderFactory : IVideoDecoderFactory
{
    public static AvDecoderFactory Instance { get; } = new();

    public IVideoDecoder Open(string path) => AvDecoder.Open(path);
}
