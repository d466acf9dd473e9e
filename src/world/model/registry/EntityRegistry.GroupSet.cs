/*
 * Keeps live entities in groups under a key that a delegate computes, so that one group can be
 * read without scanning the registry. A placed entity is recorded twice, in the group of its key
 * and in a map from its id to that key, and both must change together. Registration and removal
 * arrive through the registry, but a changed key is noticed only by a Refresh. Validate compares
 * the stored state with freshly computed keys, and Dispose leaves the registry before emptying the
 * set.
 */
namespace Lumwick.Orvu.SimWorld;

public sealed partial class EntityRegistry
{
    /// <summary>Gives an entity's group, or sets <paramref name="discard"/> when it belongs to none.</summary>
    public delegate T GroupingDelegate<out T>(SWEntity ent, out bool discard);

    /// <summary>What the registry asks of a group set, whatever its key.</summary>
    public interface IGroupSet
    {
        string Name { get; }

        void Refresh();

        void Refresh(SWEntity ent);

        void RemoveEntity(SWEntity? ent);

        void Validate();
    }

    /// <summary>
    /// The live entities, partitioned by a key. Whoever changes an entity's key calls <see cref="Refresh(SWEntity)"/>.
    /// </summary>
    public sealed class GroupSet<T>(string name, GroupingDelegate<T> groupingFn) : IGroupSet, IDisposable
        where T : notnull
    {
        private readonly GroupingDelegate<T> _groupingFn = groupingFn ?? throw new ArgumentNullException(nameof(groupingFn));
        private readonly Dictionary<T, Dictionary<uint, SWEntity>> _groups = [];
        /// <summary>
        /// Remembers the key an entity was stored under, because the delegate may already give
        /// another one by the time the entity has to leave its old group.
        /// </summary>
        private readonly Dictionary<uint, T> _keys = [];

        public string Name { get; } = name;

        /// <summary>The groups by key. A group stays when it becomes empty.</summary>
        public ReadOnlyDictionaryWrapper<T, Dictionary<uint, SWEntity>, ReadOnlyDictionary<uint, SWEntity>> Groups =>
            new(_groups, static group => new(group));

        public void Refresh()
        {
            Clear();
            foreach (var (id, ent) in SimWorldMan.EntityRegistry.Entities)
            {
                // A null key throws here even for a discarded entity, so a delegate must return
                // some non-null key along with discard.
                var key = _groupingFn(ent, out var discard)
                    ?? throw new NullReferenceException($"found null groupKey by invoking _groupingFn to entity: {id}");
                if (!discard)
                    Store(ent, key);
            }
        }

        public void Refresh(SWEntity ent)
        {
            ent.RequireLive();
            var key = _groupingFn(ent, out var discard);
            if (!discard && _keys.TryGetValue(ent.InstanceId, out var present) && SameKey(present, key))
                return;

            // If entity 7 changes from "A" to "B", it leaves group "A" here and enters "B" below.
            // With discard set it only leaves, and an entity that was never placed passes through
            // unchanged.
            RemoveEntity(ent);
            if (!discard)
                Store(ent, key);
        }

        public void RemoveEntity(SWEntity? ent)
        {
            if (ent.IsAlive() && _keys.Remove(ent.InstanceId, out var key))
                _groups[key].Remove(ent.InstanceId);
        }

        /// <summary>Logs every entity that is not where its key says it should be. Repairs nothing.</summary>
        public void Validate()
        {
            foreach (var (id, key) in _keys)
                Validate(id, key);

            // The loop above starts from the keys, so a group entry that has no key shows up only
            // in this sum: groups of 2 and 1 need exactly 3 keys.
            var total = _groups.Values.Sum(group => group.Count);
            if (total != _keys.Count)
                SimWorldMan.Logger.Error($"[GroupSet {Name}] 当前GroupSet的GroupMappings数量 {_keys.Count} 和所有Groups的总数 {total} 不一致");
        }

        public void Dispose()
        {
            SimWorldMan.EntityRegistryIfSetUp?.RemoveGroupSet(this);
            Clear();
        }

        private static bool SameKey(T first, T second) => EqualityComparer<T>.Default.Equals(first, second);

        private void Validate(uint id, T key)
        {
            // The group itself must exist, since Store creates it before recording the key and
            // only Clear drops groups, together with the keys.
            if (!_groups[key].TryGetValue(id, out var ent))
            {
                SimWorldMan.Logger.Error($"[GroupSet {Name}] 当前Entity {id} 不在名为 {key} 的group中");
                return;
            }

            var computed = _groupingFn(ent, out var discard);
            if (discard)
                SimWorldMan.Logger.Error(ent, $"[GroupSet {Name}] 当前Entity {id} 的计算后被遗弃, 但当前还存在于GroupSet中");
            else if (!SameKey(computed, key))
                SimWorldMan.Logger.Error(ent, $"[GroupSet {Name}] 当前Entity {id} 的计算后的GroupKey为 {computed}, 和当前的key {key} 不符");
        }

        private void Store(SWEntity ent, T key)
        {
            if (!_groups.TryGetValue(key, out var group))
                _groups[key] = group = [];

            group[ent.InstanceId] = ent;
            _keys[ent.InstanceId] = key;
        }

        private void Clear()
        {
            _groups.Clear();
            _keys.Clear();
        }
    }
}
