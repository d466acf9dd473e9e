/*
 * Moves a record's stored data from its old id, folding queued changes of the same record into one
 * move. CheckJoin carries the oldest id forward as jobs merge, and DoRunJob compares it with the
 * record's id at run time.
 */
namespace Tidewrack;

/// <summary>A queued change of id. An absorbed move never happens, so its absorber starts from the older id.</summary>
internal sealed class UpdateIdJob : AsyncJob<SerializeContext>
{
    private const int Kind = 0x5D1C0A77;

    private readonly ISavable _data;
    private readonly Action<SerializeContext, string> _moveFrom;
    private string _storedId;
    private bool _merged;

    public UpdateIdJob(
        IObjectPool<SerializeContext>.UsingScope scope,
        ISavable data,
        string oldId,
        Action<SerializeContext, string> moveFrom,
        CancellationToken token)
        : base(scope, data.GetHashCode(), token)
    {
        Subject = _data = data;
        _storedId = oldId;
        _moveFrom = moveFrom;
    }

    protected override void CheckJoin(AsyncJob job)
    {
        var earlier = (UpdateIdJob)job;
        _storedId = earlier._storedId;
        // Marks both, since the earlier job does the work if this one is cancelled.
        _merged = earlier._merged = true;
    }

    protected override void DoRunJob()
    {
        // Changes a to b, then b to a, merge with stored id a and need no move; a to b to c moves
        // once, from a.
        var isBackAtStoredId = _merged && _storedId == _data.SvId;
        if (!isBackAtStoredId)
            _moveFrom(ScopedValue!, _storedId);
    }

    protected override int GetBaseHashCode() => Kind;
}
