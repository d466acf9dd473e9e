using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;

namespace SaveFS;

/// <summary>
/// The content of a directory: a count, then the entries back to back. An entry never moves; a freed one waits for a
/// name that fits it. Files and sub-directories are indexed apart, so one of each may share a name.
/// </summary>
internal sealed class EntryTable(Pooling pooling, IEqualityComparer<ReadOnlyMemory<char>> nameComparer)
{
    private const int CountSize = sizeof(int);

    private readonly LengthIndex _unusedEntries = new(pooling.IntListPool);
    private Storage? _storage;
    private int _savedCount;

    public int Count => Rows.Count;

    private List<Row> Rows => Store.Rows;

    private Dictionary<ReadOnlyMemory<char>, int> Files => Store.Files;

    private Dictionary<ReadOnlyMemory<char>, int> Dirs => Store.Dirs;

    private Storage Store => _storage ??= Storage.Rent(nameComparer, rows: 0);

    private int ByteLength => Rows is [.., var last] ? last.Offset + last.Entry.entryLength : CountSize;

    public DirectoryEntryData this[int index] => Rows[index].Entry;

    public ReadOnlyMemory<char> NameAt(int index) => Rows[index].Name.AsMemory();

    /// <summary>The names of the sub-directories or of the files, with their entry indices.</summary>
    public Dictionary<ReadOnlyMemory<char>, int> Names(bool isDir) => isDir ? Dirs : Files;

    /// <summary>The index of the entry of that name and kind, a directory before a file, or -1.</summary>
    public int Find(ReadOnlySpan<char> name, SaveFSType kind)
    {
        var store = Store;
        if (kind != SaveFSType.File && Find(store.Dirs, store.DirsByName, name) is >= 0 and var index)
            return index;

        return kind != SaveFSType.Directory ? Find(store.Files, store.FilesByName, name) : -1;
    }

    /// <summary>Fails unless the name can be stored and the table, which is a file like any other, has room for it.</summary>
    public void ThrowIfCannotAdd(ReadOnlySpan<char> name, int maxByteLength)
    {
        var entryLength = DirectoryEntryData.GetEntryLength(Encoding.UTF8.GetByteCount(name));

        // Half a surrogate pair would come back from the container as another name.
        Span<byte> encoded = stackalloc byte[DirectoryEntryData.MAX_NAME_LENGTH];
        if (Utf8.FromUtf16(name, encoded, out _, out _, replaceInvalidSequences: false) != OperationStatus.Done)
            throw new SaveFSException(ExceptionType.InvalidNameOrPath, name.ToString());

        if (ByteLength + entryLength > maxByteLength && !_unusedEntries.TryFindBestFit(entryLength, out _))
            throw new SaveFSException(ExceptionType.FileTooLarge, $"the directory has no room for: {name}");
    }

    /// <summary>The unused entry that fits the name best; one is appended when none does.</summary>
    public int Reserve(ReadOnlySpan<char> name)
    {
        var entryLength = DirectoryEntryData.GetEntryLength(Encoding.UTF8.GetByteCount(name));
        if (_unusedEntries.TryFindBestFit(entryLength, out var index))
            return index;

        Rows.Add(new Row(new DirectoryEntryData(entryLength, 0, -1, InodeUsage.Unused), null, ByteLength));
        AddToIndex(Count - 1);
        return Count - 1;
    }

    public void Use(int index, ReadOnlyMemory<char> name, int inodeGlobalIndex, InodeUsage usage)
    {
        _unusedEntries.Remove(this[index].entryLength, index);
        Set(index, this[index].ReUse(Encoding.UTF8.GetByteCount(name.Span), inodeGlobalIndex, usage), name);
        AddToIndex(index);
    }

    public void Free(int index)
    {
        Names(this[index].IsDirectory).Remove(NameAt(index));
        Set(index, this[index].Free(), default);
        AddToIndex(index);
    }

