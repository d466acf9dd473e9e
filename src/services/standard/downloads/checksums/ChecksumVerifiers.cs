using System.Security.Cryptography;

namespace JQV.Impl.Downloads;

internal abstract class ChecksumVerifier : IChecksumVerifier
{
    public void Write(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(offset, buffer.Length);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length);
        Append(buffer.AsSpan(offset, count));
    }

    public abstract string GetResult();

    protected abstract void Append(ReadOnlySpan<byte> bytes);
}

/// <summary>Gives a digest in lower-case hexadecimal, and then starts over.</summary>
internal abstract class DigestVerifier(HashAlgorithmName algorithm) : ChecksumVerifier
{
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(algorithm);

    public override string GetResult() => Convert.ToHexStringLower(_hash.GetHashAndReset());

    protected override void Append(ReadOnlySpan<byte> bytes) => _hash.AppendData(bytes);
}

internal sealed class ChecksumVerifierMD5() : DigestVerifier(HashAlgorithmName.MD5);

internal sealed class ChecksumVerifierSHA1() : DigestVerifier(HashAlgorithmName.SHA1);

/// <summary>Gives the running value without leading zeros, as the servers publish it.</summary>
internal sealed class ChecksumVerifierCRC32 : ChecksumVerifier
{
    private uint _crc = CRC32.INIT_VAL;

    public override string GetResult() => $"{_crc:x}";

    protected override void Append(ReadOnlySpan<byte> bytes) => _crc = CRC32.GetCRC32(_crc, bytes);
}

internal static class ChecksumVerifierExtensions
{
    /// <summary>Feeds the verifier the rest of a stream.</summary>
    public static void Write(this IChecksumVerifier verifier, Stream content)
    {
        var buffer = new byte[DL.downloadBufferSize];
        while (content.Read(buffer) is > 0 and var count)
            verifier.Write(buffer, 0, count);
    }
}
