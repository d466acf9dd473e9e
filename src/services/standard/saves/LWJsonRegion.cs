using System.Text;

namespace JQV.Impl.Saving;

/// <summary>A region that is stored as one JSON object. It may be changed while a worker writes it.</summary>
public sealed partial class LWJsonRegion : IFileBasedRegion
{
    private readonly LWJsonRegionProvider _provider;
    private readonly Lock _gate = new();
    private Dictionary<string, LWJsonObject> _doc = [];
    private bool _changedSinceWrite;
    private bool _disposed;

    internal LWJsonRegion(LWJsonRegionProvider provider, string key) => (_provider, Key) = (provider, key);

    public string Key { get; }

    public bool Changed { get; private set; }

    /// <summary>Turns on by itself when the region is read from an encrypted file.</summary>
    public bool Encrypt { get; set; }

    public Save.IEncryptionProvider? CustomEncryptionProvider { get; set; }

    public IEnumerable<string> Keys => _doc.Keys;

    private static LWJsonOptions JsonOptions => new() { fastMode = LWJsonRegionProvider.useFastMode };

    private Save.IEncryptionProvider? Encryption => CustomEncryptionProvider ?? Save.EncryptionProvider;

    /// <summary>Reads the stored <see cref="LWJsonObject"/> itself, and stores a value without converting it.</summary>
    public object? this[string key]
    {
        get => Find(Checked(key));
        set => Store(Checked(key), RegionValues.Wrap(value));
    }

    public bool Has(string key) => _doc.ContainsKey(key);

    public void Delete(string key)
    {
        if (Has(key))
            Store(key, null);
    }

    /// <summary>The default of <typeparamref name="T"/> for a missing key or a stored null.</summary>
    public T? GetValue<T>(string key) => GetValue(key, typeof(T)) is { } value ? (T)value : default;

    public object? GetValue(string key, Type type) => RegionValues.FromStored(Find(key), type);

    public void SetValue<T>(string key, T value) => Store(key, RegionValues.ToStored(value));

    public Exception? ReadFrom(Stream s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!s.CanRead)
            throw new ArgumentException("stream can't read");

        var text = ReadText(s);
        _doc = [];
        if (string.IsNullOrEmpty(text))
            return Logged(new InvalidDataException($"读取的数据为空，可能被损坏或上次保存失败导致，重置存储内容，涉及对象：{Key}"));

        try
        {
            // The reader gives null for some texts that break off.
            var json = LWJson.Deserialize(text, JsonOptions) is { Raw: not null } value
                ? value
                : throw new LWJsonDeserializeException("The text holds no complete value.");
            _doc = json.AsDictionary() ?? _doc;
            return json.IsDictionary ? null : new InvalidDataException($"The region {Key} does not hold a JSON object.");
        }
        catch (Exception cause)
        {
            return Logged(new InvalidDataException($"无法序列化对象，可能被损坏或上次保存失败导致，重置存储内容，涉及对象：{Key}", cause));
        }
    }

    public void WriteTo(Stream s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!s.CanWrite)
            throw new ArgumentException("stream can't write");

        string? text;
        lock (_gate)
        {
            text = LWJson.SerializeSafeMode(_doc, JsonOptions);
            _changedSinceWrite = false;
        }

        if (string.IsNullOrWhiteSpace(text))
            throw new InvalidDataException("无法json序列化当前文档");

        using (s)
        {
            if (Encrypt && Encryption is { } encryption)
                encryption.Encrypt(s, text);
            else
                s.Write(Encoding.UTF8.GetBytes(text));
        }
    }

    public void ResetChangeState()
    {
        lock (_gate)
            Changed = _changedSinceWrite;
    }

    /// <summary>Writes the region a last time. It can still be used afterwards, but is saved no more.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;

        _disposed = true;
        _provider.DisposeRegion(this);
    }

    private static string Checked(string key) =>
        string.IsNullOrWhiteSpace(key) ? throw new ArgumentNullException(nameof(key)) : key;

    private static Exception Logged(Exception problem)
    {
        Log.Error(problem);
        return problem;
    }

    private LWJsonObject? Find(string key) => _doc.GetValueOrDefault(key);

    private string ReadText(Stream stream)
    {
        using var reader = new StreamReader(stream);
        if (Encryption is not { } encryption || !encryption.IsEncrypted(stream))
            return reader.ReadToEnd();

        Encrypt = true;
        return encryption.Decrypt(stream);
    }

    /// <param name="value">Null removes the entry.</param>
    private void Store(string key, LWJsonObject? value)
    {
        lock (_gate)
        {
            if (value is null)
                _doc.Remove(key);
            else
                _doc[key] = value;

            Changed = _changedSinceWrite = true;
        }

        if (_provider.SavingPolicy == Save.SavingPolicy.Immediate)
            _provider.Save();
    }
}
