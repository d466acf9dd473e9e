using System.Runtime.InteropServices;
using static Lumwick.Platform.AvLibraries;

namespace Lumwick.Platform;

/// <summary>
/// The strict peer: the same FFmpeg libraries called straight through the bindings, in this process. It opens the file, decodes
/// its pictures on as many threads as it is told and scales each, bilinear, to RGBA with the bottom row first, as a texture
/// keeps it: the bytes that the player gives.
/// </summary>
/// <remarks>
/// A program that plays a clip with sound opens its sound too, whether or not it plays any of it yet: it finds the sound
/// stream, opens its decoder and sets up a resampler to the format that it mixes in, as the player does when it opens a clip.
/// The peer does the same, on its one demuxer, so that both sides pay for a clip's sound. Like the player's side of the
/// figure, it decodes no sound while timed; only the check hands it the sound to compare.
/// </remarks>
internal static unsafe partial class InProcessPeer
{
    private const int BytesPerPixel = 4;

    /// <summary>Room for the samples that a resampler holds back from one call to the next.</summary>
    private const int SoundSlack = 256;

    /// <summary>Where a channel layout keeps its count of channels.</summary>
    private const int ChannelLayoutCount = 4;

    private static readonly int Rgba = PixelFormat("rgba");
    private static readonly int Float = SampleFormat("flt");

    /// <summary>Decodes every picture into <paramref name="picture"/>, and hands each to <paramref name="seen"/> if given.</summary>
    /// <param name="heard">If given, the sound is decoded too and converted to the mixer's format, which it keeps.</param>
    public static long DecodeAll(
        string clip, byte[] picture, int threads, Action<long, byte[]>? seen = null, HeardSound? heard = null)
    {
        void* format = null;
        void* codec = null;
        void* soundCodec = null;
        void* resampler = null;
        void* packet = null;
        void* frame = null;
        void* scaler = null;
        try
        {
            Check(OpenInput(&format, clip, null, null), "open");
            Check(FindStreamInfo(format, null), "read the streams of");
            void* decoder = null;
            var stream = FindBestStream(format, MediaVideo, -1, -1, &decoder, 0);
            Check(stream, "find the pictures of");
            codec = OpenDecoder(format, stream, decoder, threads);

            void* soundDecoder = null;
            var sound = FindBestStream(format, MediaAudio, -1, -1, &soundDecoder, 0);
            Check(sound, "find the sound of");
            soundCodec = OpenDecoder(format, sound, soundDecoder, threads: null);
            resampler = OpenResampler(soundCodec);
            heard?.Format = ConvertedFormat(resampler);

            packet = AllocPacket();
            frame = AllocFrame();
            var (width, height) = (AvLayout.Read<int>(codec, AvLayout.CodecWidth), AvLayout.Read<int>(codec, AvLayout.CodecHeight));
            var target = new Target(picture, width, height, Rgba, seen);
            long count = 0;

            while (ReadPacket(format, packet) >= 0)
            {
                var index = AvLayout.Read<int>(packet, AvLayout.PacketStreamIndex);
                if (index == stream)
                {
                    SendPacket(codec, packet);
                    count = Receive(codec, frame, &scaler, target, count);
                }
                else if (index == sound && heard is not null)
                {
                    SendPacket(soundCodec, packet);
                    Hear(soundCodec, frame, resampler, heard);
                }

                UnrefPacket(packet);
            }

            if (heard is not null)
            {
                SendPacket(soundCodec, null);
                Hear(soundCodec, frame, resampler, heard);
                Convert(resampler, null, 0, heard);
            }

            SendPacket(codec, null);
            return Receive(codec, frame, &scaler, target, count);
        }
        finally
        {
            FreeScaler(scaler);
            FreeResampler(&resampler);
            FreeFrame(&frame);
            FreePacket(&packet);
            FreeCodec(&soundCodec);
            FreeCodec(&codec);
            CloseInput(&format);
        }
    }

    /// <summary>The format that a resampler converts to, as it reads its options back.</summary>
    private static SoundFormat ConvertedFormat(void* resampler)
    {
        long rate;
        int sampleFormat;
        var layout = stackalloc byte[AvLayout.ChannelLayoutSize];
        Check(GetIntOption(resampler, "out_sample_rate", 0, &rate), "read the sound rate of");
        Check(GetSampleFormatOption(resampler, "out_sample_fmt", 0, &sampleFormat), "read the sample format of");
        Check(GetChannelLayoutOption(resampler, "out_chlayout", 0, layout), "read the channels of");
        var channels = AvLayout.Read<int>(layout, ChannelLayoutCount);
        UninitChannelLayout(layout);
        return new SoundFormat((int)rate, channels, sampleFormat);
    }

