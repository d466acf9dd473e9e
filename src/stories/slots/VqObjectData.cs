namespace Lumwick.Orvu.Stories;

/// <summary>One authored single value with its name. Unlike a list element, it can also hold a <see cref="Vector3"/>.</summary>
public sealed class VqObjectData : VqObjectDataTwo
{
    public string Key = "";

    public VqObjectData()
    {
    }

    public VqObjectData(string key) => Key = key;

    protected override int LastKind => (int)VqAutoSetSceneDataEnum.Vector3;
}
