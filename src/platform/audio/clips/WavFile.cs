/*
 * Parses a WAV file held in memory into 16-bit samples. Decode checks the header, finds the format
 * chunk, picks a sample reader from its encoding and bit depth, then runs that reader over the
 * data chunk. Chunks are looked up by id from the start of the file each time, so their order does
 * not matter. Whatever cannot be read ends in an InvalidDataException.
 */
using static System.Buffers.Binary.BinaryPrimitives;

namespace Lumwick.Platform;

/// <summary>Reads WAV files of 8, 16, 24 or 32-bit integer samples, or of 32-bit floats.</summary>
internal static class WavFile
{
    private const int RiffHeaderSize = 12;
    private const int ChunkHeaderSize = 8;
    private const int FormatChunkSize = 16;
    private const int SubFormatOffset = 24;

    /// <summary>Up to the encoding proper, the first field of the sub-format.</summary>
    private const int ExtensibleFormatChunkSize = SubFormatOffset + sizeof(ushort);

    private const ushort IntegerEncoding = 1;
    private const ushort FloatEncoding = 3;
    private const ushort ExtensibleEncoding = 0xFFFE;

    private delegate float SampleReader(ReadOnlySpan<byte> bytes);

    public static PcmSound Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < RiffHeaderSize || !file.StartsWith("RIFF"u8) || !file[ChunkHeaderSize..].StartsWith("WAVE"u8))
            throw new InvalidDataException("It has no WAV header.");

        var format = FindChunk(file, "fmt "u8);
        // A chunk too short for even the encoding counts as 0 here, so that the length check below
        // rejects it.
        var encoding = format.Length >= sizeof(ushort) ? ReadUInt16LittleEndian(format) : default;
        if (format.Length < (encoding == ExtensibleEncoding ? ExtensibleFormatChunkSize : FormatChunkSize))
            throw new InvalidDataException("Its format chunk is cut short.");

        var channels = ReadUInt16LittleEndian(format[2..]);
        var sampleRate = ReadInt32LittleEndian(format[4..]);
        var bits = ReadUInt16LittleEndian(format[14..]);
        if (encoding == ExtensibleEncoding)
            encoding = ReadUInt16LittleEndian(format[SubFormatOffset..]);

        if (channels == 0 || sampleRate <= 0)
            throw new InvalidDataException($"Its format chunk gives {channels} channels at {sampleRate} Hz.");

        // This must come before the division below: it throws for unsupported bit depths, so size
        // is 1 to 4 and never 0.
        var read = ReaderOf(encoding, bits);
        var size = bits / 8;
        // The chunk is cut to what the file holds, so a size that lies cannot make the sound larger than the file.
        var data = FindChunk(file, "data"u8);
        // Rounds down to whole frames: 10 bytes of 16-bit stereo give 2 frames, and the last 2
        // bytes are dropped.
        var frames = data.Length / (size * channels);
        var builder = new PcmBuilder(channels, sampleRate, frames);
        for (var at = 0; at < frames * channels * size; at += size)
            builder.Append(read(data[at..]));

        return builder.Build();
    }

    private static ReadOnlySpan<byte> FindChunk(ReadOnlySpan<byte> file, ReadOnlySpan<byte> id)
    {
        var rest = file[RiffHeaderSize..];
        while (rest.Length >= ChunkHeaderSize)
        {
            // Recorders that write as they go leave a size that is too large.
            var body = rest[ChunkHeaderSize..];
            var size = (int)Math.Min(ReadUInt32LittleEndian(rest[id.Length..]), body.Length);
            if (rest.StartsWith(id))
                return body[..size];

            // Chunks are padded to an even length, so one of 5 bytes is followed by the next after
            // 6. The limit covers a last chunk whose padding is absent.
            rest = body[Math.Min(size + size % 2, body.Length)..];
        }

        throw new InvalidDataException($"It has no '{System.Text.Encoding.ASCII.GetString(id)}' chunk.");
    }

    /// <summary>
    /// 8-bit samples are unsigned with silence at 128, so 0 becomes -1. Wider integers keep only
    /// their top 16 bits, all that PcmSound stores: at 24 bits the offset is 3 - 2 = 1, which skips
    /// the lowest byte.
    /// </summary>
    private static SampleReader ReaderOf(ushort encoding, int bits) => (encoding, bits) switch
    {
        (IntegerEncoding, 8) => bytes => (bytes[0] - 128) / 128f,
        (IntegerEncoding, 16 or 24 or 32) =>
            bytes => ReadInt16LittleEndian(bytes[(bits / 8 - sizeof(short))..]) / PcmSound.FullScale,
        (FloatEncoding, 32) => ReadSingleLittleEndian,
        _ => throw new InvalidDataException($"Encoding {encoding} with {bits} bits a sample is not supported."),
    };
}
