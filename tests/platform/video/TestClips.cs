using System.Buffers.Binary;
using System.Globalization;

namespace Lumwick.Platform.Tests;

/// <summary>
/// Clips made by the ffmpeg command, once a run. Each frame's red and green tell its index, in steps wide enough to survive the
/// colour conversion; the sound is a 440 Hz tone.
/// </summary>
public static class TestClips
{
    public const int Width = 64;
    public const int Height = 48;
    public const int FrameRate = 24;
    public const int Frames = 48;
    public const double Tone = 440;

    private const int Step = 32;
    private const int FramesPerRow = 8;

    private static readonly Lazy<string> Folder = new(() => Directory.CreateTempSubdirectory("orvu-clips-").FullName);
    private static readonly Lazy<string> QuartersClip = new(MakeQuarters);
    private static readonly Lazy<string> ManyChannelsClip = new(MakeManyChannels);
    private static readonly Lazy<string> CountingClip = new(() => Make("counting.mp4", Width, Height, Frames / (double)FrameRate));

    /// <summary>A 2 s clip whose tone has 66 channels, more than the resampler mixes.</summary>
    public static string ManyChannels => ManyChannelsClip.Value;

    /// <summary>A 1 s clip whose top left quarter is red and top right green over a blue lower half, to tell which way is up.</summary>
    public static string Quarters => QuartersClip.Value;

    /// <summary>A 2 s clip at 24 frames a second whose frames show their index, with a tone.</summary>
    public static string Counting => CountingClip.Value;

    /// <summary>The colour of a frame of <see cref="Counting"/>.</summary>
    public static Color ColorOf(long frame) =>
        new Color32((byte)(frame % FramesPerRow * Step + Step / 2), (byte)(frame / FramesPerRow * Step + Step / 2), 64, 255);

    /// <summary>The index of the frame whose colour a pixel has.</summary>
    public static long FrameOf(Color pixel)
    {
        Color32 color = pixel;
        return (long)Math.Round((color.r - Step / 2) / (double)Step) + FramesPerRow * (long)Math.Round((color.g - Step / 2) / (double)Step);
    }

    /// <summary>A clip of that size and length that counts its frames; the file is made once.</summary>
    public static string Make(string name, int width, int height, double seconds, bool sound = true)
        => Make(name, width, height, seconds, sound ? "aac" : null, ["-c:v", "libx264", "-qp", "0"]);

    /// <summary>A counting clip in another container: the file's extension and the codecs choose it.</summary>
    /// <param name="soundLate">How many seconds after the first picture the sound's first sample is stamped.</param>
    public static string Make(
        string name, int width, int height, double seconds, string? soundCodec, string[] pictureCodec, double soundLate = 0)
    {
        var path = Path.Combine(Folder.Value, name);
        if (File.Exists(path))
            return path;

        var picture = $"color=black:s={width}x{height}:r={FrameRate}:d={seconds},format=rgb24,"
            + $"geq=r='mod(N,{FramesPerRow})*{Step}+{Step / 2}':g='floor(N/{FramesPerRow})*{Step}+{Step / 2}':b=64";
        List<string> arguments = ["-f", "lavfi", "-i", picture];
        if (soundCodec is not null)
        {
            if (soundLate != 0)
                arguments.AddRange(["-itsoffset", soundLate.ToString(CultureInfo.InvariantCulture)]);

            arguments.AddRange(["-f", "lavfi", "-i", $"sine=frequency={Tone}:sample_rate=44100:duration={seconds}", "-c:a", soundCodec]);
        }

        arguments.AddRange([.. pictureCodec, "-pix_fmt", "yuv420p", "-g", "12", "-shortest", path]);
        Ffmpeg.Run(arguments);
        return path;
    }

    /// <summary>
    /// A short clip that the ffmpeg command makes as it stands, such as one too large for the player; the arguments follow the
    /// picture's source, whose size they are given.
    /// </summary>
    public static string Plain(string name, int width, int height, params string[] arguments)
    {
        var path = Path.Combine(Folder.Value, name);
        if (!File.Exists(path))
            Ffmpeg.Run(["-f", "lavfi", "-i", $"color=red:s={width}x{height}:r={FrameRate}:d=0.125", .. arguments, path]);

        return path;
    }

