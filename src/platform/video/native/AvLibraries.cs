/*
 * Binds the FFmpeg functions for reading, decoding, scaling and resampling media, and turns
 * FFmpeg's error codes into text. A file is opened and probed, a stream is picked, and a codec
 * context is allocated, filled from the stream's parameters and opened. Packets then go from
 * ReadPacket through SendPacket to ReceiveFrame, whose frames ScalePicture or Resample converts.
 * Contexts, packets and frames are unmanaged memory that the garbage collector never frees, so
 * each needs its matching close or free call. Most calls report failure as a negative number, not
 * an exception.
 */
using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>The few functions of the system's FFmpeg 5.1 libraries that the decoder calls, by soname.</summary>
internal static unsafe partial class AvLibraries
{
    /// <summary>
    /// The number after ".so." is the library's ABI major version, so the loader cannot pick a
    /// release with other struct layouts; AvLayout's offsets depend on the same versions and must
    /// change together with these names.
    /// </summary>
    public const string FormatLibrary = "libavformat.so.59";
    public const string CodecLibrary = "libavcodec.so.59";
    public const string UtilLibrary = "libavutil.so.57";
    public const string ScaleLibrary = "libswscale.so.6";
    public const string ResampleLibrary = "libswresample.so.4";

    public const int MediaVideo = 0;
    public const int MediaAudio = 1;
    /// <summary>
    /// Lands on a keyframe at or before the requested time, so decoding forward from there can
    /// still reach it.
    /// </summary>
    public const int SeekBackward = 1;
    public const int ScaleBilinear = 2;
    public const int LogQuiet = -8;
    /// <summary>
    /// Test for this before scaling by a time base, or a missing timestamp becomes a huge negative
    /// time.
    /// </summary>
    public const long NoTimestamp = long.MinValue;
    /// <summary>
    /// Linux's EAGAIN negated, and no failure: ReceiveFrame wants another packet first, or
    /// SendPacket wants its waiting frames taken first.
    /// </summary>
    public const int ErrorAgain = -11;

    /// <summary>What a stream's discard level is set to for the demuxer to skip all its packets.</summary>
    public const int DiscardAll = 48;

    /// <summary>The error code for the end of a file: the letters "EOF " negated.</summary>
    public const int ErrorEndOfFile = -('E' | 'O' << 8 | 'F' << 16 | ' ' << 24);

    /// <summary>
    /// The version is packed as major &lt;&lt; 16 | minor &lt;&lt; 8 | micro, so shifting right by
    /// 16 leaves the major, such as 59.
    /// </summary>
    [LibraryImport(FormatLibrary, EntryPoint = "avformat_version")]
    public static partial uint FormatVersion();

