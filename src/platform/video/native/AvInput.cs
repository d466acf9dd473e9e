using System.Globalization;
using static Lumwick.Platform.AvLibraries;

namespace Lumwick.Platform;

/// <summary>
/// One stream of a file with a demuxer and a decoder of its own, so that picture and sound are read each at its own pace.
/// It is called from one thread at a time; a picture decoder keeps threads of its own behind those calls.
/// </summary>
internal sealed unsafe class AvInput : IDisposable
{
    /// <summary>
    /// The demuxers of files that hold their own media. Playlists, concatenation and image sequences are left out, since they
    /// read other files that the text names, anywhere on the device.
    /// </summary>
    private const string MediaDemuxers = "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm,avi,mpegts,ogg";

    private const int MostPictureThreads = 4;

    /// <summary>
    /// How many seconds of sound a brief probe reads before it stops waiting for the file's other streams, which its demuxer
    /// skips: a sound's parameters come with its first packets. A stream that a brief probe leaves without its parameters or
    /// its start is probed again for as long as usual.
    /// </summary>
    private const double BriefSoundSeconds = 0.1;

    /// <summary>
    /// How many pictures a brief probe reads: more than a decoder needs to show how far it reorders its pictures, which takes
    /// the longest to learn. Only a file whose header names its frame rate is probed briefly, since a rate that the probe
    /// measures depends on how much of the file it read.
    /// </summary>
    private const int BriefPictures = 30;

    /// <summary>The shortest that the libraries probe a stream of these files for by default, in seconds.</summary>
    private const double UsualProbeSeconds = 5;

    /// <summary>A codec list that names no decoder, for the probe to open none for a stream that it does not read.</summary>
    private const string NoDecoder = "none";

    /// <summary>How far before the time a rewind that landed after it searches next, in seconds.</summary>
    private const double FirstStepBackSeconds = 1;

    private void* _format;
    private void* _codec;
    private void* _packet;
    private void* _frame;
    private void* _spare;
    private bool _draining;
    private bool _held;
    private (int Width, int Height) _declared;

    private AvInput(string path) => Path = path;

    public string Path { get; }

    public int StreamIndex { get; private set; }

    public void* Stream { get; private set; }

    public void* Codec => _codec;

    /// <summary>The frame that <see cref="Next"/> decoded last.</summary>
    public void* Frame => _frame;

    /// <summary>
    /// The size of the pictures: the decoder's, or where it would not make a picture as large as the header names, the header's.
    /// </summary>
    public (int Width, int Height) Size => AvLayout.Read<int>(_codec, AvLayout.CodecWidth) is var width and > 0
        ? (width, AvLayout.Read<int>(_codec, AvLayout.CodecHeight))
        : _declared;

    public AvRational TimeBase => AvLayout.Read<AvRational>(Stream, AvLayout.StreamTimeBase);

    /// <summary>The length of the file in seconds, or 0 when it is unknown.</summary>
    public double FileDuration => AvLayout.Read<long>(_format, AvLayout.FormatDuration) is var duration and > 0
        ? (double)duration / AvLayout.MicrosecondsPerSecond
        : 0;

    /// <summary>The first time stamp of the stream, in its time base.</summary>
    public long StartTime => AvLayout.Read<long>(Stream, AvLayout.StreamStartTime) is var start
        && start != NoTimestamp ? start : 0;

    /// <summary>
    /// How many threads a picture decoder has: a few, each its own frame, which gives the same pictures as one thread would, a
    /// few packets later.
    /// </summary>
    public static int PictureThreads => Math.Clamp(Environment.ProcessorCount, 1, MostPictureThreads);

