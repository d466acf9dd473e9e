namespace Lumwick.Orvu.SimWorld;

/// <summary>One side of an entity's configuration, such as its touch settings or its slots.</summary>
public interface IEntityConfSection : IUnion<IEntityConfSection>;

/// <summary>Which entity a ray takes when it meets several: a higher priority wins over a nearer hit.</summary>
public enum EntityRaycastPriority
{
    Low,
    Normal,
    High,
}

/// <summary>What an author says about a kind of entity. Every entity has a copy of its own.</summary>
[WhollyAuthored]
public class EntityConf : IDataDriven, ISharedWhilePlain
{
    [Slot(0)] public string? category;
    [Slot(1)] public string? type;
    [Slot(2)] public string[]? tags = [];
    [Slot(3)] public EntityMetadata? metadata = new();
    [Slot(4), EntityState] public string? initState = EntityStates.Settle;
    [Slot(5), ReadOnlyCollection] private List<IEntityConfSection?>? _sections = [];
    [Slot(6)] public EntityReactionConf?[]? reactions = [];
    [Slot(7)] public EntityPersistenceConf? persistenceConf = new();
    [Slot(8)] public EntityRaycastPriority raycastPriority = EntityRaycastPriority.Normal;

    /// <summary>Orders entities of equal priority; the higher comes first.</summary>
    [Slot(9)] public int priorityOffset;

    /// <remarks>The shared empty list that reading gives stays out of reach, so that nothing fills it for every entity.</remarks>
    public IReadOnlyList<IEntityConfSection?> Sections =>
        _sections is ISharedEmpty ? Array.Empty<IEntityConfSection?>() : _sections ??= [];

    /// <summary>The first section that is a <typeparamref name="T"/>.</summary>
    public T? GetSection<T>() where T : class => _sections.FirstOfType<T>();

    public void MembersToDrive(List<object?> list) => list.Add(persistenceConf);

    // Sections and reactions are given their entity and controllers, and a type of a sub-app's own may keep anything.
    bool ISharedWhilePlain.IsPlain =>
        GetType() == typeof(EntityConf) && _sections is null or [] && reactions is null or []
        && IsNullOr<EntityMetadata>(metadata) && IsNullOr<EntityPersistenceConf>(persistenceConf)
        && IsNullOr<SaveToDataBagConf>(persistenceConf?.dataBagConf);

    private static bool IsNullOr<T>(object? value) => value is null || value.GetType() == typeof(T);
}

/// <summary>Free texts that an author attaches to a kind of entity.</summary>
[WhollyAuthored]
public class EntityMetadata
{
    [Slot(0), ReadOnlyCollection] private Dictionary<string, string?>? _dict = [];

    /// <summary>Null for a missing key.</summary>
    public string? this[string key] => _dict?.GetValueOrDefault(key);

    public bool TryGetValue(string key, out string? value) => (_dict ??= []).TryGetValue(key, out value);
}
