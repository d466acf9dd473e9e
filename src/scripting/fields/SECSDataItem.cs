namespace ScriptRuntime.Kelpmoor;

/// <summary>The authored fields of one script type, or of one named instance of it.</summary>
public sealed class SECSDataItem
{
    /// <summary>The script type's full name, or its last part.</summary>
    public string typeName = "";

    /// <summary>Tells apart several entries of one type.</summary>
    public string compName = "";

    public SECSDataItemField[] fields = [];

    private bool _inited;

    /// <summary>The converted values by field name; empty until <see cref="InitCache()"/>.</summary>
    public Dictionary<string, object?> FieldCache { get; } = [];

    /// <summary>Converts all fields. Only the first call counts.</summary>
    public void InitCache()
    {
        if (_inited)
            return;

        _inited = true;
        foreach (var field in fields)
            InitCache(field);
    }

    public void InitCache(SECSDataItemField field) => field.AddTo(FieldCache);

    /// <summary>Logs every authored field that the script type does not have.</summary>
    public void CheckFieldNames(string[] fieldNames)
    {
        foreach (var field in fields.Where(field => !fieldNames.Contains(field.fieldName)))
            EngineLog.Error($"名为：{typeName}的SECSData包含了目标类型不存在的字段名：{field.fieldName}");
    }
}
