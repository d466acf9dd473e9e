using System.Text;

namespace JQV.Impl.Downloads;

/// <summary>Where a part lies in the whole file, the version it belongs to, and the size of its file's header.</summary>
internal sealed record MFSPartData(long Start, long Length, string? ETag, int HeadSize);

/// <summary>Reads and writes a part file's header: signature, start, length, and the validator after its byte count.</summary>
internal static class MFSPartHelper
{
    public const int HEAD_SIZE_CONST = 20;

    private static ReadOnlySpan<byte> Signature => "JDL"u8;

    /// <summary>Leaves the stream at the start of the content.</summary>
    public static MFSPartData ReadHeader(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead || !stream.CanSeek || stream.Length < Signature.Length)
            throw new NotSupportedException("无法读取目标Stream");

        stream.Position = 0;
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (!Signature.SequenceEqual(reader.ReadBytes(Signature.Length)))
            throw new NotSupportedException("目标Stream不受支持");

        var start = reader.ReadInt64();
        var length = reader.ReadInt64();
        var eTag = new byte[reader.ReadByte()];
        stream.ReadExactly(eTag);
        return new MFSPartData(start, length, eTag.Length == 0 ? null : Encoding.UTF8.GetString(eTag), (int)stream.Position);
    }

    /// <summary>Gives the part with the size of the header that was written.</summary>
    public static MFSPartData WriteHeader(Stream stream, MFSPartData data)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanWrite || !stream.CanSeek)
            throw new NotSupportedException("无法写入目标Stream");
        if (stream.Length > 0)
            throw new NotSupportedException("目标Stream已经有内容了，不支持重新写入头部信息");

        var eTag = Encoding.UTF8.GetBytes(data.ETag ?? "");
        if (eTag.Length > byte.MaxValue)
            throw new NotSupportedException("ETag转化成UTF8字节数组的字符串长度大于最大值255");

        stream.Position = 0;
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(Signature);
        writer.Write(data.Start);
        writer.Write(data.Length);
        writer.Write((byte)eTag.Length);
        writer.Write(eTag);
        return data with { HeadSize = HEAD_SIZE_CONST + eTag.Length };
    }
}
