namespace Lumwick.Zorv;

/// <summary>
/// CRC-32/MPEG-2: no bit reflection and no final inversion, so not the CRC of zip and PNG. Servers and save files depend on it.
/// </summary>
public static class CRC32
{
    public const uint INIT_VAL = uint.MaxValue;

    private const uint Polynomial = 0x04C11DB7;
    private const int TopByteShift = 24;

    private static readonly uint[] Table = [.. Enumerable.Range(0, byte.MaxValue + 1).Select(TableEntry)];

    public static uint GetCRC32(ReadOnlySpan<byte> bytes) => GetCRC32(INIT_VAL, bytes);

    public static uint GetCRC32(uint crc, byte[] buffer, int offset, int count) => GetCRC32(crc, buffer.AsSpan(offset, count));

    /// <summary>Continues a running value.</summary>
    public static uint GetCRC32(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var next in bytes)
            crc = Table[next ^ (crc >> TopByteShift)] ^ (crc << 8);

        return crc;
    }

    private static uint TableEntry(int index)
    {
        var entry = (uint)index << TopByteShift;
        for (var bit = 0; bit < 8; bit++)
            entry = (entry << 1) ^ (entry >> 31 == 1 ? Polynomial : 0);

        return entry;
    }
}
