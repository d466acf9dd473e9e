using SaveFS;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

// What a failed write leaves behind. Nobody knows what a store holds after one of its writes failed, so it is put aside and
// read again from the file, which holds what the last commit that went through left. The file is then behind the records in
// memory: their changes are no longer written one by one, and the whole of every root is saved again as soon as a write goes
// through (right after the failure, at every backup tick, when the app pauses and when the file closes). A file found damaged
// is made anew beside the save, and takes its place only once every root is in it.
public sealed partial class SimWorldSvSerializer
{
    private const string FreshSuffix = ".new";

    // A node too large for its file fails the commit of its whole root. The largest node of the try is then left as the file
    // holds it, and the root is saved again.
    private const int MaxNodesTooLarge = 8;

    private readonly List<SerializeRoot> _roots = [];

    // The try at saving the roots whole again that is under way; null between tries.
    private CatchUpTry? _catchUp;

    // The renames of records while the file is behind, in their order, that the save does not hold yet. A record that is held
    // back keeps what the file holds for it, which lies under its old name until the whole save again moves it. A root saved
    // whole into the save holds its renames from then on, and the next try, after another root failed, must not make them
    // again: records that swapped names would swap back.
    private readonly List<(string From, string To)> _renamedWhileBehind = [];

    // A commit that fails may still go through when the save is opened again, which finishes its journal; the save then holds
    // the renames, and making them again would undo them. A device that fails the opening as well keeps the commit in doubt
    // for the opening after, which is the first to finish the commit's journal.
    private CommitInDoubt? _commitInDoubt;

    // Whether the store is a new file beside the save, which lacks what the roots hold back from saving.
    private bool _fresh;

    /// <summary>
    /// Whether the file lacks changes that the records in memory have, after a write failed: the records are then saved whole
    /// once the file can be written again. A folder that cannot be flushed keeps no file behind.
    /// </summary>
    public bool IsBehind { get; private set; }

    /// <summary>
    /// Whether a write failed since the file was last whole, so that what it holds may be what a failing device made of it.
    /// A file behind only because it is being made anew holds what the last commit that went through left.
    /// </summary>
    internal bool MissesWrites { get; private set; }

    /// <summary>How many renames the file still has to make, after a write failed, before it is whole again.</summary>
    internal int RenamesToMake
    {
        get
        {
            lock (_gate)
                return _renamedWhileBehind.Count;
        }
    }

    /// <summary>Whether records that no store of this file holds lie in it too, so that it cannot be made anew.</summary>
    internal bool IsShared { get; init; }

    private bool IsCatchingUpHere => _catchUp?.Thread == Environment.CurrentManagedThreadId;

    /// <summary>
    /// Saves the whole of every root again when the file is behind, and says whether it is up to date. A failure leaves it
    /// behind, for the next try, and is not logged again.
    /// </summary>
    public bool CatchUp()
    {
        if (!IsBehind)
            return true;

        if (_catchUp is not null || !Engine.IsMainThread)
            return false;

        lock (_gate)
        {
            if (FileStore is null)
                Reopen(damaged: false);

            if (FileStore is null)
                return false;
        }

        var ignoredBefore = IgnoresPauses;
        var run = _catchUp = new(_fresh);
        IgnoresPauses = _fresh;
        try
        {
            for (var i = 0; i < _roots.Count && !run.Failed; i++)
            {
                RewriteWhole(run, _roots[i]);
                if (!run.Failed && !_fresh)
                    ForgetRenamesOf(_roots[i].SvId!);
            }

            lock (_gate)
            {
                if (run.Failed || (_fresh && !(TryCarryOver(run.Carried!) && TryPutFreshInPlace())))
                    return false;

                (IsBehind, MissesWrites) = (false, false);
                _renamedWhileBehind.Clear();
            }

            _logger.Info("{0} is saved whole again", FilePath);
            return true;
        }
        finally
        {
            (_catchUp, IgnoresPauses) = (null, ignoredBefore);
        }
    }

