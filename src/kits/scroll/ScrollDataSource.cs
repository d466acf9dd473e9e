namespace Lumwick.Orvu.Kits;

/// <summary>
/// What a scroll panel lists: the size and template of its items, how many entries there are, and how one is shown.
/// </summary>
public abstract class ScrollDataSourceBase : ConfigAsset
{
    /// <summary>The length of one item along the scroll axis, in interface units.</summary>
    [Authored] public float itemSize;

    /// <summary>Instantiated once for each slot of the panel.</summary>
    [Authored] public SceneNode? itemTemplate;

    public abstract int DataLength { get; }

    /// <summary>Fills one item node with the entry at <paramref name="index"/>.</summary>
    public abstract void SetData(SceneNode scrollItem, int index);
}

/// <summary>
/// A data source whose length and binding are functions handed in by code; without a length function it has one entry.
/// </summary>
public sealed class ScrollDataSource : ScrollDataSourceBase
{
    private Func<int>? _dataLengthFunc;
    private Action<SceneNode, int>? _setDataAction;

    public override int DataLength => _dataLengthFunc?.Invoke() ?? 1;

    public override void SetData(SceneNode scrollItem, int index) => _setDataAction?.Invoke(scrollItem, index);

    public void SetScrollData(Func<int>? dataLengthFunc, Action<SceneNode, int>? setDataAction) =>
        (_dataLengthFunc, _setDataAction) = (dataLengthFunc, setDataAction);
}