    /// <summary>The decoder of a stream, opened on its parameters; on the libraries' own thread count where none is given.</summary>
    private static void* OpenDecoder(void* format, int stream, void* decoder, int? threads)
    {
        var streams = AvLayout.Read<nint>(format, AvLayout.FormatStreams).ToPointer();
        var parameters = AvLayout.Read<nint>(AvLayout.Read<nint>(streams, stream * sizeof(nint)).ToPointer(), AvLayout.StreamParameters);
        var codec = AllocCodec(decoder);
        try
        {
            Check(ParametersToContext(codec, parameters.ToPointer()), "read");
            if (threads is { } count)
                AvLayout.Write(codec, AvLayout.CodecThreadCount, count);

            Check(OpenCodec(codec, decoder, null), "decode");
            return codec;
        }
        catch
        {
            FreeCodec(&codec);
            throw;
        }
    }

    /// <summary>A resampler from the decoder's sound to the mixer's: interleaved stereo floats at its rate.</summary>
    private static void* OpenResampler(void* codec)
    {
        var stereo = stackalloc byte[AvLayout.ChannelLayoutSize];
        DefaultChannelLayout(stereo, AudioMixer.Channels);
        void* resampler = null;
        var result = AllocResampler(
            &resampler, stereo, Float, AudioMixer.SampleRate, AvLayout.At(codec, AvLayout.CodecChannelLayout),
            AvLayout.Read<int>(codec, AvLayout.CodecSampleFormat), AvLayout.Read<int>(codec, AvLayout.CodecSampleRate), 0, null);
        if (result >= 0)
            result = InitResampler(resampler);

        if (result < 0)
        {
            FreeResampler(&resampler);
            Check(result, "convert the sound of");
        }

        return resampler;
    }

    /// <summary>Converts each sound frame that the decoder gives.</summary>
    private static void Hear(void* codec, void* frame, void* resampler, HeardSound heard)
    {
        while (ReceiveFrame(codec, frame) == 0)
        {
            Convert(
                resampler, (byte**)AvLayout.Read<nint>(frame, AvLayout.FrameExtendedPlanes),
                AvLayout.Read<int>(frame, AvLayout.FrameSampleCount), heard);
        }
    }

    /// <summary>Converts samples, or with none gives what the resampler still holds.</summary>
    private static void Convert(void* resampler, byte** input, int count, HeardSound heard)
    {
        var output = new float[(count + SoundSlack) * AudioMixer.Channels * 2];
        int written;
        do
        {
            fixed (float* first = output)
            {
                var planes = (byte*)first;
                written = Resample(resampler, &planes, output.Length / AudioMixer.Channels, input, count);
            }

            if (written > 0)
                heard.Samples.AddRange(output.AsSpan(0, written * AudioMixer.Channels));

            input = null;
            count = 0;
        }
        while (written == output.Length / AudioMixer.Channels);
    }

    /// <summary>Scales each frame that the decoder gives; the count of pictures so far.</summary>
    private static long Receive(void* codec, void* frame, void** scaler, Target target, long count)
    {
        while (ReceiveFrame(codec, frame) == 0)
        {
            var height = AvLayout.Read<int>(frame, AvLayout.FrameHeight);
            *scaler = CachedScaler(
                *scaler, AvLayout.Read<int>(frame, AvLayout.FrameWidth), height, AvLayout.Read<int>(frame, AvLayout.FrameFormat),
                target.Width, target.Height, target.Format, ScaleBilinear, null, null, null);
            fixed (byte* first = target.Picture)
            {
                var stride = target.Width * BytesPerPixel;
                var row = first + (long)(target.Height - 1) * stride;
                stride = -stride;
                ScalePicture(
                    *scaler, (byte**)AvLayout.At(frame, AvLayout.FramePlanes), (int*)AvLayout.At(frame, AvLayout.FrameStrides), 0,
                    height, &row, &stride);
            }

            target.Seen?.Invoke(count, target.Picture);
            count++;
        }

        return count;
    }

    private static void Check(int result, string doing)
    {
        if (result < 0)
            throw new InvalidOperationException($"The peer could not {doing} the clip: {Describe(result)}.");
    }

    [LibraryImport(UtilLibrary, EntryPoint = "av_opt_get_int", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int GetIntOption(void* target, string name, int flags, long* value);

    [LibraryImport(UtilLibrary, EntryPoint = "av_opt_get_sample_fmt", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int GetSampleFormatOption(void* target, string name, int flags, int* value);

    [LibraryImport(UtilLibrary, EntryPoint = "av_opt_get_chlayout", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int GetChannelLayoutOption(void* target, string name, int flags, void* layout);

    [LibraryImport(UtilLibrary, EntryPoint = "av_channel_layout_uninit")]
    private static partial void UninitChannelLayout(void* layout);

    /// <summary>Where the pictures go: the buffer, its size and format, and who sees each.</summary>
    private sealed record Target(byte[] Picture, int Width, int Height, int Format, Action<long, byte[]>? Seen);
}

/// <summary>What the peer made of a clip's sound: the format that it converted to and the samples.</summary>
internal sealed class HeardSound
{
    public SoundFormat Format { get; set; }

    public List<float> Samples { get; } = [];
}

/// <summary>A sound's rate, channels and sample format, as the libraries number it.</summary>
internal readonly record struct SoundFormat(int Rate, int Channels, int SampleFormat);
