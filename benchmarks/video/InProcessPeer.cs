using static Lumwick.Platform.AvLibraries;

namespace Lumwick.Platform;

/// <summary>
/// The strict peer: the same FFmpeg libraries called straight through the bindings, in this process. It opens the file, decodes
/// its pictures on as many threads as it is told and scales each, bilinear, to RGBA with the bottom row first, as a texture
/// keeps it: the bytes that the player gives.
/// </summary>
internal static unsafe class InProcessPeer
{
    private const int BytesPerPixel = 4;

    /// <summary>Decodes every picture into <paramref name="picture"/>, and hands each to <paramref name="seen"/> if given.</summary>
    public static long DecodeAll(string clip, byte[] picture, int threads, Action<long, byte[]>? seen = null)
    {
        void* format = null;
        void* codec = null;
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
            var streams = AvLayout.Read<nint>(format, AvLayout.FormatStreams).ToPointer();
            var parameters = AvLayout.Read<nint>(AvLayout.Read<nint>(streams, stream * sizeof(nint)).ToPointer(), AvLayout.StreamParameters);
            codec = AllocCodec(decoder);
            Check(ParametersToContext(codec, parameters.ToPointer()), "read");
            AvLayout.Write(codec, AvLayout.CodecThreadCount, threads);
            Check(OpenCodec(codec, decoder, null), "decode");
            packet = AllocPacket();
            frame = AllocFrame();
            var (width, height) = (AvLayout.Read<int>(codec, AvLayout.CodecWidth), AvLayout.Read<int>(codec, AvLayout.CodecHeight));
            var rgba = PixelFormat("rgba");
            var target = new Target(picture, width, height, rgba, seen);
            long count = 0;

            while (ReadPacket(format, packet) >= 0)
            {
                if (AvLayout.Read<int>(packet, AvLayout.PacketStreamIndex) == stream)
                {
                    SendPacket(codec, packet);
                    count = Receive(codec, frame, &scaler, target, count);
                }

                UnrefPacket(packet);
            }

            SendPacket(codec, null);
            return Receive(codec, frame, &scaler, target, count);
        }
        finally
        {
            FreeScaler(scaler);
            FreeFrame(&frame);
            FreePacket(&packet);
            FreeCodec(&codec);
            CloseInput(&format);
        }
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

    /// <summary>Where the pictures go: the buffer, its size and format, and who sees each.</summary>
    private sealed record Target(byte[] Picture, int Width, int Height, int Format, Action<long, byte[]>? Seen);
}
