/*
 * Moves and copies entries by leading the public overloads into two workers: MoveChild, which
 * hands an entry to another directory, and CopyEntry, which writes file contents anew through
 * CopyDirectory and CopyFile. The overloads resolve the source and deal with a missing one. Each
 * worker then keeps directories loaded, opens a transaction scope, resolves the target path and
 * completes the scope in a finally block with a success flag, which therefore has to be set last.
 */
using static SaveFS.SaveFSUtil.Path;

namespace SaveFS;

// Moving and copying. Without a transaction of the caller's, a failure leaves everything as it was.
public partial class FileStore
{
    /// <summary>
    /// Moves or renames an entry, creating missing directories. A directory goes before a file, whatever the type says.
    /// </summary>
    public void Move(
        ReadOnlySpan<char> path, ReadOnlySpan<char> targetPath, SaveFSType fsType = SaveFSType.Any,
        bool overwrite = true, Transaction? transaction = null, bool throws = false)
    {
        var parent = RootDirectory.FindParent(Normalize(path), out var name);
        // With a missing parent the comparison is null == false, which is false, so that case
        // passes here and MoveChild raises DirectoryNotFound instead.
        FailIf(parent?.HasChild(name, SaveFSType.Any) == false && throws, ExceptionType.FileNotFound);
        MoveChild(parent, name, SaveFSType.Any, targetPath, overwrite, transaction, throws);
    }

    public void Move(
        SaveFileInfo fromInfo, ReadOnlySpan<char> targetPath,
        bool overwrite = true, Transaction? transaction = null, bool throws = false)
    {
        if (fromInfo.Exists)
            MoveChild(fromInfo.ParentDirectory, fromInfo.Name, SaveFSType.File, targetPath, overwrite, transaction, throws);
        else
            FailIf(throws, ExceptionType.FileNotFound, fromInfo.Name);
    }

    /// <summary>
    /// A null parent, from a missing directory or one without a parent, is left to MoveChild, which
    /// raises DirectoryNotFound or, without throws, does nothing.
    /// </summary>
    public void Move(
        SaveDirectoryInfo fromInfo, ReadOnlySpan<char> targetPath,
        bool overwrite = true, Transaction? transaction = null, bool throws = false) =>
        MoveChild(
            fromInfo.GetDirectory(throws)?.Parent, fromInfo.NameSpan, SaveFSType.Directory,
            targetPath, overwrite, transaction, throws);

    /// <summary>
    /// Copies the content of a file, or of all the files below a directory. Attributes and empty directories stay behind.
    /// </summary>
    /// <remarks>
    /// Missing target directories are created only without <paramref name="throws"/>. A source that has unsaved writes in the
    /// transaction cannot be read, so the copy fails.
    /// </remarks>
    public void Copy(
        ReadOnlySpan<char> path, ReadOnlySpan<char> targetPath,
        bool overwrite = true, Transaction? transaction = null, bool throws = false)
    {
        // The directory is looked up before the file, so where both have the name the directory is
        // copied.
        if (RootDirectory.FindParent(path, out var name) is not { } parent)
            FailIf(throws, ExceptionType.DirectoryNotFound, path);
        else if (parent.TryGetDirectory(name, out var directory))
            CopyEntry(directory, default, targetPath, overwrite, transaction, throws);
        else if (parent.TryGetFileInfo(name, out var file))
            CopyEntry(null, file, targetPath, overwrite, transaction, throws);
        else
            FailIf(throws, ExceptionType.FileNotFound, path);
    }

    public void Copy(
        SaveFileInfo fromInfo, ReadOnlySpan<char> targetPath, SaveFSType fsType = SaveFSType.Any,
        bool overwrite = true, Transaction? transaction = null, bool throws = false)
    {
        if (fromInfo.Exists)
            CopyEntry(null, fromInfo, targetPath, overwrite, transaction, throws);
        else
            FailIf(throws, ExceptionType.FileNotFound, fromInfo.Name);
    }

    public void Copy(
        SaveDirectoryInfo dir, ReadOnlySpan<char> targetPath, SaveFSType fsType = SaveFSType.Any,
        bool overwrite = true, Transaction? transaction = null, bool throws = false)
    {
        if (dir.GetDirectory(throws) is { } directory)
            CopyEntry(directory, default, targetPath, overwrite, transaction, throws);
    }

