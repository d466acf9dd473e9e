namespace Lumwick.Orvu.SimWorld;

/// <summary>The owner of a <see cref="LibrarySerializeContext"/>.</summary>
public interface ILibraryBinaryPackable
{
    string? Key { get; }

    /// <summary>Sets the key, and gives nested owners theirs through <see cref="SerializationHelper.BuildKey"/>.</summary>
    void UpdateKey(string baseKey);

    IBinaryPackDataLibrary? GetLibrary();
}

/// <summary>
/// A context whose bytes lie in a data library, under a key that the packer assigns. Content that was never packed has no key:
/// it keeps the bytes itself and hands them on to its copies.
/// </summary>
public sealed class LibrarySerializeContext : SerializeContextBase
{
    [Authored]
    private string? _key;

    [NotStored]
    private Dictionary<string, byte[]>? _dataMap;

    public string? Key => _key;

    /// <summary>The bytes by property name, as they go into an archive.</summary>
    internal Dictionary<string, byte[]> DataMap => _dataMap ??= [];

    public void SetKey(string key) => _key = key;

    public override byte[] GetSerializedData(string propName) => _dataMap?.GetValueOrDefault(propName) ?? [];

    public override void SetSerializedData(string propName, byte[] bytes) => DataMap[propName] = bytes;

    protected override void OnAfterDeserializing(object root)
    {
        if (root is not ILibraryBinaryPackable owner)
            throw new NotSupportedException("LibrarySerializeContext's parent has to be implement LibrarySerializeContext");

        if (_key is not null || _dataMap is null)
            _dataMap = owner.GetLibrary()?.GetData(_key ?? "");
    }
}
