/*
 * Turns the bytes of a sound file into 16-bit samples, with a given format taking precedence over
 * recognition by the leading bytes. WAV goes to its own parser, while Vorbis and MP3 go through
 * library readers that share one read loop. Failures surface as exceptions, which AudioClip.Decode
 * wraps with the name of the sound.
 */
using NLayer;
using NVorbis;

namespace Lumwick.Platform;

/// <summary>The encoding of a sound file.</summary>
public enum AudioFormat
{
    Unknown,
    Wav,
    OggVorbis,
    Mp3,
}

/// <summary>Recognises and decodes sound files.</summary>
internal static class SoundFile
{
    private const int FramesPerRead = 4608;
    private const byte MpegSyncBits = 0xE0;

    public static PcmSound Decode(byte[] file, AudioFormat format) =>
        (format == AudioFormat.Unknown ? Recognise(file) : format) switch
        {
            AudioFormat.Wav => WavFile.Decode(file),
            AudioFormat.OggVorbis => DecodeVorbis(file),
            AudioFormat.Mp3 => DecodeMp3(file),
            _ => throw new InvalidDataException("It is not a WAV, Ogg Vorbis or MP3 file."),
        };

    /// <summary>
    /// An MP3 without an ID3 tag is known by its frame sync, eleven set bits: 0xFF 0xFB passes,
    /// since 0xFB is at least 0xE0.
    /// </summary>
    private static AudioFormat Recognise(ReadOnlySpan<byte> file) => file switch
    {
        _ when file.StartsWith("RIFF"u8) => AudioFormat.Wav,
        _ when file.StartsWith("OggS"u8) => AudioFormat.OggVorbis,
        _ when file.StartsWith("ID3"u8) => AudioFormat.Mp3,
        [byte.MaxValue, >= MpegSyncBits, ..] => AudioFormat.Mp3,
        _ => AudioFormat.Unknown,
    };

    private static PcmSound DecodeVorbis(byte[] file)
    {
        using var reader = new VorbisReader(new MemoryStream(file));
        return ReadAll(reader.Channels, reader.SampleRate, reader.ReadSamples);
    }

    private static PcmSound DecodeMp3(byte[] file)
    {
        using var reader = new MpegFile(new MemoryStream(file));
        return ReadAll(reader.Channels, reader.SampleRate, reader.ReadSamples);
    }

    private static PcmSound ReadAll(int channels, int sampleRate, Func<float[], int, int, int> read)
    {
        var builder = new PcmBuilder(channels, sampleRate);
        var buffer = new float[FramesPerRead * channels];
        // The count is in floats over all channels, not in frames, and 0 ends the sound. Only the
        // filled part is appended, as the buffer still holds older samples behind it.
        while (read(buffer, 0, buffer.Length) is > 0 and var count)
            builder.Append(buffer.AsSpan(0, count));

        var sound = builder.Build();
        return sound.FrameCount > 0 ? sound : throw new InvalidDataException("It holds no samples.");
    }
}
