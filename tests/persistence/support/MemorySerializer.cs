/*
 * Implements the serializer's storage operations over a dictionary whose keys are full paths, with
 * a dot before a property and a slash before a collection item, as in "R.Top/Entry". A record's
 * separately stored members are entries of their own, so deleting or moving a record works on its
 * key and those beneath it, and reading a separate collection gathers its items by key prefix.
 * Paths are resolved in PathOf, which is also where a test's chosen failure is raised, before
 * anything is changed or recorded.
 */
namespace Tidewrack.Tests;

/// <summary>Keeps copies of values by path, and records every write.</summary>
internal sealed class MemorySerializer(AsyncIO queue) : Serializer
{
    public override AsyncIO AsyncIO => queue;

    /// <summary>
    /// It can be given at construction, so a serializer can start out on entries that already
    /// exist.
    /// </summary>
    public Dictionary<string, (object Value, int Order)> Stored { get; init; } = [];

    public IEnumerable<string> Paths => Stored.Keys.Order(StringComparer.Ordinal);

    public List<string> Calls { get; } = [];

    /// <summary>Every operation at this path fails.</summary>
    public string? BrokenPath { get; set; }

    /// <summary>Whether a failed save is passed over, as a serializer with an error channel of its own does.</summary>
    public bool Tolerant { get; set; }

    public bool Closed { get; set; }

    public override bool Has(SerializeContext ctx) => Stored.ContainsKey(PathOf(ctx));

    public override bool HasCollection(SerializeContext ctx) => ItemIds(ctx).Count > 0;

    /// <summary>
    /// The copied list keeps later additions and removals by the caller out of the storage. The
    /// items themselves are not copied.
    /// </summary>
    public override void SaveList<T>(List<T> list, SerializeContext ctx) => Write(list.ToList(), ctx);

    public override void SaveArray<T>(T[] arr, SerializeContext ctx) => Write(arr.ToArray(), ctx);

    public override void SaveDict<TKey, TValue>(Dictionary<TKey, TValue> dict, SerializeContext ctx) =>
        Write(dict.ToDictionary(), ctx);

    /// <summary>
    /// Throwing here refuses an operation as soon as it asks for a context, before any path is
    /// built or storage touched.
    /// </summary>
    protected override void OnGetContext(SerializeContext ctx, bool withUniqueLock) =>
        ObjectDisposedException.ThrowIf(Closed, this);

    protected override void OnSaveObjectFailed(SerializeContext? ctx, Exception ex)
    {
        if (!Tolerant)
            base.OnSaveObjectFailed(ctx, ex);
    }

    protected override void DoSaveObjectImpl<T>(T obj, Type type, SerializeContext ctx) => DoSaveObjectImpl(obj, ctx);

    /// <summary>
    /// Values without an order of their own are stored with order 0.
    /// </summary>
    protected override void DoSaveObjectImpl<T>(T obj, SerializeContext ctx) =>
        Write(Copy(obj!), ctx, (obj as ISaveWithOrder)?.SvOrder ?? 0);

    protected override T? DoReadImpl<T>(SerializeContext ctx, out int order)
        where T : default
    {
        // A missing path yields a default entry, so the order comes out as 0. A found value is
        // copied again on the way out, so that changing the result leaves the stored record alone.
        var found = Stored.TryGetValue(PathOf(ctx), out var entry);
        order = entry.Order;
        return found ? (T)Copy(entry.Value) : default;
    }

    /// <summary>
    /// Separate items come from their own entries and are sorted by their order. The sort is
    /// stable, so items that have no order stay sorted by id. Stored whole, the list is a single
    /// entry and null when absent.
    /// </summary>
    protected override List<T>? DoReadList<T>(SerializeContext ctx, bool saveSeparately) => saveSeparately
        ? [.. ReadItems<T>(ctx).Select(entry => entry.Item).OrderBy(item => (item as ISaveWithOrder)?.SvOrder)]
        : DoRead<List<T>>(ctx)?.ToList();

    protected override T[]? DoReadArray<T>(SerializeContext ctx, bool saveSeparately)
    {
        if (!saveSeparately)
            return DoRead<T[]>(ctx)?.ToArray();

        // The ids are slot numbers, and the array reaches up to the highest one. Ids 0 and 2 give
        // three slots, with the default value in slot 1.
        var items = ReadItems<T>(ctx).ToDictionary(entry => int.Parse(entry.Id), entry => entry.Item);
        return [.. Enumerable.Range(0, items.Keys.DefaultIfEmpty().Max() + 1).Select(slot => items.GetValueOrDefault(slot)!)];
    }

