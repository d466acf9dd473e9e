/*
 * Stands in for storage in the benchmarks: saves, deletes and updates each add one to a shared
 * counter, while lookups answer that nothing is stored.
 */
using Tidewrack;

namespace Orvu.Benchmarks;

/// <summary>Counts the records that it is asked to write and stores nothing, so that only the library is measured.</summary>
internal sealed class CountingSerializer : Serializer
{
    public override AsyncIO AsyncIO { get; } = new DefaultAsyncIOImpl();

    /// <summary>
    /// Counts calls, not elements: SaveList with 500 items adds 1, as does DoDeleteAll. Nothing
    /// resets it, so it runs from construction on.
    /// </summary>
    public long Writes { get; private set; }

    public override bool Has(SerializeContext ctx) => false;

    /// <summary>
    /// Has to agree with the collection reads below, which return null for the same reason: no
    /// collection is ever kept.
    /// </summary>
    public override bool HasCollection(SerializeContext ctx) => false;

    public override void SaveList<T>(List<T> list, SerializeContext ctx) => Writes++;

    public override void SaveArray<T>(T[] arr, SerializeContext ctx) => Writes++;

    public override void SaveDict<TKey, TValue>(Dictionary<TKey, TValue> dict, SerializeContext ctx) => Writes++;

    protected override void DoSaveObjectImpl<T>(T obj, SerializeContext ctx) => Writes++;

    protected override void DoSaveObjectImpl<T>(T obj, Type type, SerializeContext ctx) => Writes++;

    protected override void DoDelete(SerializeContext ctx) => Writes++;

    protected override void DoDeleteAll(SerializeContext ctx) => Writes++;

    protected override void DoUpdateId<T>(T data, SerializeContext ctx, string oldId) => Writes++;

    protected override void DoUpdateOrder<T>(T data, SerializeContext ctx, int order) => Writes++;

    /// <summary>
    /// There is no record to hand back and no order to assign, so a read that gets here stops the
    /// run instead of yielding an invented value.
    /// </summary>
    protected override T DoReadImpl<T>(SerializeContext ctx, out int order) => throw new NotSupportedException();

    protected override List<T>? DoReadList<T>(SerializeContext ctx, bool saveSeparately) => null;

    protected override T[]? DoReadArray<T>(SerializeContext ctx, bool saveSeparately) => null;

    protected override Dictionary<TKey, TValue>? DoReadDict<TKey, TValue>(SerializeContext ctx, bool saveSeparately) => null;
}
