namespace ScriptRuntime.Kelpmoor;

/// <summary>One set of authored fields, read by name.</summary>
public sealed class SSimpleData : SceneBehaviour
{
    public SECSDataItemField[] fields = [];

    private readonly Dictionary<string, object?> _cache = [];
    private bool _inited;

    /// <summary>The converted value, or null when there is no such field.</summary>
    public object? GetValue(string key)
    {
        EnsureConverted();
        return _cache.GetValueOrDefault(key);
    }

    /// <summary>Converts the fields as they are now.</summary>
    public void ReInit()
    {
        _cache.Clear();
        _inited = true;
        foreach (var field in fields)
            field.AddTo(_cache);
    }

    protected override void OnCreated() => EnsureConverted();

    private void EnsureConverted()
    {
        if (!_inited)
            ReInit();
    }
}