    /// <summary>Has the root saved whole after a failed write. It takes the place of a kept root with the same id.</summary>
    internal void Keep(SerializeRoot root)
    {
        lock (_gate)
        {
            var index = _roots.FindIndex(kept => kept.SvId == root.SvId);
            if (index < 0)
                _roots.Add(root);
            else
                _roots[index] = root;
        }
    }

    internal void Forget(SerializeRoot root)
    {
        lock (_gate)
            _roots.Remove(root);
    }

    /// <summary>What the file itself cannot hold, which no new file would hold either.</summary>
    private static bool IsDamage(Exception failure) =>
        failure is SaveFSException { ExceptionType: not (ExceptionType.FileTooLarge or ExceptionType.InvalidNameOrPath) };

    /// <summary>Whether the failure leaves the store in doubt, as opposed to one record that cannot be written.</summary>
    private static bool LeavesStoreInDoubt(Exception failure, bool inCommit) =>
        failure is IOException or ObjectDisposedException || IsDamage(failure)
        || (inCommit && failure is not SaveFSException { ExceptionType: ExceptionType.FileTooLarge });

    /// <summary>The action writes nothing more, and its transaction goes with the store that it belongs to.</summary>
    private static void Abandon(SerializeContext? ctx)
    {
        if (ctx is SWSerializeContext action)
            (action.Transaction, action.IsAbandoned) = (null, true);
    }

    /// <summary>Where every failed action of the file ends: in a hook of the library, or in the commit.</summary>
    private void OnFailed(SerializeContext? ctx, Exception failure, bool inCommit)
    {
        RaiseSaveError(ctx, failure);
        if (!Settle(ctx, failure, inCommit) || !Engine.IsMainThread)
            return;

        // Neither under the gate nor on the queue's worker, since a save of its own waits for the queue.
        if (ctx is SWSerializeContext failed)
            failed.Sequel = CatchUpAfterFailure;
        else
            CatchUp();
    }

