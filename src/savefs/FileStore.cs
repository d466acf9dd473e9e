using static SaveFS.SaveFSUtil.Path;

namespace SaveFS;

/// <summary>
/// A file system inside one host stream. It takes no locks: use it, and all it hands out, from one thread at a time.
/// </summary>
/// <remarks>
/// Once a write to the host has failed (a full disk, an I/O error) or a commit has stopped halfway, on a read that it needed
/// or otherwise, the store no longer knows what the container holds: every further read, write, commit and rollback, of the
/// store and of all it handed out, fails with <see cref="SaveFSException"/> <see cref="ExceptionType.InvalidOperation"/>,
/// whose words say which of those stopped it, and <see cref="Dispose"/> only closes the host. Opening the container again
/// shows each file as the last commit that came back left it, or as the failed one would have, never a mix.
/// Paths are names joined by "/", 24 at most; "/" alone is the root. An operation that changes something joins the transaction
/// it is given, and otherwise commits by itself. The flags named "throws…" choose between an error and doing nothing.
/// </remarks>
public partial class FileStore : IDisposable
{
    private const ushort DefaultBlockSize = 1024;

    private readonly FSEngine _fsEngine;

    // The host file, where the store opened it by its path.
    private readonly string? _hostFile;

    /// <summary>
    /// Opens the container in a host file for exclusive use, creating the file and its folder when missing. A commit waits
    /// for the device at each of its steps, so that it is whole or absent after a power cut too. A file made, and the folders
    /// made for it, are flushed into their folders before anything is written into it; where a folder cannot be flushed the
    /// store opens all the same and writes every commit, <see cref="EntryLasts"/> says no, and each commit, and each opening,
    /// tries the folders again until they are flushed.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    public FileStore(
        string fileStorePath, ushort blockSize = DefaultBlockSize, byte attributeSize = 0, Customizer? customizer = null)
        : this(OpenHostFile(fileStorePath, out var made), blockSize, attributeSize, customizer, reachesDevice: true, made.Flushed)
    {
        _hostFile = Path.GetFullPath(fileStorePath);
        if (made.Flushed)
            return;

        if (made.Failure is { } failure)
            FolderFailure = failure;
        else
            TryMakeEntryLast();

        if (!EntryLasts)
            _fsEngine.BeforeCommit = TryMakeEntryLast;
    }

    /// <summary>
    /// Opens the container in a stream, which it then owns. Only an empty one is formatted with the given sizes. A commit
    /// flushes the stream between its steps, and counts on a flush to order the writes before it ahead of those after it.
    /// </summary>
    /// <param name="entryLasts">
    /// Whether the stream's host file is known to last in its folder, its folders flushed since it was made: an empty stream
    /// is formatted saying so, as by <see cref="NoteEntryLasts"/>.
    /// </param>
    public FileStore(
        Stream stream, ushort blockSize = DefaultBlockSize, byte attributeSize = 0, Customizer? customizer = null,
        bool entryLasts = false)
        : this(stream, blockSize, attributeSize, customizer, reachesDevice: false, entryLasts)
    {
    }

    /// <summary>Opens the container in a stream whose flushes between the steps of a commit may reach the device.</summary>
    internal FileStore(
        Stream stream, ushort blockSize, byte attributeSize, Customizer? customizer, bool reachesDevice,
        bool entryLasts = false) =>
        _fsEngine = new FSEngine(stream, blockSize, attributeSize, customizer, reachesDevice, entryLasts);

    // Every read and every change of the tree starts here, so that a store whose host failed a write shows nothing more.
    private SaveDirectory RootDirectory
    {
        get
        {
            _fsEngine.ThrowIfFailed();
            return _fsEngine.RootDirectory;
        }
    }

    /// <summary>
    /// Whether the host file's entry in its folder, and those of the folders above it that may have been made for it, are
    /// known to outlast a power cut: the container notes so once they were flushed, with where the file lies, for later
    /// openings of that file there to read. A copy of it, or the file moved elsewhere, is not known to last until its own
    /// folders are flushed. Until then a power cut may take the whole file, however whole its commits are.
    /// </summary>
    public bool EntryLasts => _fsEngine.Host.EntryLasts;

    /// <summary>Why the folders of the host file could not be flushed when last tried; null once they are.</summary>
    public IOException? FolderFailure { get; private set; }

    /// <summary>
    /// Notes that the host file's entry lasts, for a store on a stream whose owner flushed the folders itself: the container
    /// says so from the next commit on. A store opened by its path does this by itself.
    /// </summary>
    public void NoteEntryLasts() => _fsEngine.Host.NoteEntryLasts();

    /// <summary>Begins a transaction that the caller commits or rolls back.</summary>
    public Transaction BeginTransaction(string? friendlyName = null)
    {
        _fsEngine.ThrowIfFailed();
        return _fsEngine.BeginTransaction(TransactionMode.Manual, friendlyName).Lent();
    }

    /// <summary>Copies the container, as the last commits left it, to another stream.</summary>
    public void Backup(Stream stream, Span<byte> buffer = default) => _fsEngine.Backup(stream, buffer);

    /// <summary>Flushes the host stream. Commits nothing.</summary>
    public void Flush() => _fsEngine.Flush();

    /// <summary>Closes the container and its host stream. Fails while a transaction is open.</summary>
    public virtual void Dispose() => _fsEngine.Dispose();

    /// <summary>Closes the host stream, abandoning whatever is not committed.</summary>
    public void ForceDispose() => _fsEngine.ForceDispose();

    /// <summary>What a path names, a directory before a file; <see cref="SaveFSType.Any"/> when it names nothing.</summary>
    public SaveFSType Exists(ReadOnlySpan<char> path)
    {
        if (Exists(path, SaveFSType.Directory))
            return SaveFSType.Directory;

        return Exists(path, SaveFSType.File) ? SaveFSType.File : SaveFSType.Any;
    }

    public bool Exists(ReadOnlySpan<char> path, SaveFSType fsType) => Exists(Root, path, fsType);

    public bool Exists(ReadOnlySpan<char> parentDirPath, ReadOnlySpan<char> path, SaveFSType fsType = SaveFSType.Any)
    {
        path = Normalize(path);
        return RootDirectory.FindDirectory(parentDirPath) is { } baseDir
            && baseDir.FindParent(path, out var name) is { } parent
            && parent.HasChild(name, fsType);
    }

    public SaveFileInfo GetFileInfo(ReadOnlySpan<char> path, bool throwsIfDirNotExist = false)
    {
        path = Normalize(path);
        if (RootDirectory.FindParent(path, out var name) is { } parent && parent.TryGetFileInfo(name, out var info))
            return info;

        FailIf(throwsIfDirNotExist, ExceptionType.FileNotFound, path);
        return default;
    }

    public SaveDirectoryInfo GetDirectoryInfo(ReadOnlySpan<char> path, bool throwsIfDirNotExist = false)
    {
        path = Normalize(path);
        if (RootDirectory.FindDirectory(path) is { } directory)
            return new SaveDirectoryInfo(_fsEngine, directory);

        FailIf(throwsIfDirNotExist, ExceptionType.DirectoryNotFound, path);
        return default;
    }

    /// <summary>A view of a file's attribute bytes, good until the next change; empty when the file is missing.</summary>
    public ReadOnlySpan<byte> ReadFileAttributes(ReadOnlySpan<char> path, bool throwsIfDirNotExist = false)
    {
        var file = GetFileInfo(path, throwsIfDirNotExist);
        return file.Attributes;
    }

    /// <inheritdoc cref="ReadFileAttributes(ReadOnlySpan{char}, bool)"/>
    public ReadOnlySpan<byte> ReadFileAttributes(SaveFileInfo fi) => fi.Attributes;

    public ReadOnlyMemory<char>[] GetFiles(
        ReadOnlySpan<char> path,
        OutPathKind pathKind = OutPathKind.Relative, bool topDirectoryOnly = true, bool throwsIfDirNotExist = false) =>
        GetDirectoryInfo(path, throwsIfDirNotExist).GetFiles(pathKind, topDirectoryOnly);

    /// <summary>The names of the files right inside the directory, as text; none when it does not exist.</summary>
    public string[] GetFileNames(ReadOnlySpan<char> path) => GetDirectoryInfo(path,
        throwsIfDirNotExist: false).Directory?.FileNames() ?? [];

    /// <summary>Adds the names that <see cref="GetFileNames(ReadOnlySpan{char})"/> gives to the list, so that a caller who reads
    /// many directories can reuse one.</summary>
    public void GetFileNames(ReadOnlySpan<char> path, List<string> names) =>
        GetDirectoryInfo(path, throwsIfDirNotExist: false).Directory?.FileNames(names);

    public void GetFiles(
        ReadOnlySpan<char> path, ICollection<ReadOnlyMemory<char>> fileNames,
        OutPathKind pathKind = OutPathKind.Relative, bool topDirectoryOnly = true, bool throwsIfDirNotExist = false) =>
        GetDirectoryInfo(path, throwsIfDirNotExist).GetFiles(fileNames, pathKind, topDirectoryOnly);

    public ReadOnlyMemory<char>[] GetDirectories(
        ReadOnlySpan<char> path,
        OutPathKind pathKind = OutPathKind.Relative, bool topDirectoryOnly = true, bool throwsIfDirNotExist = false) =>
        GetDirectoryInfo(path, throwsIfDirNotExist).GetDirectories(pathKind, topDirectoryOnly);

    public void GetDirectories(
        ReadOnlySpan<char> path, ICollection<ReadOnlyMemory<char>> dirNames,
        OutPathKind pathKind = OutPathKind.Relative, bool topDirectoryOnly = true, bool throwsIfDirNotExist = false) =>
        GetDirectoryInfo(path, throwsIfDirNotExist).GetDirectories(dirNames, pathKind, topDirectoryOnly);

    /// <summary>Creates a directory and every missing one above it.</summary>
    public void CreateDirectory(ReadOnlySpan<char> path, Transaction? transaction = null, bool throwsIfAlreadyExists = false)
    {
        using var scope = new EnsureTransaction(transaction, _fsEngine);
        FailIf(throwsIfAlreadyExists && RootDirectory.FindDirectory(path) is not null, ExceptionType.DirectoryAlreadyExists);
        RootDirectory.FindDirectory(path, createIn: scope);
    }

    /// <summary>Creates every missing directory above the entry that the path names.</summary>
    public void CreateParentDirectory(ReadOnlySpan<char> path, Transaction? transaction, bool throwsIfAlreadyExists = false)
    {
        using var scope = new EnsureTransaction(transaction, _fsEngine);
        FailIf(throwsIfAlreadyExists && RootDirectory.FindParent(path, out _) is not null, ExceptionType.DirectoryAlreadyExists);
        RootDirectory.FindParent(path, out _, createIn: scope);
    }

    /// <summary>Deletes everything inside a directory.</summary>
    public void ClearDirectory(ReadOnlySpan<char> path, Transaction? transaction = null, bool throwsIfNotExist = false)
    {
        using var scope = new EnsureTransaction(transaction, _fsEngine);
        if (RootDirectory.FindDirectory(path) is { } directory)
            directory.Clear(scope);
        else
            FailIf(throwsIfNotExist, ExceptionType.DirectoryNotFound);
    }

    /// <summary>
    /// Deletes a file, or a directory with everything below it. Where both have the name, "any" means the directory.
    /// </summary>
    public void Delete(
        ReadOnlySpan<char> path, SaveFSType fsType = SaveFSType.Any,
        Transaction? transaction = null, bool throwsIfNotExist = false) =>
        DeleteChild(RootDirectory.FindParent(Normalize(path), out var name), name, fsType, transaction, throwsIfNotExist);

    public void Delete(SaveFileInfo file, Transaction? transaction = null, bool throwsIfNotExist = false) =>
        DeleteChild(file.ParentDirectory, file.Name, SaveFSType.File, transaction, throwsIfNotExist);

    public void Delete(SaveDirectoryInfo dir, Transaction? transaction = null, bool throwsIfNotExist = false) =>
        DeleteChild(
            dir.GetDirectory(throwsIfNotExist)?.Parent, dir.NameSpan, SaveFSType.Directory, transaction, throwsIfNotExist);

    /// <summary>
    /// Opens the file without a buffer of its own: the store gathers its writes and reads ahead by itself. A file that opens
    /// empty is new, or was left so by a process that stopped before its folders were flushed; nothing tells which of the
    /// folders above it that process, or one before it, made. So its folder and every one above it are flushed before
    /// anything is written into it, as far as they go through.
    /// </summary>
    private static FileStream OpenHostFile(string path, out (bool Flushed, IOException? Failure) made)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        made = (false, null);
        try
        {
            if (file.Length == 0)
                made = TryFlushFolders(path) is { } failure ? (false, failure) : (true, null);

            return file;
        }
        catch (Exception)
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Flushes the folders of a host file, from the folder where the last try failed on.</summary>
    private static IOException? TryFlushFolders(string file, IOException? lastFailure = null)
    {
        try
        {
            HostFolder.FlushWithFoldersAbove(
                Path.GetDirectoryName(file)!, file, resumeAt: (lastFailure as FolderFlushException)?.Folder);
            return null;
        }
        catch (IOException failure)
        {
            return failure;
        }
    }

    /// <summary>Flushes the folders of a host file whose entry is not known to last, and notes it once they are.</summary>
    private void TryMakeEntryLast()
    {
        if (EntryLasts || _hostFile is null)
            return;

        FolderFailure = TryFlushFolders(_hostFile, FolderFailure);
        if (FolderFailure is not null)
            return;

        _fsEngine.Host.NoteEntryLasts();
        _fsEngine.BeforeCommit = null;
    }

    private static void FailIf(bool condition, ExceptionType error, ReadOnlySpan<char> detail = default)
    {
        if (condition)
            throw new SaveFSException(error, detail.IsEmpty ? null : detail.ToString());
    }

    private void DeleteChild(
        SaveDirectory? parent, ReadOnlySpan<char> name, SaveFSType kind, Transaction? transaction, bool throws)
    {
        if (parent is null)
        {
            FailIf(throws, ExceptionType.DirectoryNotFound);
            return;
        }

        using var scope = new EnsureTransaction(transaction, _fsEngine);
        FailIf(!parent.TryDelete(scope, name, kind) && throws, ExceptionType.FileNotFound);
    }
}
