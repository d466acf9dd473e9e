using System.Text.Json;

namespace Lumwick.Platform;

/// <summary>
/// A scene, template or asset file. It is loaded in stages, so that files can refer to each other in a circle and the packer can
/// step in: the constructor builds the objects, <see cref="ReadFields"/> fills them, <see cref="Finish"/> runs their callbacks.
/// </summary>
public sealed class AuthoredDocument
{
    public const string SceneExtension = ".scene.json";
    public const string TemplateExtension = ".template.json";
    public const string AssetExtension = ".asset.json";

    internal const string StoredKey = "$stored";

    private readonly DataValue _source;
    private readonly List<EngineObject> _objects = [];
    private readonly List<(EngineObject Target, DataValue Fields)> _unread = [];
    private readonly Dictionary<EngineObject, DataValue> _places = [];

    public AuthoredDocument(AssetFile file)
    {
        File = file;
        _source = DataValue.Parse(file, this);
        var builder = new NodeBuilder(this);
        if (file.HasExtension(SceneExtension))
            Roots = builder.BuildScene(_source);
        else if (file.HasExtension(TemplateExtension))
            Roots = [builder.BuildTemplate(_source, file.Name)];
        else
            Add(Asset = BuildAsset(), _source);
    }

    public AssetFile File { get; }

    /// <summary>The top nodes of a scene, or the one of a template. They are in no scene.</summary>
    public IReadOnlyList<SceneNode> Roots { get; } = [];

    /// <summary>The object of an asset file.</summary>
    public EngineObject? Asset { get; }

    /// <summary>The classes that this document's files name, as they were found, for the rest of its reading.</summary>
    internal Dictionary<(string Name, Type Expected, bool BuiltIn), Type> Classes { get; } = [];

    /// <summary>Every node, component and asset, those of placed templates too.</summary>
    public IReadOnlyList<EngineObject> Objects => _objects;

    public static bool CanRead(AssetFile file) =>
        file.HasExtension(SceneExtension) || file.HasExtension(TemplateExtension) || file.HasExtension(AssetExtension);

    public AuthoredDocument ReadFields()
    {
        // What the packer stored for an object replaces all that the author wrote for it.
        var stored = new Dictionary<EngineObject, DataValue>();
        foreach (var (key, fields) in _source[StoredKey]?.Members ?? [])
        {
            var target = int.TryParse(key, out var index) ? _objects.ElementAtOrDefault(index) : null;
            stored[target ?? throw fields.Error("There is no such object.")] = fields;
        }

        foreach (var (target, fields) in _unread.Where(entry => !stored.ContainsKey(entry.Target)))
            ValueReader.ReadInto(fields, target);

        foreach (var (target, fields) in stored)
            fields.ReadFieldsInto(target);

        foreach (var transform in _objects.OfType<Transform>())
            transform.Invalidate();

        _unread.Clear();
        return this;
    }

    /// <summary>
    /// Runs the after-load callbacks, then the validation hooks. A failure is logged with its place, and the rest go on.
    /// </summary>
    public AuthoredDocument Finish()
    {
        var graph = AuthoredGraph.Walk(_objects, File.Owned);
        Notify<IAfterLoad>(graph, target => target.OnAfterLoad(), EngineLog.Exception);
        Notify<IValidated>(graph, target => target.OnValidate(), EngineLog.Exception);
        return this;
    }

    /// <summary>
    /// Runs the before-store callbacks and gives the bytes to pack: the source, with the fields of every component or asset that
    /// had such a callback, in itself or in a nested object, as they are now.
    /// </summary>
    public byte[] Store()
    {
        var graph = AuthoredGraph.Walk(_objects, File.Owned);
        Notify<IBeforeStore>(graph, target => target.OnBeforeStore(), (failure, _) => throw failure);
        var changed = graph.Where(entry => entry.Value is IBeforeStore).Select(entry => entry.Owner).ToHashSet();

        using var bytes = new MemoryStream();
        using (var json = new Utf8JsonWriter(bytes))
        {
            json.WriteStartObject();
            foreach (var member in _source.Json.EnumerateObject().Where(member => member.Name != StoredKey))
                member.WriteTo(json);

            if (changed.Count > 0)
                new StoredFieldWriter(this, json).Write(changed);

            json.WriteEndObject();
        }

        return bytes.ToArray();
    }

    /// <summary>An error that names the place where an object of this document was written.</summary>
    public AuthoredDataException ErrorAt(EngineObject target, string problem, Exception? cause = null) =>
        _places.GetValueOrDefault(target, _source).Error(problem, cause);

    /// <summary>Makes room for so many objects in all and so many more fields to read, so that a large file's lists do not grow
    /// step by step.</summary>
    internal void Reserve(int objects, int fields)
    {
        _objects.EnsureCapacity(objects);
        _unread.EnsureCapacity(_unread.Count + fields);
        _places.EnsureCapacity(_places.Count + fields);
    }

    internal void Add(EngineObject target, DataValue? fields = null)
    {
        _objects.Add(target);
        if (fields is not null)
            Assign(target, fields);
    }

    /// <summary>Queues fields to read. Later ones win.</summary>
    internal void Assign(EngineObject target, DataValue fields)
    {
        _unread.Add((target, fields));
        _places[target] = fields;
    }

    private EngineObject BuildAsset()
    {
        var name = _source[DataValue.TypeKey] ?? throw _source.Error($"Name the asset's class in \"{DataValue.TypeKey}\".");
        var type = ValueReader.ResolveClass(name, typeof(EngineObject));
        if (type == typeof(SceneNode) || type.IsAssignableTo(typeof(Component)))
            throw name.Error($"Nodes and components belong in a {TemplateExtension} file.");

        var asset = (EngineObject)ValueReader.Construct(_source, type);
        asset.Name = File.Name;
        return asset;
    }

    private void Notify<T>(List<(EngineObject Owner, object Value)> graph, Action<T> callback, Action<Exception, object> report)
    {
        foreach (var (owner, value) in graph)
        {
            try
            {
                if (value is T target)
                    callback(target);
            }
            catch (Exception failure)
            {
                var problem = $"{value.GetType().Name}: {failure.Message}";
                report(failure as AuthoredDataException ?? ErrorAt(owner, problem, failure), owner);
            }
        }
    }
}
