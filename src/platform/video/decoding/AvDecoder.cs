using static Lumwick.Platform.AvLibraries;

namespace Lumwick.Platform;

/// <summary>Decodes a video file through the system's FFmpeg libraries: pictures to RGBA, sound to the mixer's stereo.</summary>
internal sealed unsafe class AvDecoder : IVideoDecoder
{
    /// <summary>What a stream that declares no frame rate is taken to have.</summary>
    private const double DefaultFrameRate = 25;

    private const int BytesPerPixel = 4;

    private static readonly int Rgba = PixelFormat("rgba");
    private static readonly int Float = SampleFormat("flt");

    private readonly AvInput _picture;
    private readonly AvInput? _sound;
    private readonly double _secondsPerTick;
    private void* _scaler;
    private void* _resampler;
    private long _lastIndex = -1;
    private readonly long _soundOrigin;
    private readonly bool _soundLate;
    private double _soundFrom;
    private bool _soundPlaced;
    private long _silenceDue;
    private bool _soundEnded;

    internal AvDecoder(AvInput picture, AvInput? sound)
    {
        if (sound is not null && !OpenResampler(sound))
        {
            sound.Dispose();
            sound = null;
        }

        (_picture, _sound) = (picture, sound);
        _secondsPerTick = picture.TimeBase.Value;
        if (sound is not null)
        {
            // Sound stamped after the first picture is placed on the pictures' time, with silence before it. Sound that starts
            // with or before them is counted from its own first sample.
            var pictureStart = (long)Math.Round(picture.StartTime * _secondsPerTick / sound.TimeBase.Value);
            _soundLate = sound.StartTime > pictureStart;
            _soundOrigin = Math.Min(sound.StartTime, pictureStart);
        }

        var rate = AvLayout.Read<AvRational>(picture.Stream, AvLayout.StreamAverageFrameRate).Value;
        rate = rate > 0 ? rate : DefaultFrameRate;
        var frames = AvLayout.Read<long>(picture.Stream, AvLayout.StreamFrameCount);
        var duration = AvLayout.Read<long>(picture.Stream, AvLayout.StreamDuration);
        if (frames <= 0)
        {
            var seconds = duration != NoTimestamp ? duration * _secondsPerTick : picture.FileDuration;
            frames = (long)Math.Round(seconds * rate);
        }

        Info = new VideoInfo(picture.Size.Width, picture.Size.Height, rate, Math.Max(frames, 0), sound is not null);
    }

    public VideoInfo Info { get; }

    /// <param name="pictureThreads">The picture decoder's threads, where not the player's own count.</param>
    /// <exception cref="InvalidDataException">The libraries are missing, or the file holds no playable video.</exception>
    public static AvDecoder Open(string path, int? pictureThreads = null)
    {
        if (AvCheck.Failure is { } failure)
            throw new InvalidDataException($"Cannot play the video '{path}': {failure}");

        if (!File.Exists(path))
            throw new InvalidDataException($"The video '{path}' does not exist.");

        // Checked before any open, which would wait on a pipe for as long as nothing writes to it.
        if (!RegularFile.Is(path))
            throw new InvalidDataException($"The video '{path}' is not a regular file.");

        var picture = AvInput.Open(path, MediaVideo, pictureThreads, brief: true)
            ?? throw new InvalidDataException($"The file '{path}' holds no video.");
        AvInput? sound = null;
        try
        {
            if (PictureSize.Refusal(path, picture.Size.Width, picture.Size.Height) is { } refusal)
                throw new InvalidDataException(refusal);

            sound = OpenSound(picture);
            return new AvDecoder(picture, sound);
        }
        catch
        {
            picture.Dispose();
            sound?.Dispose();
            throw;
        }
    }

    /// <summary>A sound that cannot be decoded leaves the picture to play alone.</summary>
    private static AvInput? OpenSound(AvInput picture)
    {
        try
        {
            return picture.OpenBeside(MediaAudio);
        }
        catch (InvalidDataException failure)
        {
            EngineLog.Warning($"{failure.Message} The video plays without sound.");
            return null;
        }
    }

    public bool NextFrame(out long index)
    {
        if (!_picture.Next())
        {
            index = _lastIndex;
            return false;
        }

        var stamp = AvLayout.Read<long>(_picture.Frame, AvLayout.FrameBestTimestamp);
        index = stamp == NoTimestamp
            ? _lastIndex + 1
            : (long)Math.Round((stamp - _picture.StartTime) * _secondsPerTick * Info.FrameRate);
        _lastIndex = index;
        return true;
    }

    public void ConvertFrame(Span<Color32> pixels)
    {
        var frame = _picture.Frame;
        var (width, height) = (AvLayout.Read<int>(frame, AvLayout.FrameWidth), AvLayout.Read<int>(frame, AvLayout.FrameHeight));
        ArgumentOutOfRangeException.ThrowIfLessThan(pixels.Length, Info.Width * Info.Height, nameof(pixels));
        _scaler = CachedScaler(
            _scaler, width, height, AvLayout.Read<int>(frame, AvLayout.FrameFormat), Info.Width, Info.Height, Rgba,
            ScaleBilinear, null, null, null);
        if (_scaler is null)
            throw new InvalidDataException($"The pictures of the video '{_picture.Path}' cannot be converted.");

        fixed (Color32* first = pixels)
        {
            // The scaler writes from the top row down; a texture keeps the bottom row first.
            var stride = Info.Width * BytesPerPixel;
            var lastRow = (byte*)first + (long)(Info.Height - 1) * stride;
            var toStride = -stride;
            ScalePicture(
                _scaler, (byte**)AvLayout.At(frame, AvLayout.FramePlanes), (int*)AvLayout.At(frame, AvLayout.FrameStrides), 0,
                height, &lastRow, &toStride);
        }
    }

