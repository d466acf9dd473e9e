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
    public static string Make(string name, int width, int height, double seconds, string? soundCodec, string[] pictureCodec)
    {
        var path = Path.Combine(Folder.Value, name);
        if (File.Exists(path))
            return path;

        var picture = $"color=black:s={width}x{height}:r={FrameRate}:d={seconds},format=rgb24,"
            + $"geq=r='mod(N,{FramesPerRow})*{Step}+{Step / 2}':g='floor(N/{FramesPerRow})*{Step}+{Step / 2}':b=64";
        List<string> arguments = ["-f", "lavfi", "-i", picture];
        if (soundCodec is not null)
            arguments.AddRange(["-f", "lavfi", "-i", $"sine=frequency={Tone}:sample_rate=44100:duration={seconds}", "-c:a", soundCodec]);

        arguments.AddRange([.. pictureCodec, "-pix_fmt", "yuv420p", "-g", "12", "-shortest", path]);
        Ffmpeg.Run(arguments);
        return path;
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
