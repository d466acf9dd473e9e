namespace Lumwick.Platform;

/// <summary>
/// Where the few struct fields that the decoder reads lie in the FFmpeg 5.1 libraries of Debian 12. Other major versions are
/// refused by <see cref="AvCheck"/>, since their structs differ; measure again when the versions change.
/// </summary>
internal static unsafe class AvLayout
{
    /// <summary>The demuxer that the file was found to need.</summary>
    public const int FormatInput = 8;
    public const int FormatStreamCount = 44;
    public const int FormatStreams = 48;

    /// <summary>The whole file's duration in microseconds, which containers without a count of frames still tell.</summary>
    public const int FormatDuration = 72;
    public const long MicrosecondsPerSecond = 1_000_000;

    public const int StreamTimeBase = 16;
    public const int StreamStartTime = 24;
    public const int StreamDuration = 32;
    public const int StreamFrameCount = 40;
    public const int StreamDiscard = 52;
    public const int StreamAverageFrameRate = 72;
    public const int StreamParameters = 208;

    public const int ParametersMediaType = 0;
    /// <summary>The pixel or sample format, -1 while unknown.</summary>
    public const int ParametersFormat = 28;
    public const int ParametersWidth = 56;
    public const int ParametersHeight = 60;

    public const int CodecWidth = 116;
    public const int CodecHeight = 120;
    public const int CodecPixelFormat = 136;
    public const int CodecSampleRate = 352;
    public const int CodecSampleFormat = 360;
    public const int CodecThreadCount = 636;
    public const int CodecChannelLayout = 920;

    public const int FramePlanes = 0;
    public const int FrameStrides = 64;
    public const int FrameExtendedPlanes = 96;
    public const int FrameWidth = 104;
    public const int FrameHeight = 108;
    public const int FrameSampleCount = 112;
    public const int FrameFormat = 116;
    public const int FrameBestTimestamp = 344;

    public const int PacketStreamIndex = 36;

    /// <summary>A channel layout: its order, its count and a 64-bit mask or pointer, then an opaque pointer.</summary>
    public const int ChannelLayoutSize = 24;

    public static T Read<T>(void* structure, int offset)
        where T : unmanaged => *(T*)((byte*)structure + offset);

    public static void Write<T>(void* structure, int offset, T value)
        where T : unmanaged => *(T*)((byte*)structure + offset) = value;

    public static void* At(void* structure, int offset) => (byte*)structure + offset;
}

/// <summary>A fraction as FFmpeg keeps time bases and frame rates.</summary>
internal readonly record struct AvRational(int Numerator, int Denominator)
{
    public double Value => Denominator == 0 ? 0 : (double)Numerator / Denominator;
}
