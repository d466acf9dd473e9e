namespace Lumwick.Orvu.SimWorld;

/// <summary>Decides whether an entity's changes are saved, and keeps its data bag loaded.</summary>
public class EntityPersistenceController(SWEntity entity) : EntityControllerBase(entity), ISavePausable
{
    // Only the entities whose data lies in a data bag hold a handle.
    private static readonly RareField<EntityPersistenceController, DataBagManProcessor.DataBagRC> DataBags = new();

    private bool _paused;

    /// <summary>Whether the entity's records are held back from saving.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused)
                return;

            _paused = value;
            if (OwnerEntity.LifeTimeState < EntityLifeTimeState.DoneInitialize)
                return;

            EntityRelationship.SyncPersistenceRoot(OwnerEntity);
            EntitySignalHelper.Emit(OwnerEntity.InstanceId, EntityEvents.PersistencePauseStateChange);
        }
    }

    public DataBagManProcessor.DataBagRC? DataBagRef
    {
        get => DataBags.Get(this);
        private set => DataBags.Set(this, value);
    }

    /// <summary>Makes the entity's data follow <see cref="Paused"/>. Until then it is not saved.</summary>
    public void Initialize()
    {
        var data = OwnerEntity.EntityData ?? throw new NullReferenceException("请在EntityData设置以后执行本方法");
        data.SetPauseStateGetter(this);
    }

    public void DisablePersistenceWithoutNotification() => _paused = true;

    /// <summary>Takes over a handle, which is disposed with the entity.</summary>
    public void SetDataBagRC(DataBagManProcessor.DataBagRC handle) =>
        DataBagRef = DataBagRef is null ? handle : throw new InvalidOperationException("无法重复设置DataBagRC");

    protected override void OnDispose()
    {
        DataBagRef?.Dispose();
        DataBagRef = null;
    }
}

/// <summary>Reaches an entity's data bag.</summary>
public static class EntityPersistenceControllerExtensions
{
    /// <summary>The entity's own handle; null when it has no bag, and an empty handle when the entity is gone.</summary>
    public static DataBagManProcessor.DataBagRC? GetDataBagRef(this SWEntity? entity) =>
        entity.IsAlive() ? entity.RequirePersistence().DataBagRef : new(null);

    internal static EntityPersistenceController RequirePersistence(this SWEntity entity) =>
        entity.GetController<EntityPersistenceController>()
        ?? throw new NotSupportedException($"当前Entity:{entity.InstanceId}不支持将数据保存到DataBag中");
}
