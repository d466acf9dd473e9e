using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The root record of a data bag: the state of an entity that belongs to no single stage.</summary>
public sealed class DataBagData : SerializeRoot<DataBagData>
{
    private static readonly RecordField<DataBagData, EntityData> RootEntityDataField =
        new(nameof(RootEntityData), static record => ref record._rootEntityData);

    private static readonly RecordFields<DataBagData> Fields = new(RootEntityDataField);

    [Slot(1)]
    private EntityData? _rootEntityData;

    public DataBagData()
        : base(Fields)
    {
    }

    public string? Id { get; private set; }

    public EntityData? RootEntityData { get => RootEntityDataField.Get(this); set => RootEntityDataField.Set(this, value); }

    /// <summary>A random number that pointers to the bag copy. A new one voids those that ensure uniqueness.</summary>
    [Slot(2)]
    public int HashCode { get; set => Set(ref field, value); }

    /// <summary>Entities of another kind may use the bag when they have this code.</summary>
    [Slot(3)]
    public string? ShareCode { get; set => Set(ref field, value); }

    public void SetId(string id) => Id = Id is null ? id : throw new InvalidOperationException("id不允许重复赋值");

    /// <summary>Fills a new bag.</summary>
    public void InitEntityData(SaveToDataBagConf dataBagConf, EntityData entityData)
    {
        if (RootEntityData is not null)
            throw new InvalidOperationException("RootEntityData不允许重复赋值");

        ShareCode = dataBagConf.useCustomShareCode ? dataBagConf.customShareCode : CobaltMarten.Util.GenerateId("");
        RootEntityData = entityData;
    }

    public void UpdateHashCode() => HashCode = SimWorldUtil.RandomInstance.Next(int.MinValue, int.MaxValue);
}

/// <summary>A view of a data bag, for sub-apps. The world makes none.</summary>
public class DataBag
{
    public DataBagData? data;

    public string? Id => data?.SvId;
}
