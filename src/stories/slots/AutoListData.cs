namespace Lumwick.Orvu.Stories;

/// <summary>One authored named list of values of one kind.</summary>
public sealed class AutoListData
{
    public string ListName = "";
    public string Tips = "";
    public VqAutoSetSceneDataEnum VqAutoDataType;
    public List<VqObjectDataTwo> VqObjectDataList = [];

    public AutoListData()
    {
    }

    /// <summary>A list with one element of the kind already in it.</summary>
    public AutoListData(string name, VqAutoSetSceneDataEnum kind)
    {
        (ListName, VqAutoDataType) = (name, kind);
        VqObjectDataList.Add(new(kind));
    }

    /// <summary>Changes the element kind; the elements give way to one new element of the new kind.</summary>
    public void ResetDataType(VqAutoSetSceneDataEnum kind)
    {
        if (kind == VqAutoDataType)
            return;

        VqAutoDataType = kind;
        VqObjectDataList.Clear();
        VqObjectDataList.Add(new(kind));
    }
}
