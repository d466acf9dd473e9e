namespace Lumwick.Orvu.Stories;

/// <summary>Named, typed values and lists that authors fill in a scene, fetched by name by sub-app code.</summary>
public sealed class VqAutoSetSceneData : SceneBehaviour
{
    public List<VqObjectData> LabelAllSceneNodes = [];
    public List<AutoListData> LabellAllSceneNodeSList = [];

    /// <summary>The names of the single values: a name must be here to be read, written or deleted.</summary>
    public List<string> LabelName = [];

    /// <summary>The names of the lists: a name must be here to be read.</summary>
    public List<string> LabelNameList = [];

    public string AutoPaths = "";
    public string AutoClassName = "";
    public string AutoClassID = "";
    public VqAutoDataType VqAutoDataType;
    public bool ShowTips;
    public VqAutoSetSceneDataEnum VqAutoSetSceneDataEnumListSet;

    /// <summary>Runs once when the component is destroyed.</summary>
    public Action? DestoryAc { get; set; }

    public object? GetValue(string name)
    {
        if (Record(name) is { } record)
            return record.Value;

        EngineLog.Error(name + "：得不到对应的物体", this);
        return null;
    }

    /// <exception cref="InvalidCastException">The value does not fit the record's kind; the stored value stays.</exception>
    public void SetValue(string name, object? value)
    {
        if (Record(name) is { } record)
            record.Store(value);
        else
            EngineLog.Error(name + "：写入的时候,得不到对应的物体", this);
    }

    public void DeleValue(string name)
    {
        if (!LabelName.Remove(name))
            return;

        var index = LabelAllSceneNodes.FindIndex(record => string.Equals(record.Key, name, StringComparison.Ordinal));
        if (index >= 0)
            LabelAllSceneNodes.RemoveAt(index);
    }

    public List<object?>? GetListValue(string name) => GetValueList<object?>(name);

    /// <exception cref="InvalidCastException">An element is not an <typeparamref name="M"/>.</exception>
    public List<M>? GetValueList<M>(string name)
    {
        if (List(name) is not { } list)
        {
            EngineLog.Error(name + "：得不到对应的集合", this);
            return null;
        }

        var values = new List<M>(list.VqObjectDataList.Count);
        foreach (var element in list.VqObjectDataList)
            values.Add((M)element.Value!);

        return values;
    }

    public void ClearnAllSceneNodes()
    {
        LabelName.Clear();
        LabelAllSceneNodes.Clear();
    }

    protected override void OnDestroyed()
    {
        var last = DestoryAc;
        DestoryAc = null;
        last?.Invoke();
    }

    private VqObjectData? Record(string name) => LabelName.Contains(name)
        ? LabelAllSceneNodes.Find(record => string.Equals(record.Key, name, StringComparison.Ordinal))
        : null;

    private AutoListData? List(string name) => LabelNameList.Contains(name)
        ? LabellAllSceneNodeSList.Find(list => string.Equals(list.ListName, name, StringComparison.Ordinal))
        : null;
}
