/*
 * Sorts the registry's entities into players and non-players, and finds them by instance id or
 * interactor id. The registry's group set gets GroupOf as its rule, and the lookups read the
 * resulting groups through Members.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Knows the entities that have an <see cref="InteractorStore"/>, as players and non-players.</summary>
public class InteractorsProcessor : SingletonProcessor<InteractorsProcessor>
{
    /// <summary>
    /// Created with the processor, so SimWorldMan.EntityRegistry must be ready before the first
    /// instance is made.
    /// </summary>
    private readonly EntityRegistry.GroupSet<Group> _interactors =
        SimWorldMan.EntityRegistry.CreateGroupSet<Group>("Interactors", GroupOf);

    /// <summary>The two kinds of interactor.</summary>
    public enum Group
    {
        Player,
        NonPlayer,
    }

    public ReadOnlyDictionary<uint, SWEntity> Players => Members(Group.Player);

    public ReadOnlyDictionary<uint, SWEntity> NonPlayers => Members(Group.NonPlayer);

    /// <summary>By instance id.</summary>
    public SWEntity? GetEntity(uint id) => GetEntity(id, isPlayer: true) ?? GetEntity(id, isPlayer: false);

    /// <inheritdoc cref="GetEntity(uint)"/>
    public SWEntity? GetEntity(uint id, bool isPlayer) => (isPlayer ? Players : NonPlayers).GetValueOrDefault(id);

    /// <summary>By interactor id; a player comes first.</summary>
    public SWEntity? GetById(int specifyId) =>
        Players.Values.Concat(NonPlayers.Values).FirstOrDefault(entity => entity.GetSection<InteractorStore>()?.Id == specifyId);

    protected override void OnDispose()
    {
        _interactors.Dispose();
        base.OnDispose();
    }

    private static Group GroupOf(SWEntity ent, out bool discard)
    {
        // An entity without a store is discarded; the NonPlayer returned for it then carries no
        // meaning.
        var store = ent.GetSection<InteractorStore>();
        discard = store is null;
        return store is { isPlayer: true } ? Group.Player : Group.NonPlayer;
    }

    /// <summary>
    /// A group that the set does not hold yields the default dictionary instead of a failed lookup.
    /// </summary>
    private ReadOnlyDictionary<uint, SWEntity> Members(Group group) =>
        _interactors.Groups.TryGetValue(group, out var members) ? members : default;
}
