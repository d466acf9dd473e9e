using System.Collections;

namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Authored values for scripts, in one list for each kind. An entry's key is a label followed directly by an element name; a
/// getter without a label reads under the first one. The lists and getters are generated from scene-data-kinds.txt.
/// </summary>
public abstract class SceneDataBase : SceneBehaviour
{
    public List<string>? LabelData;

    private readonly Dictionary<SceneDataType, Dictionary<string, object?>> _caches = [];
    private Action? _destroyAction;

    private protected SceneDataBase()
    {
    }

    public bool Contain(string? labelName, string? elementName, SceneDataType getType = SceneDataType.Object) =>
        HasList(getType) && CacheOf(getType).ContainsKey(labelName + elementName);

    /// <summary>The position of the first entry with that key in the kind's list, or -1.</summary>
    public int GetIndex(SceneDataType typeEnum, string key)
    {
        var index = HasList(typeEnum) ? EntriesOf(typeEnum).Cast<DataBase>().ToList().FindIndex(entry => entry.Key == key) : -1;
        if (index < 0)
            DebugError($"{typeEnum}类型找不到key:{key}");

        return index;
    }

    /// <summary>Sets the one action to run when the component is destroyed.</summary>
    public void InitDestroyAction(Action? destroyAction) => _destroyAction = destroyAction;

    /// <summary>Receives a line for every failed lookup, and discards it: the place for a breakpoint.</summary>
    public void DebugError(string log)
    {
    }

    internal void AddValueData(SceneDataType typeEnum, string key) =>
        ListOf(typeEnum, create: true)?.Add(NewEntry(typeEnum, key));

    internal void RemoveValueData(SceneDataType typeEnum, int index)
    {
        if (HasList(typeEnum))
            EntriesOf(typeEnum).RemoveAt(index);
    }

    internal void ChangeValueDataKey(SceneDataType typeEnum, string oldKey, string key)
    {
        if (HasList(typeEnum))
            ((DataBase)EntriesOf(typeEnum)[GetIndex(typeEnum, oldKey)]!).Key = key;
    }

    protected override void OnDestroyed()
    {
        var action = _destroyAction;
        _destroyAction = null;
        action?.Invoke();
    }

    private protected abstract IList? ListOf(SceneDataType kind, bool create);

    private protected abstract DataBase? NewEntry(SceneDataType kind, string key);

    /// <summary>The value of an element, or the type's default when there is no such entry.</summary>
    private protected T? GetData<T>(SceneDataType kind, string? labelName, string? elementName)
    {
        if (CacheOf(kind).TryGetValue(labelName + elementName, out var value))
            return (T?)value;

        DebugError($"找不到标签:[{labelName}],ID:[{elementName}]的值!({kind})");
        return default;
    }

    private protected string FirstLabel(string? elementName)
    {
        if (LabelData is [var first, ..])
            return first;

        var problem = $"当前标签无数据或着为空! ID:{elementName}";
        DebugError(problem);
        throw new ArgumentOutOfRangeException(nameof(LabelData), $"{Node.Path}: {problem}");
    }

    private protected ExcelData ReadSheets(TextAsset? asset, string? elementName) =>
        (LWJson.Deserialize(asset?.Text) ?? throw NoSheets(elementName)).To<ExcelData>();

    private protected Exception NoSheets(string? elementName) =>
        new InvalidOperationException($"{Node.Path}: the text asset of \"{elementName}\" is missing or blank.");

    private static bool HasList(SceneDataType kind) => kind != SceneDataType.Null && Enum.IsDefined(kind);

    private IList EntriesOf(SceneDataType kind) =>
        ListOf(kind, create: false) ?? throw new InvalidOperationException($"{Node.Path}: {GetType().Name} has no {kind}Datas.");

    /// <summary>
    /// Rebuilt only when the number of entries has changed. A key that occurs twice fails every read of its kind.
    /// </summary>
    private Dictionary<string, object?> CacheOf(SceneDataType kind)
    {
        var entries = EntriesOf(kind);
        if (_caches.TryGetValue(kind, out var cache) && cache.Count == entries.Count)
            return cache;

        cache = [];
        foreach (DataBase entry in entries)
        {
            if (!cache.TryAdd(entry.Key, entry.BoxedValue))
                throw new ArgumentException($"{Node.Path}: {kind}Datas holds the key \"{entry.Key}\" twice.");
        }

        return _caches[kind] = cache;
    }

    /// <summary>An entry of any kind.</summary>
    public abstract class DataBase
    {
        public string Key = "";

        internal abstract object? BoxedValue { get; }
    }

    /// <summary>A key and its value.</summary>
    public class DataBase<T> : DataBase
    {
        public T? Value;

        internal sealed override object? BoxedValue => Value;
    }

    /// <summary>For an authoring tool: an element and its kind.</summary>
    public sealed class ElementTab(string eleKey, SceneDataType eleEnum)
    {
        public string EleKey = eleKey;
        public SceneDataType EleEnum = eleEnum;
    }

    /// <summary>For an authoring tool: the elements of a label.</summary>
    public sealed class ElementTabsData : DataBase<List<ElementTab>>;

    /// <summary>For an authoring tool: the kind of an element.</summary>
    public sealed class TypeEnumData : DataBase<SceneDataType>;
}