    /// <summary>Puts the changed entries back and drops those that were appended.</summary>
    public void Revert(int originEntryCount, Dictionary<int, DirectoryEntryChangeData> images)
    {
        foreach (var (index, (entry, name)) in images)
        {
            if (index >= Count)
                continue;

            if (entry.entryLength != this[index].entryLength)
                throw new SaveFSException(ExceptionType.InternalError, "directory entry length doesn't match");

            Set(index, entry, name);
        }

        // Entries that another transaction has appended meanwhile are not this one's to drop.
        while (Count > originEntryCount && images.ContainsKey(Count - 1))
            Rows.RemoveAt(Count - 1);

        _savedCount = Math.Min(_savedCount, Count);
        RebuildIndexes();
    }

    public void Load(SaveFileStream stream)
    {
        Clear();
        if (stream.Length == 0)
            return;

        using var content = new BufferHolder<byte>((int)stream.Length);
        stream.Position = 0;
        stream.ReadExactly(content.Span);
        if (!BinaryPrimitives.TryReadInt32LittleEndian(content.Span, out var count) || count < 0)
            throw CountMismatch();

        // Every entry takes at least its fixed fields, so a damaged count cannot reserve more than the content holds.
        var rows = Math.Min(count, content.Span.Length / DirectoryEntryData.DATA_SIZE_OF_THE_REST);
        _storage ??= Storage.Rent(nameComparer, rows);
        Rows.EnsureCapacity(rows);
        while (Count < count)
        {
            if (DirectoryEntryData.ReadFromBuffer(content.Span[ByteLength..], out var entry, out var name) == 0)
                throw CountMismatch();

            Rows.Add(new Row(entry, Text(name), ByteLength));
        }

        _savedCount = count;
        RebuildIndexes(presize: true);
    }

    /// <summary>Writes the count and the given entries.</summary>
    public void Save(SaveFileStream stream, RangeList dirtyEntries)
    {
        Span<byte> count = stackalloc byte[CountSize];
        BinaryPrimitives.WriteInt32LittleEndian(count, Count);
        stream.Position = 0;
        stream.Write(count);

        // The count also takes in what other open transactions have appended. Until they commit, it is stored as unused.
        for (; _savedCount < Count; _savedCount++)
        {
            if (!dirtyEntries.IsInRange(_savedCount))
                WriteRow(stream, Rows[_savedCount] with { Entry = this[_savedCount].Free(), Name = null });
        }

        foreach (var range in dirtyEntries)
        {
            for (var index = range.start; index < range.End; index++)
                WriteRow(stream, Rows[index]);
        }
    }

    public void Clear()
    {
        _storage?.Rows.Clear();
        _savedCount = 0;
        RebuildIndexes();
    }

    /// <summary>Empties the table and hands its collections on to the next directory that is loaded, of any container.</summary>
    public void Release()
    {
        Clear();
        if (_storage is not { } storage)
            return;

        _storage = null;
        Storage.Return(storage);
    }

    private static void WriteRow(SaveFileStream stream, Row row)
    {
        Span<byte> bytes = stackalloc byte[row.Entry.entryLength];
        DirectoryEntryData.WriteToBuffer(bytes, row.Entry, row.Name);
        stream.Position = row.Offset;
        stream.Write(bytes);
    }

    private static SaveFSException CountMismatch() =>
        new(ExceptionType.InvalidDirectory, "directory length and entry count don't match.");

    private void Set(int index, DirectoryEntryData entry, ReadOnlyMemory<char> name) =>
        Rows[index] = Rows[index] with { Entry = entry, Name = Text(name) };

    private void RebuildIndexes(bool presize = false)
    {
        _unusedEntries.Clear();
        if (_storage is null)
            return;

        Files.Clear();
        Dirs.Clear();
        if (presize)
        {
            var (files, dirs) = (0, 0);
            foreach (var row in CollectionsMarshal.AsSpan(Rows))
            {
                if (row.Entry.IsDirectory)
                    dirs++;
                else if (!row.Entry.IsEmpty)
                    files++;
            }

            Files.EnsureCapacity(files);
            Dirs.EnsureCapacity(dirs);
        }

        for (var index = 0; index < Count; index++)
            AddToIndex(index);
    }