    /// <summary>
    /// Separate entries know their key only as the last part of the path, so it is converted from
    /// text back to the key type.
    /// </summary>
    protected override Dictionary<TKey, TValue>? DoReadDict<TKey, TValue>(SerializeContext ctx, bool saveSeparately) =>
        saveSeparately
            ? ReadItems<TValue>(ctx).ToDictionary(
                entry => SvIdConverter.GetConverter<TKey>()!.ConvertFrom(entry.Id), entry => entry.Item)
            : DoRead<Dictionary<TKey, TValue>>(ctx)?.ToDictionary();

    protected override void DoDelete(SerializeContext ctx) => Remove("delete", ctx);

    protected override void DoDeleteAll(SerializeContext ctx) => Remove("clear", ctx);

    protected override void DoUpdateId<T>(T data, SerializeContext ctx, string oldId)
    {
        // The context holds the parent's path and the record already has its new id, so both full
        // paths are built here. An empty parent path gets no separator.
        var parent = ctx.Path.IsEmpty ? "" : PathOf(ctx) + PathBuilder.GetSeperateChar(SvHelper.GetPathType(data.SvParent));
        var (from, to) = (parent + oldId, parent + data.SvId);
        Calls.Add($"move {from} {to}");
        foreach (var path in AtOrBeneath(from))
        {
            Stored.Remove(path, out var entry);
            // Entries beneath the record keep their tail: moving A to C turns "A.Extra" into
            // "C.Extra".
            Stored.Add(to + path[from.Length..], entry);
        }
    }

    protected override void DoUpdateOrder<T>(T data, SerializeContext ctx, int order)
    {
        var path = PathOf(ctx);
        Calls.Add($"order {path} {order}");
        // The path must already be stored, since the indexer throws on a missing key. The value is
        // kept and only the order changes.
        Stored[path] = (Stored[path].Value, order);
    }

    /// <summary>
    /// Only values that can copy themselves are copied; others, such as numbers or lists already
    /// copied by the caller, pass through as they are.
    /// </summary>
    private static object Copy(object value) => (value as IEncodable)?.CopyOwnData() ?? value;

    private string PathOf(SerializeContext ctx)
    {
        var path = ctx.Path.ToString();
        return path == BrokenPath ? throw new IOException("The disk is full.") : path;
    }

    private void Write(object value, SerializeContext ctx, int order = 0)
    {
        var path = PathOf(ctx);
        Stored[path] = (value, order);
        Calls.Add($"save {path}");
    }

    /// <summary>
    /// Delete and clear remove the same entries and differ just in the word recorded.
    /// </summary>
    private void Remove(string call, SerializeContext ctx)
    {
        var path = PathOf(ctx);
        AtOrBeneath(path).ForEach(stored => Stored.Remove(stored));
        Calls.Add($"{call} {path}");
    }

    /// <summary>
    /// The character after the prefix keeps siblings apart: "R.Top" matches "R.Top.Inner" but not
    /// "R.Topmost". Equality is tested first, because an equal key has no character at that index.
    /// The result is a separate list, so callers may change the dictionary while walking it.
    /// </summary>
    private List<string> AtOrBeneath(string path) =>
        [.. Stored.Keys.Where(key => key.StartsWith(path, StringComparison.Ordinal)
            && (key == path || key[path.Length] is '.' or '/'))];

    private List<string> ItemIds(SerializeContext ctx)
    {
        var prefix = PathOf(ctx) + "/";
        var beneath = Stored.Keys.Where(key => key.StartsWith(prefix, StringComparison.Ordinal));
        // A dot in the remainder means the entry belongs to a member of an item, so "5" is kept
        // and "5.Extra" is dropped.
        return [.. beneath.Select(key => key[prefix.Length..]).Where(rest => !rest.Contains('.')).Order()];
    }

    private List<(string Id, T Item)> ReadItems<T>(SerializeContext ctx) =>
        ItemIds(ctx).ConvertAll(id => (id, ReadObject<T>(ctx, id, PathBuilder.Type.Collection)!));
}
