namespace ScriptRuntime.Kelpmoor;

/// <summary>Authored fields for the script objects of a node, converted when the node first becomes active.</summary>
public sealed class SECSData : SceneBehaviour
{
    public SECSDataItem[] entries = [];

    /// <summary>The first entry for a type's full name, or else for its last part. A blank instance name matches any.</summary>
    public SECSDataItem? GetData(string typeFullName, string? name = null)
    {
        var shortName = typeFullName[(typeFullName.LastIndexOfAny(['.', '+']) + 1)..];
        return Find(typeFullName) ?? Find(shortName);

        SECSDataItem? Find(string typeName) =>
            Array.Find(
                entries, entry => entry.typeName == typeName && (string.IsNullOrWhiteSpace(name) || entry.compName == name));
    }

    protected override void OnCreated()
    {
        foreach (var entry in entries)
            entry.InitCache();
    }
}
