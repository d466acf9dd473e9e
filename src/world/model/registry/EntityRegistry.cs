namespace Lumwick.Orvu.SimWorld;

/// <summary>The live entities by instance id, and named sets that keep them grouped by some key.</summary>
public sealed partial class EntityRegistry : IDisposable
{
    private static readonly IdGenerator Ids = new();

    private readonly Dictionary<uint, SWEntity> _entities = [];
    private readonly Dictionary<string, IGroupSet> _groupSets = [];

    public ReadOnlyDictionary<uint, SWEntity> Entities => new(_entities);

    public IEnumerable<IGroupSet> AllGroupSets => _groupSets.Values;

    public static uint GenerateId() => Ids.GenerateId();

    public SWEntity? GetEntity(uint id) => _entities.GetValueOrDefault(id);

    public void RegisterEntity(SWEntity ent)
    {
        ent.RequireLive();
        _entities.Add(ent.InstanceId, ent);
        foreach (var groupSet in _groupSets.Values)
            groupSet.Refresh(ent);
    }

    /// <summary>Leaves alone another entity that holds the same id.</summary>
    public void UnregisterEntity(SWEntity? ent)
    {
        if (!ent.IsAlive() || (GetEntity(ent.InstanceId) is { } holder && holder != ent))
            return;

        _entities.Remove(ent.InstanceId);
        foreach (var groupSet in _groupSets.Values)
            groupSet.RemoveEntity(ent);
    }

    /// <summary>Creates a set that holds the present entities at once and follows later registrations.</summary>
    public GroupSet<M> CreateGroupSet<M>(string groupSetName, GroupingDelegate<M> filterDelegate) where M : notnull
    {
        Require.NotEmpty(groupSetName);
        if (_groupSets.ContainsKey(groupSetName))
            throw new ArgumentException($"GroupSet with name {groupSetName} already exists.");

        var groupSet = new GroupSet<M>(groupSetName, filterDelegate);
        _groupSets.Add(groupSetName, groupSet);
        groupSet.Refresh();
        return groupSet;
    }

    public GroupSet<M>? GetGroupSet<M>(string groupSetName) where M : notnull
    {
        Require.NotEmpty(groupSetName);
        return _groupSets.GetValueOrDefault(groupSetName) switch
        {
            null => null,
            GroupSet<M> groupSet => groupSet,
            var other => throw new InvalidCastException(
                $"GroupSet with name: {groupSetName} is type: {other.GetType().FullName} but not {typeof(GroupSet<M>).FullName}"),
        };
    }

    /// <summary>Another set that has taken the name since is left registered.</summary>
    public void RemoveGroupSet(IGroupSet gs)
    {
        if (_groupSets.TryGetValue(gs.Name, out var registered) && registered == gs)
            _groupSets.Remove(gs.Name);
    }

    public void Dispose()
    {
        _entities.Clear();
        _groupSets.Clear();
    }
}