    private void MoveChild(
        SaveDirectory? parent, ReadOnlySpan<char> name, SaveFSType kind,
        ReadOnlySpan<char> targetPath, bool overwrite, Transaction? transaction, bool throws)
    {
        if (parent is null)
        {
            FailIf(throws, ExceptionType.DirectoryNotFound);
            return;
        }

        // Resolving the target path can load more directories, and the cache may release unchanged
        // ones; the hold keeps the parent found earlier in use until the scope is completed.
        using var hold = _fsEngine.DirectoryCache.KeepLoaded();
        var scope = new EnsureTransaction(transaction, _fsEngine);
        var succeeded = false;
        try
        {
            var targetParent = RootDirectory.FindParent(targetPath, out var targetName, createIn: scope)!;
            var moved = parent.TryMoveChild(scope, name, kind, targetParent, targetName, overwrite);
            // A false result can be reported as an occupied target because, with throws, the
            // callers have already ruled out a missing source. Without throws, a refused move
            // still completes the scope as a success.
            FailIf(!moved && throws, ExceptionType.FileAlreadyExists, targetPath);
            succeeded = true;
        }
        finally
        {
            scope.Complete(succeeded);
        }
    }

    /// <summary>Copies the directory if one is given, else the file.</summary>
    private void CopyEntry(
        SaveDirectory? directory, SaveFileInfo file, ReadOnlySpan<char> targetPath,
        bool overwrite, Transaction? transaction, bool throws)
    {
        using var hold = _fsEngine.DirectoryCache.KeepLoaded();
        var scope = new EnsureTransaction(transaction, _fsEngine);
        var succeeded = false;
        try
        {
            // With throws, FindParent only looks: copying to "a/b/c" without "a/b" raises
            // DirectoryNotFound. Otherwise "a" and "b" are created in the scope first.
            var parent = RootDirectory.FindParent(targetPath, out var name, createIn: throws ? null : scope.Value)
                ?? throw new SaveFSException(ExceptionType.DirectoryNotFound, targetPath.ToString());
            // Only an entry of the source's own kind counts as a clash. An existing directory
            // stops the whole copy here; with overwrite, its files that the source lacks stay as
            // they are.
            if (!overwrite && parent.HasChild(name, directory is null ? SaveFSType.File : SaveFSType.Directory))
            {
                var error = directory is null ? ExceptionType.FileAlreadyExists : ExceptionType.DirectoryAlreadyExists;
                FailIf(throws, error, targetPath);
                return;
            }

            if (directory is null)
                CopyFile(file, parent, name, scope);
            else
                CopyDirectory(directory, throws ? parent.GetDirectory(name) : parent.GetOrCreateDirectory(scope, name), scope);

            succeeded = true;
        }
        finally
        {
            scope.Complete(succeeded);
        }
    }

    private void CopyDirectory(SaveDirectory source, SaveDirectory target, Transaction transaction)
    {
        // The paths are gathered before anything is copied, so a target inside the source does not
        // feed itself: copying "a" with one file "x" to "a/b" yields only "a/b/x".
        List<ReadOnlyMemory<char>> paths = [];
        source.List(paths, SaveFSType.File, OutPathKind.Relative, topDirectoryOnly: false);
        foreach (var path in paths)
        {
            source.FindParent(path.Span, out var name)!.TryGetFileInfo(name, out var file);
            CopyFile(file, target, path.Span, transaction);
        }
    }

    private void CopyFile(SaveFileInfo file, SaveDirectory targetBase, ReadOnlySpan<char> targetPath, Transaction transaction)
    {
        using var source = file.Open(throwsIfInvalid: true)!;
        // This comes before the target is opened, since opening it with Truncate already empties
        // it.
        FailIf(transaction.GetFileRecord(source.InodeInfo.globalIndex) is { HasWrites: true }, ExceptionType.UnsaveChangesMade);

        // A fileSize of -1 is clamped to one block for a new file, whatever the source's length.
        // Missing directories in the target path are created here, which is how subdirectories of
        // a copied directory arise.
        using var target = OpenForWriting(targetBase, targetPath, OpenFileMode.Truncate, transaction, fileSize: -1);
        // Both streams are disposed on return, the target first, so they are closed before
        // CopyEntry completes the scope.
        source.CopyTo(target, _fsEngine.Pooling.MaxBufferSize);
    }
}
