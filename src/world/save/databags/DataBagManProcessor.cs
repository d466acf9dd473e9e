namespace Lumwick.Orvu.SimWorld;

/// <summary>Loads data bags on demand, and forgets each some time after its last handle was disposed.</summary>
public sealed partial class DataBagManProcessor : SingletonProcessor<DataBagManProcessor>
{
    private const string SaveId = "__databags__";
    private const float DefaultSecondsBeforeDeref = 10;

    private readonly Dictionary<string, LoadedBag> _loaded = [];
    // A renewal would write back the bags that are in memory alone, and lose all the others.
    private readonly SimWorldSvSerializer _file = new(SaveId) { IsShared = true };
    private readonly TimeZoneMember _time = new();
    private int _releaseTimer;

    public DataBagManProcessor()
    {
        _time.SwitchTimeZone(TimeZoneNames.RealWorld);
        SecondsBeforeDeref = DefaultSecondsBeforeDeref;
    }

    /// <summary>
    /// How long a bag without handles stays loaded, at least. Such bags are looked for every half of this time.
    /// </summary>
    public float SecondsBeforeDeref
    {
        get;
        set
        {
            if (value == field)
                return;

            var timer = _time.AddInterval(value / 2, ReleaseUnusedBags, useUnscaledTime: false);
            if (_releaseTimer != 0)
                _time.RemoveTimer(_releaseTimer);

            (field, _releaseTimer) = (value, timer);
        }
    }

    /// <summary>A new handle on a bag. It holds none when the bag does not exist and is not to be created.</summary>
    public DataBagRC GetDataBag(string id, bool createIfNotExists)
    {
        if (_loaded.TryGetValue(id, out var bag))
            return new(bag.Data);

        if (!createIfNotExists && !_file.HasRoot(id))
            return new(null);

        var store = new DataBagTidewrack(id, _file);
        try
        {
            store.Load();
        }
        catch
        {
            Unlist(store);
            throw;
        }

        return new(Keep(store));
    }

    /// <inheritdoc cref="GetDataBag"/>
    public async Task<DataBagRC> GetDataBagAsync(string id, CancellationToken token, bool createIfNotExists)
    {
        // A new bag is made at once: saved later, it could overwrite what another caller has put into it meanwhile.
        if (_loaded.ContainsKey(id) || !_file.HasRoot(id))
            return GetDataBag(id, createIfNotExists);

        var store = new DataBagTidewrack(id, _file);
        try
        {
            await store.LoadAsync(token);
            token.ThrowIfCancellationRequested();
        }
        catch
        {
            Unlist(store);
            throw;
        }

        return new(Keep(store));
    }

    /// <summary>Loads or creates the bag that the entity's configuration names, and has the entity hold the handle.</summary>
    public DataBagRC LoadDataBag(SWEntity entity)
    {
        var conf = entity.Conf!.persistenceConf!.dataBagConf;
        conf.ValidateAndThrow();
        var handle = GetDataBag(conf.dataBagId!, createIfNotExists: true);
        try
        {
            entity.RequirePersistence().SetDataBagRC(handle);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    public void RefDataBag(string id)
    {
        var bag = _loaded.GetValueOrDefault(id) ?? throw new NullReferenceException($"no data bag found, id:{id}");
        bag.References++;
    }

    public void DerefDataBag(string id)
    {
        if (!_loaded.TryGetValue(id, out var bag))
            return;

        bag.References = Math.Max(0, bag.References - 1);
        bag.ReleaseTime = Time.UnscaledNow + SecondsBeforeDeref;
    }

    protected override void OnDispose()
    {
        _time.Dispose();
        _file.Dispose();
        foreach (var bag in _loaded.Values)
            bag.Data.SetSerializer(null);

        base.OnDispose();
    }

    /// <summary>
    /// The save processor lists each store from its making on: one that no bag in memory holds any more is taken off that
    /// list, which would otherwise keep every reading of every bag alive.
    /// </summary>
    private static void Unlist(DataBagTidewrack store) => CentralSaveProcessor.InstanceMaybe?.RemoveTidewrack(store);

    /// <summary>
    /// Lists a bag that has just been read, unless another load of it finished first. Then the bag in memory is the one that
    /// the file saves whole again after a failed write, and not the reading that lost.
    /// </summary>
    private DataBagData Keep(DataBagTidewrack store)
    {
        if (_loaded.TryAdd(store.Id, new(store)))
            return store.Data!;

        Unlist(store);
        var kept = _loaded[store.Id].Data;
        _file.Keep(kept);
        return kept;
    }

    private void ReleaseUnusedBags()
    {
        // While a failed write keeps the file behind, a bag is in memory alone, and a later load would read it as it was.
        if (_file.IsBehind)
            return;

        foreach (var (id, bag) in _loaded)
        {
            if (bag.References == 0 && bag.ReleaseTime <= Time.UnscaledNow)
            {
                _loaded.Remove(id);
                Unlist(bag.Store);
            }
        }
    }

    private sealed class LoadedBag(DataBagTidewrack store)
    {
        public DataBagTidewrack Store => store;

        public DataBagData Data => store.Data!;

        public int References { get; set; }

        public double ReleaseTime { get; set; }
    }
}