    public void Rewind(long frame)
    {
        _picture.Rewind(_picture.StartTime + (long)Math.Round(frame / Info.FrameRate / _secondsPerTick));
        _lastIndex = frame - 1;

        // The key frame that it lands on may come well before the one asked for: those between are decoded and left out. A
        // file that ends before it holds its last picture.
        var decoded = false;
        while (NextFrame(out var index))
        {
            decoded = true;
            if (index >= frame)
                break;
        }

        if (decoded)
        {
            _picture.Hold();
            _lastIndex--;
        }
    }

    public int ReadSound(Span<float> samples)
    {
        if (_sound is null || _soundEnded)
            return 0;

        var capacity = samples.Length / AudioMixer.Channels;
        if (_silenceDue > 0)
            return Silence(samples, capacity);

        while (true)
        {
            var more = _sound.Next();
            if (!more)
                _soundEnded = true;

            var frame = _sound.Frame;
            var skipped = more ? SamplesBefore(_soundFrom, frame) : 0;
            if (skipped < 0)
                continue;

            if (_silenceDue > 0)
            {
                _sound.Hold();
                return Silence(samples, capacity);
            }

            var input = more ? (byte**)AvLayout.Read<nint>(frame, AvLayout.FrameExtendedPlanes) : null;
            var count = more ? AvLayout.Read<int>(frame, AvLayout.FrameSampleCount) : 0;
            int written;
            fixed (float* output = samples)
            {
                var planes = (byte*)output;
                written = Resample(_resampler, &planes, capacity, input, count);
            }

            written = Math.Max(written, 0);
            skipped = Math.Min(skipped, written);
            if (skipped > 0)
                samples[(skipped * AudioMixer.Channels)..(written * AudioMixer.Channels)].CopyTo(samples);

            if (written - skipped > 0 || _soundEnded)
                return (written - skipped) * AudioMixer.Channels;
        }
    }

    public void RewindSound(double seconds)
    {
        if (_sound is null)
            return;

        var timeBase = _sound.TimeBase.Value;
        _sound.Rewind(_soundOrigin + (long)(seconds / timeBase));
        InitResampler(_resampler);
        (_soundFrom, _soundPlaced, _silenceDue, _soundEnded) = (seconds, false, 0, false);
    }

    public void Dispose()
    {
        FreeScaler(_scaler);
        _scaler = null;
        fixed (void** resampler = &_resampler)
            FreeResampler(resampler);
        _picture.Dispose();
        _sound?.Dispose();
    }

    /// <summary>
    /// How many of a decoded sound frame's samples, at the mixer's rate, come before the time from which sound is wanted;
    /// -1 when all of them do. The first frame at or after that time is placed there: where a late sound's frame starts
    /// after it, the silence between is made due.
    /// </summary>
    private int SamplesBefore(double from, void* frame)
    {
        if (_soundPlaced || (from <= 0 && !_soundLate))
            return 0;

        var stamp = AvLayout.Read<long>(frame, AvLayout.FrameBestTimestamp);
        if (stamp == NoTimestamp)
            return 0;

        var start = (stamp - _soundOrigin) * _sound!.TimeBase.Value;
        var rate = AvLayout.Read<int>(_sound.Codec, AvLayout.CodecSampleRate);
        var end = start + (double)AvLayout.Read<int>(frame, AvLayout.FrameSampleCount) / Math.Max(rate, 1);
        if (end <= from)
            return -1;

        _soundPlaced = true;
        if (_soundLate && start > from)
            _silenceDue = (long)Math.Round((start - from) * AudioMixer.SampleRate);

        return (int)Math.Max(0, Math.Round((from - start) * AudioMixer.SampleRate));
    }

    /// <summary>Hands out as much of the due silence as fits.</summary>
    private int Silence(Span<float> samples, int capacity)
    {
        var count = (int)Math.Min(_silenceDue, capacity);
        samples[..(count * AudioMixer.Channels)].Clear();
        _silenceDue -= count;
        return count * AudioMixer.Channels;
    }

    /// <summary>
    /// Sets up the conversion to the mixer's stereo. False, with a warning, where the resampler refuses the
    /// sound's layout, such as one of more channels than it mixes: the picture then plays without sound.
    /// </summary>
    private bool OpenResampler(AvInput sound)
    {
        var stereo = stackalloc byte[AvLayout.ChannelLayoutSize];
        DefaultChannelLayout(stereo, AudioMixer.Channels);
        var codec = sound.Codec;
        fixed (void** resampler = &_resampler)
        {
            var result = AllocResampler(
                resampler, stereo, Float, AudioMixer.SampleRate, AvLayout.At(codec, AvLayout.CodecChannelLayout),
                AvLayout.Read<int>(codec, AvLayout.CodecSampleFormat), AvLayout.Read<int>(codec, AvLayout.CodecSampleRate), 0,
                    null);
            if (result >= 0)
                result = InitResampler(_resampler);

            if (result >= 0)
                return true;

            EngineLog.Warning(
                $"The sound of the video '{sound.Path}' cannot be converted: {Describe(result)}. The video plays without sound.");
            FreeResampler(resampler);
            return false;
        }
    }
}
