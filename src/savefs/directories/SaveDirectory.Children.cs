/*
 * Finds, creates, moves, deletes and lists the children of a directory by name. GetEntryIndex
 * turns a name and a kind into an index in the entry table, and that index leads to an inode for a
 * file or a loaded SaveDirectory for a sub-directory. Creation, moves and deletes end in AddEntry
 * and RemoveEntry, which hand the transaction an image of the entry before it changes, so a revert
 * can restore it. Delete and Clear call each other to empty a whole subtree. Listings read the
 * name maps of the table directly.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace SaveFS;

// What a directory offers by name. An operation makes its checks before its first change.
internal sealed partial class SaveDirectory
{
    /// <summary>
    /// Counts UTF-16 characters, while the table sizes an entry by UTF-8 bytes, so a name within
    /// this limit may still be refused by ThrowIfCannotAdd.
    /// </summary>
    private const int MaxLookupLength = 255;

    public static bool IsValidName(ReadOnlySpan<char> name) =>
        !name.IsEmpty && !name.ContainsAny('\0', SaveFSUtil.Path.Separator);

    public static void ThrowsIfNameIsInvalid(ReadOnlySpan<char> name)
    {
        if (!IsValidName(name))
            throw new SaveFSException(ExceptionType.InvalidNameOrPath, name.IsEmpty ? nameof(name) : name.ToString());
    }

    /// <summary>Whether there is a child of that name and kind.</summary>
    public bool HasChild(ReadOnlySpan<char> name, SaveFSType kind) => GetEntryIndex(name, kind) >= 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public SaveFileStream? TryGetFile(Transaction? transaction, ReadOnlySpan<char> name) =>
        GetEntryIndex(name, SaveFSType.File) is >= 0 and var index
            ? Engine.LoadFileStream(GetInode(index), transaction, this)
            : null;

    public SaveFileStream GetFile(Transaction? transaction, ReadOnlySpan<char> name) =>
        TryGetFile(transaction, name) ?? throw new SaveFSException(ExceptionType.FileNotFound, name.ToString());

    /// <summary>
    /// The block count matters only when the file is made; an existing one is returned whatever its
    /// size.
    /// </summary>
    public SaveFileStream GetOrCreateFile(Transaction transaction, ReadOnlySpan<char> name, int blockCount)
    {
        if (TryGetFile(transaction, name) is { } existing)
            return existing;

        var inode = GetInode(CreateChild(transaction, name, InodeUsage.NormalFile, blockCount));
        transaction.FileBeforeChange(inode.globalIndex, 0).isNew = true;
        return Engine.LoadFileStream(in inode, transaction, this);
    }

    public bool TryGetFileInfo(ReadOnlySpan<char> name, out SaveFileInfo info)
    {
        var index = GetEntryIndex(name, SaveFSType.File);
        info = index >= 0 ? new SaveFileInfo(Engine, Entries.NameAt(index), this, GetInode(index)) : default;
        return index >= 0;
    }

    public bool TryGetDirectory(ReadOnlySpan<char> name, [NotNullWhen(true)] out SaveDirectory? dir)
    {
        dir = GetEntryIndex(name, SaveFSType.Directory) is >= 0 and var index ? GetDirectory(index) : null;
        return dir is not null;
    }

    public SaveDirectory GetDirectory(ReadOnlySpan<char> name) =>
        TryGetDirectory(name, out var dir) ? dir : throw new SaveFSException(ExceptionType.DirectoryNotFound, name.ToString());

    /// <summary>
    /// A file of the same name does not get in the way, since the two kinds are indexed apart.
    /// </summary>
    public SaveDirectory GetOrCreateDirectory(Transaction transaction, ReadOnlySpan<char> name)
    {
        if (!TryGetDirectory(name, out var dir))
        {
            dir = GetDirectory(CreateChild(transaction, name, InodeUsage.Directory, blockCount: 1));
            transaction.DirectoryCreated(dir);
        }

        return dir;
    }

    /// <summary>Deletes the child of that name and kind, a directory before a file, with everything below it.</summary>
    public bool TryDelete(Transaction transaction, ReadOnlySpan<char> name, SaveFSType kind)
    {
        // With kind Any and a directory and a file both named "a", the first call deletes the
        // directory and a second one the file.
        var index = GetEntryIndex(name, kind);
        if (index >= 0)
            Delete(transaction, index);

        return index >= 0;
    }

    public void Clear(Transaction transaction)
    {
        foreach (var isDir in (ReadOnlySpan<bool>)[true, false])
        {
            var children = Entries.Names(isDir);
            // Delete removes the entry from this same map, which a Dictionary allows during
            // enumeration; adding to it here would make the loop throw.
            foreach (var index in children.Values)
                Delete(transaction, index);

            // An emptied map would refill its slots backwards, and list new children in that order.
            children.Clear();
        }
    }

    /// <summary>
    /// Gives a child, a directory before a file, a new place without copying anything. Refuses a move that would cut the child
    /// off: a directory into itself, or anything over a directory that holds it.
    /// </summary>
    public bool TryMoveChild(
        Transaction transaction, ReadOnlySpan<char> name, SaveFSType kind,
        SaveDirectory targetDir, ReadOnlySpan<char> targetName, bool overwrite)
    {
        // Loading a directory may trim the cache, which spares only dirty directories and the path
        // to the loaded one. Without the hold, work in one branch could release the directory in
        // use in the other.
        using var hold = Engine.DirectoryCache.KeepLoaded();
        var index = GetEntryIndex(name, kind);
        var replaced = targetDir.GetEntryIndex(targetName, SaveFSType.Any);
        // Without overwrite an occupant of either kind blocks the move, even the child itself
        // under its present name.
        if (index < 0 || (replaced >= 0 && !overwrite))
            return false;

        // Where a file and a directory share the target name, a file takes the place of the file.
        var entry = Entries[index];
        if (!entry.IsDirectory && targetDir.GetEntryIndex(targetName, SaveFSType.File) is >= 0 and var file)
            replaced = file;

        // The child is already in place. Going on would delete it as the one to be replaced.
        if (targetDir == this && replaced == index)
            return true;

        var moved = entry.IsDirectory ? GetDirectory(index) : null;
        // Moving a into its own sub-directory b fails the first test. Moving c out of b, which
        // lies in a, onto the name a fails the second, as deleting a would take b along. The
        // lookup relies on the ancestors of a loaded directory being loaded too; a free target
        // name gives -1, which is no entry's index.
        if ((moved is not null && targetDir.IsWithin(moved))
            || (targetDir._loadedDirectories.TryGetValue(replaced, out var replacedDir) && IsWithin(replacedDir)))
        {
            return false;
        }

        // Tests only a file; a directory passes without a look at the files inside it.
        ThrowIfOpenFile(index);
        if (replaced >= 0)
            targetDir.Delete(transaction, replaced);

        // Comes after the delete, so that the entry just freed counts as room in a table that is
        // at its limit.
        targetDir.Entries.ThrowIfCannotAdd(targetName, Engine.MaxFileSize);
        var newIndex = targetDir.AddEntry(transaction, targetName, entry.inodeGlobalIndex, entry.usage);
        // The index still holds after the add, even within one directory, because entries never
        // move. The inode stays allocated and now belongs to the new entry.
        RemoveEntry(transaction, index);
        if (moved is not null)
        {
            transaction.DirectoryBeforeDetach(moved);
            // Takes the name from the table, since the caller's span cannot be kept.
            moved.MoveTo(targetDir, newIndex, targetDir.Entries.NameAt(newIndex));
        }

        return true;
    }

    /// <summary>Adds the files or the directories to the list: depth first, a directory's own files after its subtrees.</summary>
    public void List(ICollection<ReadOnlyMemory<char>> paths, SaveFSType kind, OutPathKind pathKind, bool topDirectoryOnly) =>
        GetAllChildren(paths, kind, pathKind == OutPathKind.Absolute ? FullPath : "", !topDirectoryOnly);

    /// <summary>
    /// The files or the directories, in the order of
    /// <see cref="List(ICollection{ReadOnlyMemory{char}}, SaveFSType, OutPathKind, bool)"/>.
    /// </summary>
    public ReadOnlyMemory<char>[] List(SaveFSType kind, OutPathKind pathKind, bool topDirectoryOnly)
    {
        // Any needs both maps and a deep listing needs the subtrees, so the count is not known
        // beforehand. Otherwise one map gives the exact array size.
        if (!topDirectoryOnly || kind is not (SaveFSType.File or SaveFSType.Directory))
        {
            List<ReadOnlyMemory<char>> paths = [];
            List(paths, kind, pathKind, topDirectoryOnly);
            return [.. paths];
        }

        var names = Entries.Names(isDir: kind == SaveFSType.Directory);
        if (names.Count == 0)
            return [];

        var basePath = pathKind == OutPathKind.Absolute ? FullPath : "";
        var listed = new ReadOnlyMemory<char>[names.Count];
        var next = 0;
        foreach (var name in names.Keys)
            listed[next++] = PathOf(basePath, name);

        return listed;
    }

    /// <summary>The names of the files right inside, as text, in the order of the listings above.</summary>
    public string[] FileNames()
    {
        var names = Entries.Names(isDir: false);
        if (names.Count == 0)
            return [];

        var listed = new string[names.Count];
        var next = 0;
        foreach (var name in names.Keys)
            listed[next++] = name.ToString();

        return listed;
    }

    /// <summary>Adds the names of <see cref="FileNames()"/> to the list, in the same order.</summary>
    public void FileNames(List<string> listed)
    {
        var names = Entries.Names(isDir: false);
        listed.EnsureCapacity(listed.Count + names.Count);
        foreach (var name in names.Keys)
            listed.Add(name.ToString());
    }

    /// <summary>
    /// A relative name shares the table's immutable string, so nothing is copied and it outlives
    /// the release of the directory.
    /// </summary>
    private static ReadOnlyMemory<char> PathOf(string basePath, ReadOnlyMemory<char> name) =>
        basePath.Length == 0 ? name : SaveFSUtil.Path.BuildPath(basePath, name.Span).AsMemory();

    /// <summary>
    /// With a file x in directory a and a file y beside a, a deep listing of Any gives a, then x,
    /// then y.
    /// </summary>
    private void GetAllChildren(ICollection<ReadOnlyMemory<char>> paths, SaveFSType kind, string basePath, bool descend)
    {
        foreach (var (name, index) in Entries.Names(isDir: true))
        {
            if (kind != SaveFSType.File)
                paths.Add(PathOf(basePath, name));

            if (descend)
                GetDirectory(index).GetAllChildren(paths, kind, SaveFSUtil.Path.BuildPath(basePath, name.Span), descend);
        }

        if (kind == SaveFSType.Directory)
            return;

        foreach (var name in Entries.Names(isDir: false).Keys)
            paths.Add(PathOf(basePath, name));
    }

    /// <summary>
    /// Gives -1 for a name that is absent, but throws for one that is malformed or longer than 255
    /// characters.
    /// </summary>
    private int GetEntryIndex(ReadOnlySpan<char> name, SaveFSType kind)
    {
        if (kind is not (SaveFSType.File or SaveFSType.Directory or SaveFSType.Any))
            throw new NotSupportedException($"{(int)kind}");

        ThrowsIfNameIsInvalid(name);
        if (name.Length > MaxLookupLength)
            throw new ArgumentOutOfRangeException(nameof(name), "dirNameis too long");

        return Entries.Find(name, kind);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private InodeInfo GetInode(int entryIndex) => Engine.GetInode(Entries[entryIndex].inodeGlobalIndex);

    private int CreateChild(Transaction transaction, ReadOnlySpan<char> name, InodeUsage usage, int blockCount)
    {
        // Checked before the inode is allocated, so a refused name leaves no inode without an
        // entry. The caller must have found the name free for this kind, as the index throws on a
        // duplicate.
        Entries.ThrowIfCannotAdd(name, Engine.MaxFileSize);
        var inode = Engine.AllocateInodeNear(transaction, InodeGlobalIndex, usage, blockCount);
        return AddEntry(transaction, name, inode.globalIndex, usage);
    }

    private void Delete(Transaction transaction, int index)
    {
        ThrowIfOpenFile(index);
        var directory = Entries[index].IsDirectory ? GetDirectory(index) : null;
        directory?.Clear(transaction);
        // The inode number is read from the entry, so this must precede RemoveEntry.
        Engine.FreeInode(transaction, Entries[index].inodeGlobalIndex);
        RemoveEntry(transaction, index);
        if (directory is not null)
        {
            transaction.DirectoryBeforeDetach(directory);
            // RevertChanges looks for this mark to know that the directory's stream must be opened
            // again.
            directory.SetAsDeleted();
        }
    }

    /// <summary>
    /// Open files are known by inode, not by name. Those in a directory being deleted are tested
    /// one by one as Clear reaches them.
    /// </summary>
    private void ThrowIfOpenFile(int index)
    {
        if (!Entries[index].IsDirectory && Engine.IsFileOpen(Entries[index].inodeGlobalIndex))
        {
            throw new SaveFSException(
                ExceptionType.UnableToDeleteFile, $"file: {BuildFullName(Entries.NameAt(index).Span)} is still open");
        }
    }
}