    private void AddToIndex(int index)
    {
        var (entry, name, _) = Rows[index];
        if (entry.IsEmpty)
            _unusedEntries.Add(entry.entryLength, index);
        else if (!Names(entry.IsDirectory).TryAdd(name.AsMemory(), index))
            throw new SaveFSException(ExceptionType.InvalidDirectory, $"the name: {name} is present twice");
    }

    private static int Find(
        Dictionary<ReadOnlyMemory<char>, int> names,
        Dictionary<ReadOnlyMemory<char>, int>.AlternateLookup<ReadOnlySpan<char>>? byName,
        ReadOnlySpan<char> name)
    {
        if (byName is { } lookup)
            return lookup.TryGetValue(name, out var found) ? found : -1;

        // A comparer of the caller's own may know names only as memory.
        using var copy = BufferHolder<char>.CopyOf(name);
        return names.TryGetValue(copy.Memory, out var index) ? index : -1;
    }

    /// <summary>The string of a name, which is always a whole one; null for none.</summary>
    private static string? Text(ReadOnlyMemory<char> name) => name.IsEmpty ? null : name.ToString();

    /// <summary>An entry, its name while it is used, and where it lies in the content.</summary>
    private readonly record struct Row(DirectoryEntryData Entry, string? Name, int Offset);

    /// <summary>
    /// The rows and indexes of a table. Those of large directories outlive their container, since a directory that is read
    /// again, as when a stage is loaded anew, needs them at the same size.
    /// </summary>
    private sealed class Storage
    {
        private const int MinKeptRows = 256;
        private const int MaxKept = 4;

        private static readonly Lock Gate = new();
        private static readonly List<Storage> Kept = [];

        private Storage(IEqualityComparer<ReadOnlyMemory<char>> comparer)
        {
            (Comparer, Files, Dirs) = (comparer, new(comparer), new(comparer));

            // Looked up once: asking the comparer each time costs a cast on every name that a path looks up.
            if (Files.TryGetAlternateLookup<ReadOnlySpan<char>>(out var files)
                && Dirs.TryGetAlternateLookup<ReadOnlySpan<char>>(out var dirs))
            {
                (FilesByName, DirsByName) = (files, dirs);
            }
        }

        public List<Row> Rows { get; } = [];

        public Dictionary<ReadOnlyMemory<char>, int> Files { get; }

        public Dictionary<ReadOnlyMemory<char>, int> Dirs { get; }

        /// <summary>The files by a name that lies in a path, where the comparer knows such names; null otherwise.</summary>
        public Dictionary<ReadOnlyMemory<char>, int>.AlternateLookup<ReadOnlySpan<char>>? FilesByName { get; }

        /// <summary>The sub-directories by a name that lies in a path, as <see cref="FilesByName"/>.</summary>
        public Dictionary<ReadOnlyMemory<char>, int>.AlternateLookup<ReadOnlySpan<char>>? DirsByName { get; }

        /// <summary>Kept collections of the same comparer for a table of so many rows, or new ones.</summary>
        public static Storage Rent(IEqualityComparer<ReadOnlyMemory<char>> comparer, int rows)
        {
            if (rows < MinKeptRows)
                return new(comparer);

            lock (Gate)
            {
                var best = -1;
                for (var i = 0; i < Kept.Count; i++)
                {
                    if (Kept[i].Comparer == comparer && (best < 0 || Fits(Kept[i], rows) && !Fits(Kept[best], rows)))
                        best = i;
                }

                if (best >= 0)
                {
                    var kept = Kept[best];
                    Kept.RemoveAt(best);
                    return kept;
                }
            }

            return new(comparer);
        }

        /// <summary>Takes back the emptied collections of a table that is done with them.</summary>
        public static void Return(Storage storage)
        {
            if (storage.Rows.Capacity < MinKeptRows)
                return;

            lock (Gate)
            {
                if (Kept.Count < MaxKept)
                    Kept.Add(storage);
            }
        }

        private IEqualityComparer<ReadOnlyMemory<char>> Comparer { get; }

        private static bool Fits(Storage storage, int rows) => storage.Rows.Capacity >= rows;
    }
}
