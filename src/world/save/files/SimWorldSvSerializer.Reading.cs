using System.Buffers.Binary;
using System.Runtime.InteropServices;
using SaveFS;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

// Reading needs no transaction.
public sealed partial class SimWorldSvSerializer
{
    private const int NoOrder = -1;

    // Reads nest, an entity's directories inside its stage's, so a read takes a list of its own for each level.
    private const int RetainedNameLists = 8;

    private static readonly DefaultObjectPool<List<string>> NameLists =
        new(static () => [], static names => names.Clear(), RetainedNameLists);

    public override bool Has(SerializeContext ctx) => Exists(ctx.Path.AsSpan(), SaveFSType.File);

    public override bool HasCollection(SerializeContext ctx) => Exists(ctx.Path.AsSpan(), SaveFSType.Directory);

    internal bool HasRoot(string id) => Exists(id, SaveFSType.File);

    protected override T? DoReadImpl<T>(SerializeContext ctx, out int order) where T : default
    {
        using var hold = _gate.EnterScope();
        order = NoOrder;

        // The id of a root may hold a slash. That its directory is missing is then no sign of damage.
        if (ctx.Path.SegmentCount == 1 && !Has(ctx))
            return default;

        using var file = ReadStore.OpenFile(ctx.Path.AsSpan(), OpenFileMode.Open, throwsIfNotExists: false);
        if (file is null)
            return default;

        Span<byte> attributes = stackalloc byte[AttributeSize];
        file.ReadAttributes(attributes);
        order = BinaryPrimitives.ReadInt32LittleEndian(attributes);

        _buffer.ResetWrittenCount();
        var content = _buffer.GetSpan((int)file.Length)[..(int)file.Length];
        file.ReadExactly(content);
        return BinaryPack.Deserialize<T>(content);
    }

    protected override List<T>? DoReadList<T>(SerializeContext ctx, bool saveSeparately)
    {
        if (!saveSeparately)
            return DoRead<List<T>>(ctx);

        using var scope = FileNames(ctx, out var names);
        return ReadItems<T>(ctx, names);
    }

    protected override List<T>? DoReadListItems<T>(SerializeContext ctx, out bool empty)
    {
        using var scope = FileNames(ctx, out var names);
        empty = ItemCount(names) == 0;
        return empty ? null : ReadItems<T>(ctx, names);
    }

    protected override Dictionary<TKey, TValue>? DoReadDictItems<TKey, TValue>(SerializeContext ctx, out bool empty)
    {
        var converter = ConverterOf<TKey>();
        using var scope = FileNames(ctx, out var names);
        empty = ItemCount(names) == 0;
        return empty ? null : ReadItems<TKey, TValue>(ctx, converter, names);
    }

    private List<T> ReadItems<T>(SerializeContext ctx, List<string> names)
    {
        var list = new List<T>(ItemCount(names));
        bool? ordered = null;
        foreach (var name in names)
        {
            if (!TryReadItem<T>(ctx, name, ref ordered, out var item, out var order))
                continue;

            var index = order ?? list.Count;
            CollectionsMarshal.SetCount(list, Math.Max(list.Count, index + 1));
            list[index] = item;
        }

        return list;
    }

    protected override T[]? DoReadArray<T>(SerializeContext ctx, bool saveSeparately)
    {
        if (!saveSeparately)
            return DoRead<T[]>(ctx);

        using var scope = FileNames(ctx, out var names);
        var array = new T[names.Count];
        bool? ordered = null;
        for (var position = 0; position < names.Count; position++)
        {
            if (TryReadItem<T>(ctx, names[position], ref ordered, out var item, out var order))
                array[order ?? position] = item;
        }

        return array;
    }

    protected override Dictionary<TKey, TValue>? DoReadDict<TKey, TValue>(SerializeContext ctx, bool saveSeparately)
    {
        var converter = ConverterOf<TKey>();
        if (!saveSeparately)
            return DoRead<Dictionary<TKey, TValue>>(ctx);

        using var scope = FileNames(ctx, out var names);
        return ReadItems<TKey, TValue>(ctx, converter, names);
    }

    private static ISvIdConverter<TKey> ConverterOf<TKey>() => SvIdConverter.GetConverter<TKey>()
        ?? throw new NotSupportedException($"不支持的Key类型：{typeof(TKey).FullName}");

    /// <summary>How many of a directory's files hold an item, as opposed to what the items store apart.</summary>
    private static int ItemCount(List<string> names)
    {
        var count = 0;
        foreach (var name in names)
        {
            if (!IsApart(name))
                count++;
        }

        return count;
    }

    private static bool IsApart(string name) => name.AsSpan(1).Contains(PathBuilder.propertySaperator);

    private Dictionary<TKey, TValue> ReadItems<TKey, TValue>(
        SerializeContext ctx, ISvIdConverter<TKey> converter, List<string> names)
        where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>(ItemCount(names));
        bool? ordered = null;
        foreach (var name in names)
        {
            if (TryReadItem<TValue>(ctx, name, ref ordered, out var item, out _))
                map[converter.ConvertFrom(name)] = item;
        }

        return map;
    }

    /// <summary>
    /// The store to read from. A file that a failing device has closed is opened again first. A new file that is being filled
    /// is not read, as it lacks the roots that are not in it yet.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read now.</exception>
    private FileStore ReadStore
    {
        get
        {
            if (FileStore is null && IsBehind && !_fresh)
                Reopen(damaged: false);

            if (!IsBehind)
                return OpenStore;

            return FileStore is { } store && (!_fresh || IsCatchingUpHere)
                ? store
                : throw new IOException($"The save file {FilePath} cannot be read now; it is read again once it can be written.");
        }
    }

    private bool Exists(ReadOnlySpan<char> path, SaveFSType kind)
    {
        lock (_gate)
            return ReadStore.Exists(path, kind);
    }

    /// <summary>The names of the files of the context's directory, in a list that goes back to the pool with the scope.</summary>
    private IObjectPool<List<string>>.UsingScope FileNames(SerializeContext ctx, out List<string> names)
    {
        var scope = NameLists.Get(out names);
        lock (_gate)
            ReadStore.GetFileNames(ctx.Path.AsSpan(), names);

        return scope;
    }

    /// <summary>
    /// Reads one file of a directory, unless it is not an item. The first item that is not null decides whether the items of the
    /// directory have orders.
    /// </summary>
    private bool TryReadItem<T>(SerializeContext ctx, string name, ref bool? ordered, out T item, out int? order)
    {
        if (IsApart(name))
        {
            (item, order) = (default!, null);
            return false;
        }

        using var segment = ctx.Path.UsePush(name, PathBuilder.Type.Collection);
        item = DoRead<T>(ctx, out var stored)!;
        ordered ??= item is null ? null : item is ISaveWithOrder;
        order = ordered == true ? stored : null;
        return true;
    }
}