    /// <summary>
    /// A clip of two raw pictures of 124x46 in an AVI or a MOV file whose header claims another size, as a crafted file would:
    /// every place where either container keeps the size says the new one.
    /// </summary>
    public static string ClaimingSize(string extension, int width, int height)
    {
        const int madeWidth = 124;
        const int madeHeight = 46;
        var made = Plain($"raw-{madeWidth}x{madeHeight}{extension}", madeWidth, madeHeight, "-frames:v", "2", "-c:v", "rawvideo", "-pix_fmt", "bgr24");
        var bytes = File.ReadAllBytes(made);
        Span<byte> from = stackalloc byte[8];
        Span<byte> to = stackalloc byte[8];
        if (extension == ".avi")
        {
            // The main header and the stream's picture header: 32-bit sizes, little-endian, the picture's height negative for
            // rows kept from the top.
            foreach (var sign in (ReadOnlySpan<int>)[1, -1])
            {
                Pair(from, madeWidth, sign * madeHeight, BinaryPrimitives.WriteInt32LittleEndian);
                Pair(to, width, sign * height, BinaryPrimitives.WriteInt32LittleEndian);
                Replace(bytes, from, to);
            }
        }
        else
        {
            // The sample description's 16-bit sizes and the track header's 16.16 ones, big-endian.
            Pair(from[..4], madeWidth, madeHeight, (span, value) => BinaryPrimitives.WriteUInt16BigEndian(span, (ushort)value));
            Pair(to[..4], width, height, (span, value) => BinaryPrimitives.WriteUInt16BigEndian(span, (ushort)value));
            Replace(bytes, from[..4], to[..4]);
            Pair(from, madeWidth << 16, madeHeight << 16, BinaryPrimitives.WriteInt32BigEndian);
            Pair(to, width << 16, height << 16, BinaryPrimitives.WriteInt32BigEndian);
            Replace(bytes, from, to);
        }

        var path = Path.Combine(Folder.Value, $"claims-{width}x{height}{extension}");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static void Pair(Span<byte> into, int first, int second, Action<Span<byte>, int> write)
    {
        var half = into.Length / 2;
        write(into[..half], first);
        write(into[half..], second);
    }

    private static void Replace(byte[] bytes, ReadOnlySpan<byte> from, ReadOnlySpan<byte> to)
    {
        var (at, found) = (0, 0);
        while (bytes.AsSpan(at).IndexOf(from) is var next and >= 0)
        {
            to.CopyTo(bytes.AsSpan(at + next));
            (at, found) = (at + next + from.Length, found + 1);
        }

        if (found == 0)
            throw new InvalidOperationException("The made clip does not hold its size where the header keeps it.");
    }

    private static string MakeManyChannels()
    {
        // No filter makes more than 64 channels, so the sound is written by hand: 16-bit samples in a wave file.
        const int channels = 66;
        const int rate = 8000;
        var sound = Path.Combine(Folder.Value, "many-channels.wav");
        using (var writer = new BinaryWriter(File.Create(sound)))
        {
            var samples = rate * 2;
            var bytes = samples * channels * sizeof(short);
            writer.Write("RIFF"u8);
            writer.Write(36 + bytes);
            writer.Write("WAVEfmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)channels);
            writer.Write(rate);
            writer.Write(rate * channels * sizeof(short));
            writer.Write((short)(channels * sizeof(short)));
            writer.Write((short)16);
            writer.Write("data"u8);
            writer.Write(bytes);
            for (var i = 0; i < samples; i++)
            {
                var value = (short)(8000 * Math.Sin(2 * Math.PI * Tone * i / rate));
                for (var channel = 0; channel < channels; channel++)
                    writer.Write(value);
            }
        }

        var path = Path.Combine(Folder.Value, "many-channels.mkv");
        Ffmpeg.Run([
            "-f", "lavfi", "-i", $"color=black:s={Width}x{Height}:r={FrameRate}:d=2", "-i", sound,
            "-map", "0:v", "-map", "1:a", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "copy", path]);
        return path;
    }

    private static string MakeQuarters()
    {
        var path = Path.Combine(Folder.Value, "quarters.mp4");
        var picture = $"color=blue:s={Width}x{Height}:r={FrameRate}:d=1,"
            + $"drawbox=x=0:y=0:w={Width / 2}:h={Height / 2}:c=red:t=fill,drawbox=x={Width / 2}:y=0:w={Width / 2}:h={Height / 2}:c=lime:t=fill";
        Ffmpeg.Run(["-f", "lavfi", "-i", picture, "-c:v", "libx264", "-qp", "0", "-pix_fmt", "yuv420p", path]);
        return path;
    }
}
