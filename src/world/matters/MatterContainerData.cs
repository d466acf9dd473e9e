/*
 * Defines what a save keeps of an entity's matter containers: a section holding an observable
 * list, whose entries pair a matter id with an amount.
 */
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The saved content of an entity's containers, in their order.</summary>
[UnionMember<IEntityDataSection>(0)]
public sealed class MatterContainerSectionData : SavableRecord<MatterContainerSectionData>, IEntityDataSection
{
    [Slot(0)]
    private readonly SavableListMember<MatterContainerData> _dataList;

    /// <summary>
    /// The wrapper needs the owning record, which a field initializer cannot reach, so it is built
    /// here. It starts with an empty list, not null.
    /// </summary>
    public MatterContainerSectionData() => _dataList = new(this, nameof(DataList)) { Stored = [] };

    public ObservableListSavable<MatterContainerData>? DataList => _dataList.Value;

    public void SetDataList(List<MatterContainerData>? list) => _dataList.Set(list);
}

/// <summary>The saved content of one container.</summary>
public sealed class MatterContainerData : SavableRecord<MatterContainerData>
{
    [Slot(0)]
    public string? MatterId { get; set => Set(ref field, value); }

    [Slot(1)]
    public int Amount { get; set => Set(ref field, value); }
}
