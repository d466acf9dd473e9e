namespace Lumwick.Platform;

/// <summary>What a video holds, as far as the player needs to know.</summary>
internal readonly record struct VideoInfo(int Width, int Height, double FrameRate, long FrameCount, bool HasSound)
{
    public double Length => FrameRate > 0 ? FrameCount / FrameRate : 0;
}

/// <summary>
/// Decodes one opened video on the frame thread, picture and sound apart. Sound comes as interleaved stereo at the mixer's rate.
/// </summary>
internal interface IVideoDecoder : IDisposable
{
    VideoInfo Info { get; }

    /// <summary>Decodes the next picture and tells its index; false after the last one.</summary>
    bool NextFrame(out long index);

    /// <summary>
    /// Writes the picture that <see cref="NextFrame"/> gave last, bottom row first, at the size of <see cref="Info"/>.
    /// </summary>
    void ConvertFrame(Span<Color32> pixels);

    /// <summary>
    /// Goes to a frame: <see cref="NextFrame"/> gives it next, or the first after it where the file has no picture there, or the
    /// last where the file ends before it.
    /// </summary>
    void Rewind(long frame);

    /// <summary>
    /// Fills the start of <paramref name="samples"/> with the next sound and tells how many samples it wrote; 0 at the end.
    /// </summary>
    int ReadSound(Span<float> samples);

    /// <summary>Makes the sound go on from a time, in seconds.</summary>
    void RewindSound(double seconds);
}

/// <summary>Opens a video file for a player.</summary>
internal interface IVideoDecoderFactory
{
    /// <exception cref="InvalidDataException">The file cannot be played; the message names it.</exception>
    IVideoDecoder Open(string path);
}