    /// <summary>
    /// Tells each handler of the failure. A handler that fails itself is logged, and keeps neither the others nor the file
    /// from dealing with it: the store that failed a write refuses even a read until it is opened again.
    /// </summary>
    private void RaiseSaveError(SerializeContext? ctx, Exception failure)
    {
        if (SaveErrorOccurred is not { } handlers)
            return;

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<SerializeContext?, Exception>)handler)(ctx, failure);
            }
            catch (Exception handlerFailure)
            {
                EngineLog.Exception(handlerFailure, $"{FilePath}: a handler of a failed save failed itself.");
            }
        }
    }

    /// <summary>Deals with a failure at once, and says whether the file is to be saved whole again.</summary>
    private bool Settle(SerializeContext? ctx, Exception failure, bool inCommit)
    {
        using var hold = _gate.EnterScope();
        var inDoubt = LeavesStoreInDoubt(failure, inCommit);
        if (IsCatchingUpHere)
        {
            OnCatchUpFailed(_catchUp!, ctx, failure, inDoubt, inCommit);
            return false;
        }

        if (!inDoubt)
        {
            // The store is sound, and a record that cannot be written fails its own action alone.
            ctx.Rollback();
            EngineLog.Exception(failure);
            return false;
        }

        // As they are: the store that failed them cannot tell what lies under their names.
        if (ctx is SWSerializeContext { Renames: { } renames })
            _renamedWhileBehind.AddRange(renames);

        Abandon(ctx);
        MissesWrites = true;
        if (!IsBehind)
        {
            IsBehind = true;
            _logger.Error(
                "{0}: the change was not saved. The world is kept, and saved whole once the file can be written again.\n{1}",
                FilePath, failure);
        }

        Reopen(IsDamage(failure));
        return true;
    }

    /// <summary>A record that cannot be written keeps what the file holds; a store in doubt ends the try.</summary>
    private void OnCatchUpFailed(CatchUpTry run, SerializeContext? ctx, Exception failure, bool inDoubt, bool inCommit)
    {
        if (inDoubt)
        {
            (run.Failed, MissesWrites) = (true, true);
            Abandon(ctx);
            if (inCommit && run.Rewriting is { } root && run.HeldBackRenamed.Count > 0)
                _commitInDoubt = new(root, _renamedWhileBehind.Count, [.. run.HeldBackRenamed]);

            Reopen(IsDamage(failure));
        }
        else if (inCommit)
        {
            run.RootTooLarge = true;
        }
        else if (ctx?.Path is { } path)
        {
            run.KeepUnwritten(path.ToString());
        }
    }

    private void CatchUpAfterFailure() => CatchUp();

    /// <summary>
    /// Saves a root whole. A commit that a node too large for its file fails is tried again without the largest node, which
    /// keeps what the file holds; a root that still does not fit keeps the file behind.
    /// </summary>
    private void RewriteWhole(CatchUpTry run, SerializeRoot root)
    {
        run.BeginRoot(_fresh ? null : root.SvId);
        for (var attempt = 0; attempt <= MaxNodesTooLarge && !run.Failed; attempt++)
        {
            run.BeginAttempt();
            FreshActionSync(root, ctx => Rewrite(run, root, ctx), (ctx, failure) => OnFailed(ctx, failure, inCommit: false));
            if (!run.RootTooLarge)
                return;

            if (run.Largest.Path is null || !run.TooLarge.Add(run.Largest.Path))
                break;
        }

        run.Failed |= run.RootTooLarge;
        run.EndRoot();
    }

    /// <summary>Whether a whole save again writes a node of that size, and notes the largest that it writes.</summary>
    private static bool Rewrites(CatchUpTry run, string path, int size)
    {
        if (run.TooLarge.Contains(path))
        {
            run.KeepUnwritten(path);
            return false;
        }

        if (size > run.Largest.Size)
            run.Largest = (path, size);

        run.Written.Add(path);
        return true;
    }

    /// <summary>Saves a root whole in one action, and deletes the files of the root that its walk did not come by.</summary>
    private void Rewrite(CatchUpTry run, SerializeRoot root, SerializeContext ctx)
    {
        run.BeginWalk();
        Dictionary<string, byte[]>? before = null;
        lock (_gate)
        {
            if (TransactionOf(ctx) is { } renaming)
            {
                before = run.Rewriting is null ? null : TryReadRenamed(root.SvId!);
                MoveRenamed(root.SvId!, renaming);
            }
        }

        root.SetDirty(true, recursively: true);
        DoSaveObject(root, root.GetType(), ctx);
        using var hold = _gate.EnterScope();
        if (TransactionOf(ctx) is not { } transaction)
            return;

        // What the child removed or renamed while the file was behind.
        foreach (var (path, kind) in EntriesOf(root.SvId!))
        {
            if (IsShared && !IsOfRoot(run, root.SvId!, path, kind))
                continue;

            if (kind == SaveFSType.File)
            {
                DeleteUnwalked(run, path, transaction);
                continue;
            }

            foreach (var file in OpenStore.GetFiles(path, OutPathKind.Absolute, topDirectoryOnly: false))
                DeleteUnwalked(run, file.Span.TrimStart('/').ToString(), transaction);

            foreach (var directory in OpenStore.GetDirectories(path, OutPathKind.Absolute, topDirectoryOnly: false))
                DeleteDeserted(run, directory.Span.TrimStart('/').ToString(), path, transaction);
        }

        NoteHeldBackRenamed(run, root.SvId!, before);
    }

    /// <summary>
    /// What the save holds under the names that the root's renamed records have now; null where it cannot be read, which
    /// leaves the renames to make again should the commit fail.
    /// </summary>
    private Dictionary<string, byte[]>? TryReadRenamed(string root)
    {
        try
        {
            return ReadRenamed(root);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private Dictionary<string, byte[]> ReadRenamed(string root)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (from, to) in _renamedWhileBehind)
        {
            if (!IsIn(from, root))
                continue;

            foreach (var (path, kind) in EntriesOf(to))
            {
                if (kind == SaveFSType.File)
                {
                    files[path] = OpenStore.ReadAllBytes(path);
                    continue;
                }

                foreach (var file in OpenStore.GetFiles(path, OutPathKind.Absolute, topDirectoryOnly: false))
                    files[file.Span.TrimStart('/').ToString()] = OpenStore.ReadAllBytes(file.Span);
            }
        }

        return files;
    }

    /// <summary>
    /// Notes what the root's held-back records hold under the names that their renames gave them as the commit leaves the
    /// save, and which files under those names it leaves none. Where all of it reads as it did before the commit, the note
    /// holds whether or not the commit goes through, and so do the renames for what they move: the records that the walk
    /// writes are written again at the next try, under their own names, either way.
    /// </summary>
    private void NoteHeldBackRenamed(CatchUpTry run, string root, Dictionary<string, byte[]>? before)
    {
        run.HeldBackRenamed.Clear();
        if (before is null || TryReadRenamed(root) is not { } after)
            return;

        // What the commit writes reads as it was until the commit.
        foreach (var (path, content) in after)
        {
            if (!run.Written.Contains(path))
                run.HeldBackRenamed.Add((path, content));
        }

        foreach (var path in before.Keys)
        {
            if (!run.Written.Contains(path) && !after.ContainsKey(path))
                run.HeldBackRenamed.Add((path, null));
        }
    }

    /// <summary>
    /// Whether the save, opened again after a commit that failed, holds what that commit left under the renamed names: then
    /// the commit went through, or what its renames moved reads the same without them, and the save holds its renames.
    /// </summary>
    private bool HoldsHeldBackRenamed(CommitInDoubt commit)
    {
        try
        {
            var renamed = commit.HeldBackRenamed;
            return !_fresh && FileStore is { } save && renamed.Count > 0 && renamed.TrueForAll(held =>
                save.Exists(held.Path, SaveFSType.File) == (held.Content is not null)
                && (held.Content is null || save.ReadAllBytes(held.Path).AsSpan().SequenceEqual(held.Content)));
        }
        catch (Exception)
        {
            // A save that cannot be read is tried again with the renames still to make.
            return false;
        }
    }

    /// <summary>
    /// Moves what the file holds for the root's records that were renamed while it was behind, as each rename would have, so
    /// that a record held back finds it under its new name. What lies under the new name goes, as a record that went before
    /// the rename took its name. Where nothing lies under the old name, the rename was saved already by a save whole again
    /// that failed but went through at the next opening, or the record was never in the file: what lies under the new name
    /// stays.
    /// </summary>
    private void MoveRenamed(string root, Transaction transaction)
    {
        foreach (var (from, to) in _renamedWhileBehind)
        {
            if (IsIn(from, root) && OpenStore.Exists(from, SaveFSType.File))
            {
                DeleteEntries(to, transaction);
                Move(from, to, transaction);
            }
        }
    }

    /// <summary>
    /// Notes a rename made while the file is behind. A rename that goes on from the name that an earlier one gave, which a
    /// record renamed again and again makes, takes the place of that one (as A→B→C becomes A→C, and A→B→A none) where that
    /// moves the same: when no other rename touches the names between, nor a path below them, and the save holds nothing
    /// under the name that drops out, which the earlier rename would have cleared.
    /// </summary>
    private void NoteRenamedWhileBehind(string from, string to)
    {
        if (ReplacedRename(from, to) is not { } earlier)
        {
            _renamedWhileBehind.Add((from, to));
            return;
        }

        var start = _renamedWhileBehind[earlier].From;
        if (start == to)
            _renamedWhileBehind.RemoveAt(earlier);
        else
            _renamedWhileBehind[earlier] = (start, to);
    }

    /// <summary>The place of the rename that a new one from <paramref name="from"/> may take, or null.</summary>
    private int? ReplacedRename(string from, string to)
    {
        // The renames that a commit in doubt may have saved stay as they are until the save tells.
        var settled = _commitInDoubt?.Renames ?? 0;
        var earlier = _renamedWhileBehind.FindLastIndex(rename => rename.To == from);
        if (earlier < settled || !HoldsNothingUnder(from))
            return null;

        var start = _renamedWhileBehind[earlier].From;
        for (var i = 0; i < _renamedWhileBehind.Count; i++)
        {
            var rename = _renamedWhileBehind[i];
            if (i != earlier && (Touches(rename, from) || (i > earlier && (Touches(rename, start) || Touches(rename, to)))))
                return null;
        }

        return earlier;

        static bool Touches((string From, string To) rename, string path) =>
            IsIn(rename.From, path) || IsIn(path, rename.From) || IsIn(rename.To, path) || IsIn(path, rename.To);
    }

    /// <summary>Whether the save, as it is open now, holds nothing for the node; false when that cannot be told.</summary>
    private bool HoldsNothingUnder(string node)
    {
        try
        {
            return !_fresh && FileStore is not null && EntriesOf(node).Count == 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Drops the renames that the root's save whole moved in the save, which now holds them: those noted before that save
    /// began, of which there were <paramref name="noted"/>.
    /// </summary>
    private void ForgetRenamesOf(string root, int noted = int.MaxValue)
    {
        lock (_gate)
        {
            var kept = 0;
            for (var i = 0; i < _renamedWhileBehind.Count; i++)
            {
                if (i >= noted || !IsIn(_renamedWhileBehind[i].From, root))
                    _renamedWhileBehind[kept++] = _renamedWhileBehind[i];
            }

            _renamedWhileBehind.RemoveRange(kept, _renamedWhileBehind.Count - kept);
        }
    }

    /// <summary>
    /// Tells, once the save has opened again after a save whole in place whose commit failed, whether the commit went through
    /// at this opening: then the save holds the root's renames, which are dropped. A save opened by any other route says
    /// nothing of that commit, and its renames stay to make.
    /// </summary>
    private void SettleCommitInDoubt(bool opened)
    {
        if (_commitInDoubt is not { } commit)
            return;

        if (opened && HoldsHeldBackRenamed(commit))
            ForgetRenamesOf(commit.Root, commit.Renames);

        _commitInDoubt = null;
    }

    /// <summary>
    /// Whether an entry whose path begins with the root's id is the root's own, in a file where other roots lie too: "toys.old"
    /// and "toys/old" may each be a root that is not in memory. A root is a file of the top directory, and no collection of a
    /// root lies in a directory of the root's own name. What lies under a file of the top directory that the walk did not come
    /// by is left alone: another root's, or a member that the child set to nothing meanwhile.
    /// </summary>
    private bool IsOfRoot(CatchUpTry run, string root, string path, SaveFSType kind)
    {
        if (path.Length == root.Length)
            return kind == SaveFSType.File;

        var slash = path.IndexOf('/', root.Length);
        var segment = slash < 0 ? path : path[..slash];
        var end = root.Length;
        do
        {
            end = segment.IndexOf(PathBuilder.propertySaperator, end + 1);
            var owner = end < 0 ? segment : segment[..end];
            if (!run.Walked.Contains(owner) && OpenStore.Exists(owner, SaveFSType.File))
                return false;
        }
        while (end >= 0);

        return true;
    }

    /// <summary>
    /// Deletes a directory below a member of the root whose node the walk did not come by, as the delete of the node would
    /// have: a collection of a record that the child removed while the file was behind. One inside another that goes is
    /// deleted with it.
    /// </summary>
    private void DeleteDeserted(CatchUpTry run, string directory, string member, Transaction transaction)
    {
        var parent = directory[..Math.Max(directory.LastIndexOf('/'), 0)];
        if (IsDeserted(run, directory) && (parent == member || !IsDeserted(run, parent)))
            OpenStore.Delete(directory, SaveFSType.Directory, transaction);
    }

    /// <summary>
    /// Whether a directory holds a collection of a node that the walk did not come by and whose save did not fail. Its node
    /// is its path without the last member name, as "dir/7.Children" is of the node "dir/7".
    /// </summary>
    private static bool IsDeserted(CatchUpTry run, string directory)
    {
        var member = directory.LastIndexOf(PathBuilder.propertySaperator);
        if (member <= directory.LastIndexOf('/') + 1)
            return false;

        var node = directory[..member];
        return !run.Walked.Contains(node) && !IsInAny(node, run.Unwritten);
    }

    private void DeleteUnwalked(CatchUpTry run, string path, Transaction transaction)
    {
        if (run.Walked.Contains(path))
            return;

        if (!IsInAny(path, run.Unwritten))
            OpenStore.Delete(path, SaveFSType.File, transaction);
    }

    /// <summary>Whether the path is one of the nodes or lies below one: in its members, or in its items.</summary>
    private static bool IsInAny(string path, List<string> nodes)
    {
        foreach (var node in nodes)
        {
            if (IsIn(path, node))
                return true;
        }

        return false;
    }

    /// <summary>Whether the path is the node or lies below it: in its members, or in its items.</summary>
    private static bool IsIn(string path, string node) =>
        path.StartsWith(node, StringComparison.Ordinal)
        && path.AsSpan(node.Length) is [] or [PathBuilder.propertySaperator or '/', ..];

    /// <summary>How a path that the save holds came by its name of now, from the likeliest to be a record's own.</summary>
    private enum Descent
    {
        /// <summary>Moved by a rename, and never in the way of one.</summary>
        Renamed,

        /// <summary>Neither moved by a rename nor in the way of one.</summary>
        Kept,

        /// <summary>Lay under a name that a rename took: a record that went before, unless the renames were saved.</summary>
        Displaced,
    }

    /// <summary>Where a path that the save holds lies after the renames made while the file was behind, in their order.</summary>
    private (string Path, Descent Descent) AfterRenames(string path)
    {
        var descent = Descent.Kept;
        foreach (var (from, to) in _renamedWhileBehind)
        {
            if (IsIn(path, from))
                (path, descent) = (to + path[from.Length..], descent == Descent.Kept ? Descent.Renamed : descent);
            else if (IsIn(path, to))
                descent = Descent.Displaced;
        }

        return (path, descent);
    }

    /// <summary>
    /// Copies into the new file what the save holds for the records that could not be written, as a whole save again into
    /// the save itself would have left it: under the names that they have now. The save holds a record renamed while the
    /// file was behind under its old name, or under the new one where a save whole again in place went through although it
    /// failed (its journal is finished at the next opening); so for each record the likeliest of what is found is taken. A
    /// save that cannot be read has nothing to give; a new file that fails the copy is filled again at the next try.
    /// </summary>
    private bool TryCarryOver(List<string> nodes)
    {
        if (nodes.Count == 0)
            return true;

        var carried = new List<(string Path, byte[] Attributes, byte[] Content)>();
        try
        {
            // Read from a copy, since opening the save may finish its journal: nothing writes to it before it is replaced.
            var copy = new MemoryStream();
            using (var source = File.OpenRead(FilePath))
                source.CopyTo(copy);

            using var save = new FileStore(copy, BLOCK_SIZE, AttributeSize);
            var found = new List<(string Source, string Path, string Node, Descent Descent)>();
            var likeliest = new Dictionary<string, Descent>(StringComparer.Ordinal);
            foreach (var file in save.GetFiles(RootDirectory, OutPathKind.Absolute, topDirectoryOnly: false))
            {
                var source = file.Span.TrimStart('/').ToString();
                var (path, descent) = AfterRenames(source);
                if (nodes.Find(node => IsIn(path, node)) is { } node && !FileStore!.Exists(path, SaveFSType.File))
                {
                    found.Add((source, path, node, descent));
                    likeliest[node] = likeliest.TryGetValue(node, out var best) && best < descent ? best : descent;
                }
            }

            var taken = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (source, path, node, descent) in found)
            {
                if (descent == likeliest[node] && taken.Add(path))
                    carried.Add((path, save.ReadFileAttributes(source).ToArray(), save.ReadAllBytes(source)));
            }
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure, $"{FilePath}: what could not be written again is not carried over from the save.");
        }

        try
        {
            var transaction = FileStore!.BeginTransaction();
            foreach (var (path, attributes, content) in carried)
            {
                using var file = FileStore.OpenFile(path, OpenFileMode.Truncate, transaction, content.Length)!;
                file.WriteAttributes(attributes);
                file.Write(content);
            }

            transaction.Commit();
            return true;
        }
        catch (Exception)
        {
            Reopen(damaged: false);
            return false;
        }
    }

    /// <summary>
    /// Closes the store and opens the file again: the save itself, unless a new file is being filled. A damaged save, or one
    /// that opens damaged, is made anew while renewals are left; a device that fails is tried again later.
    /// </summary>
    private void Reopen(bool damaged)
    {
        ForceUnloadCurrentFileStore();
        if (_fresh)
        {
            TryOpenFresh();
            return;
        }

        if (!damaged)
        {
            try
            {
                Open();
                SettleCommitInDoubt(opened: true);
                return;
            }
            catch (IOException)
            {
                // The commit in doubt waits for the next opening.
                return;
            }
            catch (Exception)
            {
                // Damaged: renewed below.
            }
        }

        SettleCommitInDoubt(opened: false);

        if (CanRenew && !IsShared)
        {
            RenewFileStore(null);
            return;
        }

        OpenAsItIs();
    }

    /// <summary>Opens the save itself, damaged or not, when nothing better is left.</summary>
    private void OpenAsItIs()
    {
        try
        {
            Open();
        }
        catch (Exception)
        {
            // The next try opens it again.
        }
    }

    /// <summary>
    /// Opens a new, empty file beside the save, in place of one that a failed try may have left. Where something that this
    /// file cannot remove holds that place, the save itself is opened again, to be saved whole as it is once the renewals are
    /// used up.
    /// </summary>
    private Exception? TryOpenFresh()
    {
        try
        {
            var path = FilePath + FreshSuffix;
            File.Delete(path);
            FileStore = new(GetFileStream(path), BLOCK_SIZE, AttributeSize);
            return null;
        }
        catch (UnauthorizedAccessException failure)
        {
            _fresh = false;
            OpenAsItIs();
            return failure;
        }
        catch (Exception failure)
        {
            FileStore = null;
            return failure;
        }
    }

    /// <summary>Moves the new file, which every root is in now, over the save, and opens it there.</summary>
    private bool TryPutFreshInPlace()
    {
        try
        {
            FileStore!.Flush();
            FileStore.Dispose();
            FileStore = null;
        }
        catch (Exception)
        {
            // Closed by force, so that the next try, which opens the new file again, leaves no handle on it behind.
            ForceUnloadCurrentFileStore();
            return false;
        }

        try
        {
            HostFile.MoveIntoPlace(FilePath + FreshSuffix, FilePath);
            _fresh = false;
            Open();
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>A new file that did not get every root is dropped when the serializer closes.</summary>
    private void DropFresh()
    {
        if (_fresh)
            DeleteFresh();
    }

    private void DeleteFresh()
    {
        try
        {
            File.Delete(FilePath + FreshSuffix);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // It is never read, and the next renewal deletes it or does without it.
        }
    }
}
