using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace JQV.Impl.Saving;

/// <summary>The encrypted form of a region file: a 72-byte header, then the text under AES-CBC. Any thread may use it.</summary>
/// <remarks>The header is random, but for the magic, the format generation and the reversed initialisation vector.</remarks>
public sealed class AESEncryptionProvider : Save.IEncryptionProvider
{
    private const int GENERATION_INDEX = 41;
    private const byte GENERATION = 0;
    private const int VectorIndex = 48;
    private const int VectorLength = 16;
    private const int HeaderLength = 72;
    private const int KeyLength = 32;

    private readonly byte[] _key;

    /// <param name="customKey">Takes the place of the key in <see cref="ServiceSettings"/>.</param>
    /// <param name="salt">With a salt the key is derived, and may be of any length.</param>
    public AESEncryptionProvider(byte[]? customKey = null, string? salt = null)
    {
        var settings = ServiceSettings.Current;
        _key = customKey is { Length: > 0 } ? [.. customKey] : Convert.FromHexString(settings.saveKey);

        // An app that encrypts nothing needs no key, so its absence is only reported on use.
        if (_key.Length == 0)
            return;

        if (!string.IsNullOrEmpty(salt))
            _key = Derive(_key, salt, settings);

        // Rejects a key of the wrong length now, and not at the first save.
        CreateCipher().Dispose();
    }

    private static ReadOnlySpan<byte> Magic => "jqvd"u8;

    public bool IsEncrypted(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.Length < HeaderLength)
            return false;

        Span<byte> head = stackalloc byte[Magic.Length];
        stream.Position = 0;
        stream.ReadExactly(head);
        stream.Position = 0;
        return head.SequenceEqual(Magic);
    }

    /// <summary>Replaces the content of the stream, and closes it.</summary>
    public void Encrypt(Stream stream, string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(stream);

        var header = RandomNumberGenerator.GetBytes(HeaderLength);
        Magic.CopyTo(header);
        header[GENERATION_INDEX] = GENERATION;

        using var cipher = CreateCipher();
        var cipherText = cipher.EncryptCbc(Encoding.UTF8.GetBytes(data), VectorOf(header));
        using (stream)
        {
            stream.SetLength(0);
            stream.Write(header);
            stream.Write(cipherText);
        }
    }

    /// <summary>Reads the whole stream, and closes it.</summary>
    /// <exception cref="CryptographicException">The key is another, or the content is damaged.</exception>
    public string Decrypt(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);

        var content = new byte[Math.Max(stream.Length, HeaderLength)];
        using (stream)
        {
            stream.Position = 0;
            stream.ReadExactly(content);
        }

        try
        {
            using var cipher = CreateCipher();
            var plain = cipher.DecryptCbc(content.AsSpan(HeaderLength), VectorOf(content));
            using var reader = new StreamReader(new MemoryStream(plain));
            return reader.ReadToEnd();
        }
        catch (CryptographicException failure)
        {
            Log.Error(failure.ToString());
            throw;
        }
    }

    private static byte[] VectorOf(byte[] header)
    {
        var vector = header.AsSpan(VectorIndex, VectorLength).ToArray();
        Array.Reverse(vector);
        return vector;
    }

    private static byte[] Derive(byte[] baseKey, string salt, ServiceSettings settings)
    {
        Span<byte> saltBytes = stackalloc byte[sizeof(ulong)];
        var checksum = CRC32.GetCRC32(Encoding.UTF8.GetBytes(salt));
        BinaryPrimitives.WriteUInt64LittleEndian(saltBytes, (ulong)checksum * settings.saveSaltMultiplier);
        return Rfc2898DeriveBytes.Pbkdf2(baseKey, saltBytes, settings.saveHashIterationCount, HashAlgorithmName.SHA1, KeyLength);
    }

    private Aes CreateCipher()
    {
        if (_key.Length == 0)
            throw new InvalidOperationException($"The built-in resource {nameof(ServiceSettings)} has no saveKey.");

        var cipher = Aes.Create();
        cipher.Key = _key;
        return cipher;
    }
}