    /// <summary>Opens the best stream of that kind, or gives null when the file has none.</summary>
    /// <param name="threads">The decoder's threads; by default <see cref="PictureThreads"/> for pictures, and one for sound,
    /// whose decoders work frame after frame.</param>
    /// <param name="brief">Whether to probe the stream briefly first, and for as long as usual only where that leaves it
    /// incomplete: the file's other streams, which this input skips, would keep a usual probe reading.</param>
    /// <exception cref="InvalidDataException">The file cannot be read; the message names it.</exception>
    public static AvInput? Open(string path, int mediaType, int? threads = null, bool brief = false) =>
        Open(path, mediaType, threads, null, brief);

    /// <summary>
    /// Opens the best stream of that kind in the same file on a demuxer of its own, or gives null when the file has none. The
    /// demuxer is of the format already found for this input, so the file's content is not recognised twice, and the stream is
    /// probed briefly.
    /// </summary>
    /// <exception cref="InvalidDataException">The file cannot be read; the message names it.</exception>
    public AvInput? OpenBeside(int mediaType) =>
        Open(Path, mediaType, null, AvLayout.Read<nint>(_format, AvLayout.FormatInput).ToPointer(), brief: true);

    private static AvInput? Open(string path, int mediaType, int? threads, void* demuxer = null, bool brief = false)
    {
        var input = new AvInput(path);
        try
        {
            var own = threads ?? (mediaType == MediaVideo ? PictureThreads : 1);
            return input.OpenStream(mediaType, own, demuxer, brief) ? input : Dispose(input);
        }
        catch
        {
            input.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Decodes the next frame into <see cref="Frame"/>. False at the end, once the decoder has given its last frames.
    /// </summary>
    public bool Next()
    {
        if (_held)
        {
            _held = false;
            return true;
        }

        while (true)
        {
            // The decoder empties the frame that it is given even when it has none to give, so the last one is kept apart.
            var received = ReceiveFrame(_codec, _spare);
            if (received == 0)
            {
                var decoded = _spare;
                _spare = _frame;
                _frame = decoded;
                return true;
            }

            if (received != ErrorAgain || _draining)
                return false;

            if (ReadPacket(_format, _packet) < 0)
            {
                // An empty packet makes the decoder give up the frames that it still holds.
                _draining = true;
                SendPacket(_codec, null);
                continue;
            }

            // A damaged packet is left out; the decoder picks up again at the next one.
            if (AvLayout.Read<int>(_packet, AvLayout.PacketStreamIndex) == StreamIndex)
                SendPacket(_codec, _packet);

            UnrefPacket(_packet);
        }
    }

    /// <summary>
    /// Goes back to a frame at or before the time stamp, or to the first of the stream, so that decoding forward reaches it;
    /// the frame that it lands on is the one that <see cref="Next"/> gives next.
    /// </summary>
    /// <remarks>
    /// A demuxer without an index, such as that of a transport stream, searches the file for the time and may land on a key
    /// frame after it, or past the last one: the search then starts further back, twice as far each time, down to the start.
    /// </remarks>
    public void Rewind(long timestamp)
    {
        var (start, target, back) = (StartTime, timestamp, Math.Max(TicksOf(FirstStepBackSeconds), 1));
        while (true)
        {
            Seek(_format, StreamIndex, target, SeekBackward);
            FlushCodec(_codec);
            (_draining, _held) = (false, false);
            if (Next())
            {
                Hold();
                var landed = AvLayout.Read<long>(_frame, AvLayout.FrameBestTimestamp);
                if (landed == NoTimestamp || landed <= timestamp)
                    return;
            }

            if (target <= start)
                return;

            target = back > long.MaxValue / 4 || timestamp - back <= start ? start : timestamp - back;
            back *= 2;
        }
    }

    /// <summary>Makes <see cref="Next"/> give the frame that it decoded last once more.</summary>
    public void Hold() => _held = true;

    private long TicksOf(double seconds) => (long)Math.Ceiling(seconds / TimeBase.Value);

    public void Dispose()
    {
        fixed (void** frame = &_frame)
            FreeFrame(frame);
        fixed (void** spare = &_spare)
            FreeFrame(spare);
        fixed (void** packet = &_packet)
            FreePacket(packet);
        fixed (void** codec = &_codec)
            FreeCodec(codec);
        fixed (void** format = &_format)
            CloseInput(format);
    }

    private static AvInput? Dispose(AvInput input)
    {
        input.Dispose();
        return null;
    }

    /// <param name="demuxer">The demuxer to read the file with, or null for the one that its content names.</param>
    private bool OpenStream(int mediaType, int threads, void* demuxer, bool brief)
    {
        void* decoder = null;
        var (declared, index) = brief ? ProbeBriefly(mediaType, demuxer, &decoder) : (null, -1);
        if (declared is null)
        {
            declared = Probe(mediaType, demuxer, brief: false);
            index = FindBestStream(_format, mediaType, -1, -1, &decoder, 0);
        }

        if (index < 0 || decoder is null)
            return false;

        _declared = index < declared.Length ? declared[index] : default;

        StreamIndex = index;
        Stream = StreamAt(index);
        DiscardOthers();
        _codec = AllocCodec(decoder);
        Check(ParametersToContext(_codec, AvLayout.Read<nint>(Stream, AvLayout.StreamParameters).ToPointer()), "read");

        AvLayout.Write(_codec, AvLayout.CodecThreadCount, threads);
        var limit = Limited(PictureSize.MostPixels);
        try
        {
            Check(OpenCodec(_codec, decoder, &limit), "decode");
        }
        finally
        {
            FreeOptions(&limit);
        }

        _packet = AllocPacket();
        _frame = AllocFrame();
        _spare = AllocFrame();
        return true;
    }

    /// <summary>Opens the file and reads the parameters of its streams of that kind, briefly or for as long as usual.</summary>
    private (int Width, int Height)[] Probe(int mediaType, void* demuxer, bool brief)
    {
        void* options = null;
        try
        {
            // The names come with downloaded content: only local files may be read, never a network address.
            SetOption(&options, "protocol_whitelist", "file", 0);
            SetOption(&options, "format_whitelist", MediaDemuxers, 0);
            fixed (void** format = &_format)
                Check(OpenInput(format, "file:" + System.IO.Path.GetFullPath(Path), demuxer, &options), "open");
        }
        finally
        {
            FreeOptions(&options);
        }

        if (brief && BriefSeconds(mediaType) is var seconds and > 0)
        {
            var microseconds = (long)Math.Ceiling(seconds * AvLayout.MicrosecondsPerSecond);
            SetObjectOption(_format, "analyzeduration", microseconds.ToString(CultureInfo.InvariantCulture), 0);
        }

        return FindStreamsWithin(mediaType, PictureSize.MostPixels);
    }

    /// <summary>How long a brief probe reads the streams of that kind; 0 where the file is probed for as long as usual.</summary>
    private double BriefSeconds(int mediaType)
    {
        if (mediaType != MediaVideo)
            return BriefSoundSeconds;

        var slowest = double.MaxValue;
        var count = AvLayout.Read<int>(_format, AvLayout.FormatStreamCount);
        for (var index = 0; index < count; index++)
        {
            var stream = StreamAt(index);
            var parameters = AvLayout.Read<nint>(stream, AvLayout.StreamParameters).ToPointer();
            if (AvLayout.Read<int>(parameters, AvLayout.ParametersMediaType) == MediaVideo)
            {
                slowest = Math.Min(slowest, AvLayout.Read<AvRational>(stream, AvLayout.StreamAverageFrameRate).Value);
            }
        }

        var seconds = slowest is > 0 and < double.MaxValue ? BriefPictures / slowest : 0;
        return seconds < UsualProbeSeconds ? seconds : 0;
    }

    /// <summary>
    /// Probes the file briefly and finds the best stream of that kind. Null where that leaves the stream incomplete or the
    /// probe failed, which a probe for as long as usual may not; the file is then closed for that probe.
    /// </summary>
    private ((int Width, int Height)[]? Declared, int Index) ProbeBriefly(int mediaType, void* demuxer, void** decoder)
    {
        try
        {
            var declared = Probe(mediaType, demuxer, brief: true);
            var index = FindBestStream(_format, mediaType, -1, -1, decoder, 0);
            if (Complete(index))
                return (declared, index);
        }
        catch (InvalidDataException)
        {
            // The probe for as long as usual tries again, and names the failure if it fails too.
        }

        fixed (void** format = &_format)
            CloseInput(format);
        return (null, -1);
    }

    /// <summary>Whether a brief probe found the stream with its sample format and its start, as a longer one would.</summary>
    private bool Complete(int index)
    {
        if (index < 0)
            return false;

        var stream = StreamAt(index);
        var parameters = AvLayout.Read<nint>(stream, AvLayout.StreamParameters).ToPointer();
        return AvLayout.Read<long>(stream, AvLayout.StreamStartTime) != NoTimestamp
            && AvLayout.Read<int>(parameters, AvLayout.ParametersFormat) >= 0;
    }

    /// <summary>
    /// Reads the parameters of the streams of the input's kind, which may decode a few pictures: their decoders are held to the
    /// picture limit too, so that a file cannot make them allocate a picture of any size that its header names. Gives the sizes
    /// that the header named, which a decoder that refused the picture forgets.
    /// </summary>
    private (int Width, int Height)[] FindStreamsWithin(int mediaType, int mostPixels)
    {
        var count = AvLayout.Read<int>(_format, AvLayout.FormatStreamCount);
        var declared = new (int Width, int Height)[count];
        var options = new nint[Math.Max(count, 1)];
        fixed (nint* perStream = options)
        {
            try
            {
                for (var index = 0; index < count; index++)
                {
                    var parameters = AvLayout.Read<nint>(StreamAt(index), AvLayout.StreamParameters).ToPointer();
                    declared[index] = (AvLayout.Read<int>(parameters, AvLayout.ParametersWidth),
                        AvLayout.Read<int>(parameters, AvLayout.ParametersHeight));

                    perStream[index] = (nint)Limited(mostPixels);

                    // What the header already tells is of another kind is neither read nor decoded by this input's probe, which
                    // then opens no decoder for it either.
                    if (AvLayout.Read<int>(parameters, AvLayout.ParametersMediaType) is var kind and >= 0 && kind != mediaType)
                    {
                        AvLayout.Write(StreamAt(index), AvLayout.StreamDiscard, DiscardAll);
                        SetOption((void**)&perStream[index], "codec_whitelist", NoDecoder, 0);
                    }
                }

                Check(FindStreamInfo(_format, (void**)perStream), "read the streams of");
            }
            finally
            {
                for (var index = 0; index < count; index++)
                    FreeOptions((void**)&perStream[index]);
            }
        }

        return declared;
    }

    /// <summary>Options for a decoder that refuses pictures of more pixels than that, rather than allocating them.</summary>
    private static void* Limited(int mostPixels)
    {
        void* options = null;
        SetOption(&options, "max_pixels", mostPixels.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        return options;
    }

    private void* StreamAt(int index) =>
        AvLayout.Read<nint>(AvLayout.Read<nint>(_format, AvLayout.FormatStreams).ToPointer(), index * sizeof(nint)).ToPointer();

    /// <summary>
    /// Has the demuxer skip the packets of the file's other streams, which this input would only read and throw away: the
    /// pictures' demuxer then never copies the sound, nor the sound's the pictures.
    /// </summary>
    private void DiscardOthers()
    {
        var count = AvLayout.Read<int>(_format, AvLayout.FormatStreamCount);
        for (var index = 0; index < count; index++)
        {
            if (index != StreamIndex)
                AvLayout.Write(StreamAt(index), AvLayout.StreamDiscard, DiscardAll);
        }
    }

    private void Check(int result, string doing)
    {
        if (result < 0)
            throw new InvalidDataException($"Cannot {doing} the video '{Path}': {Describe(result)}.");
    }
}
