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
/// <remarks>
/// A packed context that refers to no objects holds only its key, so the copies of its owner share it. An owner takes a context
/// of its own before it writes.
/// </remarks>
public sealed class LibrarySerializeContext : SerializeContextBase, ISharedByCopies
{
    [Authored]
    private string? _key;

    [NotStored]
    private Dictionary<string, byte[]>? _dataMap;

    // The library's entry for the key, which every context of that key shares and none changes. Copies look it up again.
    private IReadOnlyDictionary<string, byte[]>? _libraryEntry;

    private bool _shared;

    public string? Key => _key;

    /// <summary>True once copies of the owner share this context.</summary>
    internal bool IsShared => _shared;

    /// <summary>
    /// The decoded member that the copies sharing this context share too, with
    /// the bytes it was decoded from; see <see cref="SharedByCopiesAttribute"/>.
    /// </summary>
    internal (byte[] Bytes, object Value)? SharedMember { get; set; }

    /// <summary>The bytes by property name, as they go into an archive.</summary>
    internal Dictionary<string, byte[]> DataMap => _dataMap ??= TakeLibraryEntry();

    public void SetKey(string key) => _key = key;

    /// <summary>This context, or where copies share it, a new one like it for the owner to change.</summary>
    public LibrarySerializeContext Own() => !_shared ? this : new()
    {
        _key = _key,
        _libraryEntry = _libraryEntry,
        _dataMap = _dataMap is null ? null : new(_dataMap),
        LostPlace = LostPlace,
    };

    bool ISharedByCopies.TryShare()
    {
        // Only the bytes' key and library: objects that the bytes refer to must point into each copy.
        if (_key is null || !HoldsNoObjects || LostPlace is not null)
            return false;

        _shared = true;
        return true;
    }

    internal override SerializeContextBase OwnForWriting() => Own();

    public override byte[] GetSerializedData(string propName) =>
        (_libraryEntry ?? _dataMap)?.GetValueOrDefault(propName) ?? [];

    public override void SetSerializedData(string propName, byte[] bytes) => DataMap[propName] = bytes;

    protected override void OnAfterDeserializing(object root)
    {
        if (root is not ILibraryBinaryPackable owner)
            throw new NotSupportedException("LibrarySerializeContext's parent has to be implement LibrarySerializeContext");

        // Content that was never packed keeps its own bytes.
        if (_key is null && _dataMap is not null)
            return;

        // Asked once: the owners look the library up afresh each time.
        var found = owner.GetLibrary();
        if (_key is not null && found is Library library)
            (_libraryEntry, _dataMap) = (library.GetSharedData(_key), null);
        else
            _dataMap = found?.GetData(_key ?? "");
    }

    /// <summary>A map of its own, with the library's bytes, for a context that is about to change them.</summary>
    private Dictionary<string, byte[]> TakeLibraryEntry()
    {
        var own = _libraryEntry is null ? [] : new Dictionary<string, byte[]>(_libraryEntry);
        _libraryEntry = null;
        return own;
    }
}
