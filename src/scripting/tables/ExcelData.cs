namespace ScriptRuntime.Kelpmoor;

/// <summary>A workbook, as read from a JSON text asset that uses these field names.</summary>
public struct ExcelData
{
    public List<SheetData>? SheetDatas;
}

/// <summary>A named sheet: rows of cell texts.</summary>
public struct SheetData
{
    public string? SheetName;
    public List<string[]>? Datas;
}
