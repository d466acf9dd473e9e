using System.Runtime.ExceptionServices;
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
    private double _soundFrom;
    private bool _soundEnded;

    private AvDecoder(AvInput picture, SoundInput sound)
    {
        (_picture, _sound) = (picture, sound.Input);
        _resampler = sound.Resampler;
        _secondsPerTick = picture.TimeBase.Value;
        var codec = picture.Codec;
        var rate = AvLayout.Read<AvRational>(picture.Stream, AvLayout.StreamAverageFrameRate).Value;
        rate = rate > 0 ? rate : DefaultFrameRate;
        var frames = AvLayout.Read<long>(picture.Stream, AvLayout.StreamFrameCount);
        var duration = AvLayout.Read<long>(picture.Stream, AvLayout.StreamDuration);
        if (frames <= 0)
        {
            var seconds = duration != NoTimestamp ? duration * _secondsPerTick : picture.FileDuration;
            frames = (long)Math.Round(seconds * rate);
        }

        Info = new VideoInfo(
            AvLayout.Read<int>(codec, AvLayout.CodecWidth), AvLayout.Read<int>(codec, AvLayout.CodecHeight), rate,
            Math.Max(frames, 0), _sound is not null);
    }

    public VideoInfo Info { get; }

    /// <exception cref="InvalidDataException">The libraries are missing, or the file holds no playable video.</exception>
    public static AvDecoder Open(string path)
    {
        if (AvCheck.Failure is { } failure)
            throw new InvalidDataException($"Cannot play the video '{path}': {failure}");

        if (!File.Exists(path))
            throw new InvalidDataException($"The video '{path}' does not exist.");

        // Checked before any open, which would wait on a pipe for as long as nothing writes to it.
        if (!RegularFile.Is(path))
            throw new InvalidDataException($"The video '{path}' is not a regular file.");

        // The sound opens on a worker while the picture opens here; what it has to say is told once the picture is open, as if
        // the two had opened one after the other.
        var opening = new SoundOpening(path);
        AvInput? picture = null;
        try
        {
            picture = AvInput.Open(path, MediaVideo) ?? throw new InvalidDataException($"The file '{path}' holds no video.");
        }
        finally
        {
            opening.Join();
            if (picture is null)
                opening.Sound.Dispose();
        }

        var sound = opening.Sound;
        try
        {
            if (opening.Failure is { } thrown)
                ExceptionDispatchInfo.Throw(thrown);

            if (sound.Warning is { } warning)
                EngineLog.Warning(warning);

            var decoder = new AvDecoder(picture, sound);
            return decoder.Info is { Width: > 0, Height: > 0 }
                ? decoder
                : throw new InvalidDataException($"The video '{path}' has no picture size.");
        }
        catch
        {
            picture.Dispose();
            sound.Dispose();
            throw;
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
    }

    public int ReadSound(Span<float> samples)
    {
        if (_sound is null || _soundEnded)
            return 0;

        var capacity = samples.Length / AudioMixer.Channels;
        while (true)
        {
            var more = _sound.Next();
            if (!more)
                _soundEnded = true;

            var frame = _sound.Frame;
            var skipped = more ? SamplesBefore(_soundFrom, frame) : 0;
            if (skipped < 0)
                continue;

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
        _sound.Rewind(_sound.StartTime + (long)(seconds / timeBase));
        InitResampler(_resampler);
        (_soundFrom, _soundEnded) = (seconds, false);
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
    /// -1 when all of them do.
    /// </summary>
    private int SamplesBefore(double from, void* frame)
    {
        if (from <= 0)
            return 0;

        var stamp = AvLayout.Read<long>(frame, AvLayout.FrameBestTimestamp);
        if (stamp == NoTimestamp)
            return 0;

        var start = (stamp - _sound!.StartTime) * _sound.TimeBase.Value;
        var rate = AvLayout.Read<int>(_sound.Codec, AvLayout.CodecSampleRate);
        var end = start + (double)AvLayout.Read<int>(frame, AvLayout.FrameSampleCount) / Math.Max(rate, 1);
        if (end <= from)
            return -1;

        _soundFrom = 0;
        return (int)Math.Max(0, Math.Round((from - start) * AudioMixer.SampleRate));
    }

    /// <summary>
    /// The sound of a video with its conversion to the mixer's stereo; or none, with the warning that tells why the picture
    /// plays alone.
    /// </summary>
    private readonly struct SoundInput(AvInput? input, void* resampler, string? warning)
    {
        public AvInput? Input { get; } = input;

        public void* Resampler { get; } = resampler;

        public string? Warning { get; } = warning;

        /// <summary>A sound that cannot be decoded, or whose layout the resampler refuses, leaves the picture alone.</summary>
        public static SoundInput Open(string path)
        {
            AvInput? input;
            try
            {
                input = AvInput.Open(path, MediaAudio);
            }
            catch (InvalidDataException failure)
            {
                return new(null, null, $"{failure.Message} The video plays without sound.");
            }

            if (input is null)
                return default;

            void* resampler = null;
            var result = OpenResampler(input, &resampler);
            if (result >= 0)
                return new(input, resampler, null);

            FreeResampler(&resampler);
            input.Dispose();
            var refusal = $"The sound of the video '{path}' cannot be converted: {Describe(result)}.";
            return new(null, null, $"{refusal} The video plays without sound.");
        }

        public void Dispose()
        {
            var resampler = Resampler;
            FreeResampler(&resampler);
            Input?.Dispose();
        }

        /// <summary>Sets up the conversion to the mixer's stereo; negative where the resampler refuses the sound's layout, such
        /// as one of more channels than it mixes.</summary>
        private static int OpenResampler(AvInput sound, void** resampler)
        {
            var stereo = stackalloc byte[AvLayout.ChannelLayoutSize];
            DefaultChannelLayout(stereo, AudioMixer.Channels);
            var codec = sound.Codec;
            var result = AllocResampler(
                resampler, stereo, Float, AudioMixer.SampleRate, AvLayout.At(codec, AvLayout.CodecChannelLayout),
                AvLayout.Read<int>(codec, AvLayout.CodecSampleFormat), AvLayout.Read<int>(codec, AvLayout.CodecSampleRate), 0,
                null);
            return result >= 0 ? InitResampler(*resampler) : result;
        }
    }

    /// <summary>Opens the sound of a video on a thread of its own.</summary>
    private sealed class SoundOpening
    {
        private readonly Thread _thread;

        public SoundOpening(string path)
        {
            _thread = new Thread(() =>
            {
                try
                {
                    Sound = SoundInput.Open(path);
                }
                catch (Exception failure)
                {
                    Failure = failure;
                }
            })
            {
                IsBackground = true,
                Name = "Video sound opening",
            };
            _thread.Start();
        }

        public SoundInput Sound { get; private set; }

        /// <summary>What the opening threw that it does not report itself.</summary>
        public Exception? Failure { get; private set; }

        public void Join() => _thread.Join();
    }
}
