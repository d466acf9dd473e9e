using System.Buffers;
using System.Buffers.Binary;
using SaveFS;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

// A save path is used as a file path. So the members of the node "dir/7" lie beside it, as "dir/7.Name", and the items of a
// collection lie in the directory of its path. A file's attribute bytes hold the position of an ordered item.
public sealed partial class SimWorldSvSerializer
{
    private const int PausableSearchingDepth = 5;
    private const int InitialBufferSize = 1024;
    private const string RootDirectory = "/";

    private readonly ArrayBufferWriter<byte> _buffer = new(InitialBufferSize);

    /// <summary>Set while a renewed file is filled again, when a record that was held back would be lost.</summary>
    internal bool IgnoresPauses { get; set; }

    /// <summary>What the nearest pausable record says, among the first <paramref name="depth"/> from the node upwards.</summary>
    public static bool IsSavePaused(object? obj, int depth)
    {
        for (; depth > 0 && obj is not null; depth--, obj = (obj as ISavable)?.SvParent)
        {
            if (obj is ISavePausable pausable)
                return pausable.Paused;
        }

        return false;
    }

    public override void SaveList<T>(List<T> list, SerializeContext ctx) => DoSaveObject(list, ctx);

    public override void SaveArray<T>(T[] arr, SerializeContext ctx) => DoSaveObject(arr, ctx);

    public override void SaveDict<TKey, TValue>(Dictionary<TKey, TValue> dict, SerializeContext ctx) => DoSaveObject(dict, ctx);

    protected override void DoSaveObjectImpl<T>(T obj, SerializeContext ctx) => DoSaveObjectImpl(obj, typeof(T), ctx);

    protected override void DoSaveObjectImpl<T>(T obj, Type type, SerializeContext ctx)
    {
        // A node that is held back keeps what the file holds for it, so a whole save again leaves its files alone.
        var run = IsCatchingUpHere ? _catchUp : null;
        var rewritten = run is null ? null : ctx.Path.ToString();
        if (rewritten is not null)
            run!.Walked.Add(rewritten);

        var paused = !IgnoresPauses && IsSavePaused(obj, PausableSearchingDepth);
        if (_logger.CheckCanLog(LogLevel.Debug))
            _logger.Debug(paused ? "Saving Paused: {0}" : "saving: {0}", ctx.Path.ToString());

        using var hold = _gate.EnterScope();
        if (paused || TransactionOf(ctx) is not { } transaction)
            return;

        _buffer.ResetWrittenCount();
        BinaryPack.Serialize(_buffer, type, obj);
        if (rewritten is not null && !Rewrites(run!, rewritten, _buffer.WrittenCount))
            return;

        using var file = OpenStore.OpenFile(ctx.Path.AsSpan(), OpenFileMode.Truncate, transaction, _buffer.WrittenCount)!;
        if (obj is ISaveWithOrder ordered)
            WriteOrder(file, ordered.SvOrder);

        file.Write(_buffer.WrittenSpan);
    }

    protected override void DoUpdateOrder<T>(T data, SerializeContext ctx, int order)
    {
        using var hold = _gate.EnterScope();
        if (TransactionOf(ctx) is not { } transaction || !Has(ctx))
            return;

        using var file = OpenStore.OpenFile(ctx.Path.AsSpan(), OpenFileMode.Open, transaction)!;
        WriteOrder(file, order);
    }

    protected override void DoUpdateId<T>(T data, SerializeContext ctx, string oldId)
    {
        using var hold = _gate.EnterScope();
        var directory = ctx.Path.IsEmpty ? "" : $"{ctx.Path}/";
        if (oldId.Length > 0 && IsBehind && !IsCatchingUpHere)
            NoteRenamedWhileBehind(directory + oldId, directory + data.SvId!);

        if (oldId.Length == 0 || TransactionOf(ctx) is not { } transaction
            || !OpenStore.Exists(directory + oldId, SaveFSType.File))
        {
            return;
        }

        if (OpenStore.Exists(directory + data.SvId, SaveFSType.File))
            throw new InvalidOperationException($"file already exists: {data.SvId}");

        Move(directory + oldId, directory + data.SvId, transaction);
        if (ctx is SWSerializeContext action)
            (action.Renames ??= []).Add((directory + oldId, directory + data.SvId!));
    }

    /// <summary>Moves what is stored for a node and its members to another name.</summary>
    private void Move(string node, string renamed, Transaction transaction)
    {
        foreach (var (path, _) in EntriesOf(node))
            OpenStore.Move(path, renamed + path[node.Length..], overwrite: false, transaction: transaction, throws: true);
    }

    protected override void DoDelete(SerializeContext ctx)
    {
        using var hold = _gate.EnterScope();
        if (TransactionOf(ctx) is { } transaction)
            DeleteEntries(ctx.Path.ToString(), transaction);
    }

    /// <summary>Deletes what is stored for a node and its members.</summary>
    private void DeleteEntries(string node, Transaction transaction)
    {
        foreach (var (path, kind) in EntriesOf(node))
            OpenStore.Delete(path, kind, transaction);
    }

    protected override void DoDeleteAll(SerializeContext ctx)
    {
        using var hold = _gate.EnterScope();
        if (TransactionOf(ctx) is { } transaction)
            OpenStore.Delete(ctx.Path.AsSpan(), SaveFSType.Directory, transaction);
    }

    private static void WriteOrder(SaveFileStream file, int order)
    {
        Span<byte> attributes = stackalloc byte[AttributeSize];
        BinaryPrimitives.WriteInt32LittleEndian(attributes, order);
        file.WriteAttributes(attributes);
    }

    /// <summary>
    /// All that is stored for a node and its members. Directories come first, as a move by path takes them first.
    /// </summary>
    private List<(string Path, SaveFSType Kind)> EntriesOf(string nodePath)
    {
        var nameStart = nodePath.LastIndexOf('/') + 1;
        var directory = nameStart == 0 ? RootDirectory : nodePath[..(nameStart - 1)];
        var entries = new List<(string, SaveFSType)>();
        Collect(OpenStore.GetDirectories(directory), SaveFSType.Directory);
        Collect(OpenStore.GetFiles(directory), SaveFSType.File);
        return entries;

        void Collect(ReadOnlyMemory<char>[] names, SaveFSType kind)
        {
            var node = nodePath.AsSpan(nameStart);
            foreach (var name in names)
            {
                if (name.Span.StartsWith(node) && name.Span[node.Length..] is [] or [PathBuilder.propertySaperator, ..])
                    entries.Add((string.Concat(nodePath, name.Span[node.Length..]), kind));
            }
        }
    }
}