    /// <summary>
    /// A null pointer behind the context has one allocated; failure frees it and sets it to null.
    /// Options that were not used remain in the dictionary, which the caller still frees.
    /// </summary>
    [LibraryImport(FormatLibrary, EntryPoint = "avformat_open_input", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int OpenInput(void** context, string url, void* format, void** options);

    [LibraryImport(FormatLibrary, EntryPoint = "avformat_find_stream_info")]
    public static partial int FindStreamInfo(void* context, void** options);

    /// <summary>
    /// Returns a stream index or a negative error; -1 for wanted or related expresses no
    /// preference.
    /// </summary>
    [LibraryImport(FormatLibrary, EntryPoint = "av_find_best_stream")]
    public static partial int FindBestStream(void* context, int type, int wanted, int related, void** decoder, int flags);

    /// <summary>
    /// The packet's data belongs to the caller, who releases it with UnrefPacket before reusing the
    /// packet.
    /// </summary>
    [LibraryImport(FormatLibrary, EntryPoint = "av_read_frame")]
    public static partial int ReadPacket(void* context, void* packet);

    /// <summary>
    /// The timestamp counts in the stream's time base: at 1/90000, two seconds is 180000. Call
    /// FlushCodec afterwards, or frames from the old position still come out.
    /// </summary>
    [LibraryImport(FormatLibrary, EntryPoint = "av_seek_frame")]
    public static partial int Seek(void* context, int stream, long timestamp, int flags);

    [LibraryImport(FormatLibrary, EntryPoint = "avformat_close_input")]
    public static partial void CloseInput(void** context);

    [LibraryImport(CodecLibrary, EntryPoint = "avcodec_version")]
    public static partial uint CodecVersion();

    [LibraryImport(CodecLibrary, EntryPoint = "avcodec_alloc_context3")]
    public static partial void* AllocCodec(void* codec);

    [LibraryImport(CodecLibrary, EntryPoint = "avcodec_parameters_to_context")]
    public static partial int ParametersToContext(void* context, void* parameters);

    [LibraryImport(CodecLibrary, EntryPoint = "avcodec_open2")]
    public static partial int OpenCodec(void* context, void* codec, void** options);

    /// <summary>
    /// A null packet starts draining: ReceiveFrame then yields the delayed frames until
    /// ErrorEndOfFile.
    /// </summary>
    [LibraryImport(CodecLibrary, EntryPoint = "avcodec_send_packet")]
    public static partial int SendPacket(void* context, void* packet);

    /// <summary>
    /// One packet may give no frame or several, so call until ErrorAgain. Each call first releases
    /// what the frame held.
    /// </summary>
    [LibraryImport(CodecLibrary, EntryPoint = "avcodec_receive_frame")]
    public static partial int ReceiveFrame(void* context, void* frame);

    [LibraryImport(CodecLibrary, EntryPoint = "avcodec_flush_buffers")]
    public static partial void FlushCodec(void* context);

    [LibraryImport(CodecLibrary, EntryPoint = "avcodec_free_context")]
    public static partial void FreeCodec(void** context);

    [LibraryImport(CodecLibrary, EntryPoint = "av_packet_alloc")]
    public static partial void* AllocPacket();

    [LibraryImport(CodecLibrary, EntryPoint = "av_packet_unref")]
    public static partial void UnrefPacket(void* packet);

    [LibraryImport(CodecLibrary, EntryPoint = "av_packet_free")]
    public static partial void FreePacket(void** packet);

    [LibraryImport(UtilLibrary, EntryPoint = "avutil_version")]
    public static partial uint UtilVersion();

    [LibraryImport(UtilLibrary, EntryPoint = "av_log_set_level")]
    public static partial void SetLogLevel(int level);

    [LibraryImport(UtilLibrary, EntryPoint = "av_frame_alloc")]
    public static partial void* AllocFrame();

    [LibraryImport(UtilLibrary, EntryPoint = "av_frame_free")]
    public static partial void FreeFrame(void** frame);

    [LibraryImport(UtilLibrary, EntryPoint = "av_dict_set", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SetOption(void** dictionary, string key, string value, int flags);

    [LibraryImport(UtilLibrary, EntryPoint = "av_opt_set", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SetObjectOption(void* target, string name, string value, int flags);

    [LibraryImport(UtilLibrary, EntryPoint = "av_dict_free")]
    public static partial void FreeOptions(void** dictionary);

    [LibraryImport(UtilLibrary, EntryPoint = "av_strerror")]
    public static partial int DescribeError(int error, byte* text, nuint size);

    [LibraryImport(UtilLibrary, EntryPoint = "av_get_pix_fmt", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int PixelFormat(string name);

    [LibraryImport(UtilLibrary, EntryPoint = "av_get_sample_fmt", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SampleFormat(string name);

    [LibraryImport(UtilLibrary, EntryPoint = "av_channel_layout_default")]
    public static partial void DefaultChannelLayout(void* layout, int channels);

    [LibraryImport(ScaleLibrary, EntryPoint = "swscale_version")]
    public static partial uint ScaleVersion();

    /// <summary>
    /// Returns the given scaler if the settings match, else frees it and makes another; keep only
    /// the returned pointer.
    /// </summary>
    [LibraryImport(ScaleLibrary, EntryPoint = "sws_getCachedContext")]
    public static partial void* CachedScaler(
        void* scaler, int width, int height, int format, int toWidth, int toHeight, int toFormat, int flags,
        void* filter, void* toFilter, double* parameters);

    [LibraryImport(ScaleLibrary, EntryPoint = "sws_scale")]
    public static partial int ScalePicture(
        void* scaler, byte** planes, int* strides, int firstRow, int rows, byte** toPlanes, int* toStrides);

    [LibraryImport(ScaleLibrary, EntryPoint = "sws_freeContext")]
    public static partial void FreeScaler(void* scaler);

    [LibraryImport(ResampleLibrary, EntryPoint = "swresample_version")]
    public static partial uint ResampleVersion();

    /// <summary>
    /// The target's layout, format and rate come before the source's. InitResampler must follow
    /// before any conversion.
    /// </summary>
    [LibraryImport(ResampleLibrary, EntryPoint = "swr_alloc_set_opts2")]
    public static partial int AllocResampler(
        void** resampler, void* layout, int format, int rate, void* fromLayout, int fromFormat, int fromRate,
        int logOffset, void* logContext);

    [LibraryImport(ResampleLibrary, EntryPoint = "swr_init")]
    public static partial int InitResampler(void* resampler);

    /// <summary>
    /// Counts are samples per channel. Input that does not fit the output is buffered, and null
    /// input drains it.
    /// </summary>
    [LibraryImport(ResampleLibrary, EntryPoint = "swr_convert")]
    public static partial int Resample(void* resampler, byte** output, int outputCount, byte** input, int inputCount);

    [LibraryImport(ResampleLibrary, EntryPoint = "swr_free")]
    public static partial void FreeResampler(void** resampler);

    /// <summary>FFmpeg's own words for an error code.</summary>
    public static string Describe(int error)
    {
        // Room for the text and its terminating zero. A code that FFmpeg does not know gives a
        // nonzero result and falls back to its number, as in "error -12345".
        const int length = 256;
        var text = stackalloc byte[length];
        return DescribeError(error, text, length) == 0
            ? Marshal.PtrToStringUTF8((nint)text) ?? $"error {error}"
            : $"error {error}";
    }
}
