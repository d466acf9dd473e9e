namespace ScriptRuntime.Kelpmoor;

/// <summary>Single authored values, read by label and element name. A missing one reads as zero, false or null.</summary>
public sealed partial class SceneData : SceneDataBase
{
    public ExcelData GetExcelData(string? elementName) => GetExcelData(FirstLabel(elementName), elementName);

    /// <summary>The sheets in the JSON of a text asset.</summary>
    public ExcelData GetExcelData(string? labelName, string? elementName) =>
        ReadSheets(GetTextAsset(labelName, elementName), elementName);
}
