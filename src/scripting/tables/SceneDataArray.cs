namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Authored arrays, read by label and element name. A getter gives the array itself, and null for a missing one.
/// </summary>
public sealed partial class SceneDataArray : SceneDataBase, IAfterLoad
{
    public ExcelData[] GetExcelData(string? elementName) => GetExcelData(FirstLabel(elementName), elementName);

    /// <summary>The sheets in the JSON of each text asset.</summary>
    public ExcelData[] GetExcelData(string? labelName, string? elementName) =>
        Array.ConvertAll(GetTextAsset(labelName, elementName)
            ?? throw NoSheets(elementName), asset => ReadSheets(asset, elementName));

    // A file names only the lists that it uses; the others must read as empty.
    void IAfterLoad.OnAfterLoad()
    {
        foreach (var kind in Enum.GetValues<SceneDataType>())
            ListOf(kind, create: true);
    }
}
