namespace JQV.Impl.Downloads;

/// <summary>Computes the checksum of a file from its bytes, given in order.</summary>
public interface IChecksumVerifier
{
    void Write(byte[] buffer, int offset, int count);

    string GetResult();
}

/// <summary>Makes verifiers by the name of their checksum, in any letter case.</summary>
public static class ChecksumVerifierFactory
{
    private static readonly Dictionary<string, Func<IChecksumVerifier>> Makers = new(StringComparer.OrdinalIgnoreCase);

    static ChecksumVerifierFactory() => Engine.Stopped += CleanUp;

    public static void Register(string name, Func<IChecksumVerifier> func, bool overwrite = false)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentNullException(nameof(name));
        if (!overwrite && Makers.ContainsKey(name))
            throw new InvalidOperationException("已经有相同type的ChecksumVerifier");

        Makers[name] = func;
    }

    /// <summary>Null for a blank or unknown name.</summary>
    public static IChecksumVerifier? Create(string? name) => name is null ? null : Makers.GetValueOrDefault(name)?.Invoke();

    public static void CleanUp() => Makers.Clear();
}
