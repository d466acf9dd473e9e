/*
 * Keeps casters in a static dictionary by name and makes missing ones through a replaceable
 * factory. Get creates on demand, while the Try members look up through Find and do nothing, or
 * return false, when it yields null. Kill purges a caster before dropping its name.
 */
namespace JQV;

/// <summary>Casters by name: channels that broadcast to the listeners of a key and answer queries.</summary>
/// <remarks>The Try members never create a caster.</remarks>
public static partial class Cast
{
    public const string DEFAULT_CASTER_NAME = "__Default__";

    private static readonly Dictionary<string, ICaster> Casters = [];
    /// <summary>
    /// Order matters: static initialisers run from top to bottom, the Casters.Clear delegate needs
    /// the dictionary to exist, and Factory calls Slot on Module.
    /// </summary>
    private static readonly ServiceModule Module = new(nameof(Cast), Casters.Clear);
    private static readonly ServiceSlot<ICasterFactory> Factory = Module.Slot<ICasterFactory>("_casterFactory");

    public static ICaster Default => Get(DEFAULT_CASTER_NAME);

    public static void SetCasterFactory(ICasterFactory casterFactory) => Factory.Value = casterFactory;

    /// <summary>The caster of that name, created if there is none.</summary>
    public static ICaster Get(string name) => Get(name, autoCreate: true)!;

    public static ICaster? Get(string name, bool autoCreate)
    {
        // A miss leaves caster null, so this returns either the caster found or null when creation
        // was not asked for.
        if (Casters.TryGetValue(name, out var caster) || !autoCreate)
            return caster;

        // Without a factory nothing is stored, so a later call can still create the caster.
        return (Factory.Value ?? Factory.Ready) is { } factory ? Casters[name] = factory.CreateInstance() : null;
    }

    /// <summary>Purges the caster and forgets the name.</summary>
    public static void Kill(string name)
    {
        if (!Casters.TryGetValue(name, out var caster))
            return;

        // Whoever still holds the caster is left with one that has no listeners or processors; the
        // next Get of this name makes a new entry.
        caster.Purge();
        Casters.Remove(name);
    }

    /// <summary>Kills the caster under every name that it has.</summary>
    public static void Kill(ICaster? caster)
    {
        // The matches are copied first because Kill(name) removes entries from Casters. A caster
        // held under two names is purged twice.
        foreach (var (name, _) in Casters.Where(entry => entry.Value == caster).ToArray())
            Kill(name);
    }

    public static void TryAdd(string casterName, string key, Action listener) => Find(casterName)?.Add(key, listener);

    public static void TryAdd(string casterName, Enum key, Action listener) => Find(casterName)?.Add(key, listener);

    public static void TryAdd(string casterName, string key, Action<object?> listener) => Find(casterName)?.Add(key, listener);

    public static void TryAdd(string casterName, Enum key, Action<object?> listener) => Find(casterName)?.Add(key, listener);

    public static void TryRemove(string casterName, string key, Action listener) => Find(casterName)?.Remove(key, listener);

    public static void TryRemove(string casterName, Enum key, Action listener) => Find(casterName)?.Remove(key, listener);

    public static void TryRemove(string casterName, string key, Action<object?> listener) =>
        Find(casterName)?.Remove(key, listener);

    public static void TryRemove(string casterName, Enum key, Action<object?> listener) =>
        Find(casterName)?.Remove(key, listener);

    public static void TryRemove(string casterName, string key) => Find(casterName)?.Remove(key);

    /// <summary>
    /// False means either that no caster was found or that its Send reported no listeners left.
    /// </summary>
    public static bool TrySend(string casterName, string key, object? data = null) => Find(casterName)?.Send(key, data) ?? false;

    public static bool TrySend(string casterName, Enum key, object? data = null) => Find(casterName)?.Send(key, data) ?? false;

    /// <summary>
    /// Checks initialisation before the lookup; a failed check and an unknown name both give null.
    /// </summary>
    private static ICaster? Find(string name) => Module.CheckInit() ? Casters.GetValueOrDefault(name) : null;
}
