namespace Lumwick.Platform.Tests;

/// <summary>A decoder of pictures that show their index, with a key frame every fourth, and whose file may end early.</summary>
internal sealed class FakeDecoder(VideoInfo info, long realFrames) : IVideoDecoder, IVideoDecoderFactory
{
    private const int KeyFrameInterval = 4;

    private long _next;

    public VideoInfo Info => info;

    /// <summary>How many pictures were decoded, shown or not.</summary>
    public int Decoded { get; private set; }

    public IVideoDecoder Open(string path) => this;

    public bool NextFrame(out long index)
    {
        index = Math.Min(_next, realFrames - 1);
        if (_next >= realFrames)
            return false;

        (_next, Decoded) = (_next + 1, Decoded + 1);
        return true;
    }

    /// <summary>
    /// Makes the pictures from this index on fail to convert, as a pixel format that the scaler does not know would.
    /// </summary>
    public long UnconvertibleFrom { get; set; } = long.MaxValue;

    public void ConvertFrame(Span<Color32> pixels)
    {
        if (_next - 1 >= UnconvertibleFrom)
            throw new InvalidDataException("The pictures of the video 'fake.mp4' cannot be converted.");

        pixels.Fill(TestClips.ColorOf(_next - 1));
    }

    public void Rewind(long frame) => _next = frame / KeyFrameInterval * KeyFrameInterval;

    public int ReadSound(Span<float> samples) => 0;

    public void RewindSound(double seconds)
    {
    }

    public void Dispose()
    {
    }
}
