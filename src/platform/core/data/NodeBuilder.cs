namespace Lumwick.Platform;

/// <summary>Builds the nodes and components of a document, and leaves their fields to be read once all of them exist.</summary>
internal sealed class NodeBuilder(AuthoredDocument document)
{
    private const string Template = "template";
    private const string Overrides = "overrides";
    private const string Components = "components";
    private const string Children = "children";
    private const string SceneNodes = "nodes";

    private static readonly Dictionary<string, Action<SceneNode, DataValue>> Settings = new()
    {
        ["name"] = (node, value) => node.Name = value.Text,
        ["active"] = (node, value) => node.SetActive(value.As<bool>()),
        ["layer"] = (node, value) => node.Layer = ReadLayer(value),
        ["tag"] = (node, value) => node.Tag = value.Text,
        ["position"] = (node, value) => node.Transform.localPosition = value.As<Vector3>(),
        ["rotation"] = (node, value) => node.Transform.localRotation = value.As<Quaternion>(),
        ["scale"] = (node, value) => node.Transform.localScale = value.As<Vector3>(),
    };

    private static readonly string[] Structure = [Template, Overrides, Components, Children];

    private readonly List<string> _openTemplates = [document.File.Path];

    public List<SceneNode> BuildScene(DataValue scene)
    {
        CheckKeys(scene, [SceneNodes]);
        return [.. scene[SceneNodes]?.Items.Select(node => Build(node)) ?? []];
    }

    public SceneNode Build(DataValue value, string defaultName = "Node")
    {
        var node = value[Template] is { } template ? Place(template) : Create(value, defaultName);
        value.Scope.Declared.Add(node);
        Apply(value, node);
        return node;
    }

    private static int ReadLayer(DataValue value) => value.As<int>() is >= 0 and < SceneNode.LayerCount and var layer
        ? layer
        : throw value.Error($"A layer is a number from 0 to {SceneNode.LayerCount - 1}.");

    private static void CheckKeys(DataValue value, string[] known)
    {
        foreach (var (key, member) in value.Members)
        {
            if (!known.Contains(key) && key != AuthoredDocument.StoredKey)
                throw member.Error($"Expected one of {string.Join(", ", known)}.");
        }
    }

    private static IEnumerable<(Type Type, DataValue Fields)> ComponentsOf(DataValue node) =>
        from fields in node[Components]?.Items ?? []
        let name = fields[DataValue.TypeKey] ?? throw fields.Error($"Name the component's class in \"{DataValue.TypeKey}\".")
        select (ValueReader.ResolveClass(name, typeof(Component)), fields);

    private SceneNode Create(DataValue value, string name)
    {
        var type = ComponentsOf(value).Select(component => component.Type).FirstOrDefault(typeof(Transform).IsAssignableFrom);
        var node = new SceneNode(name, (Transform)Copier.Construct(type ?? typeof(Transform)), activeSelf: true);
        document.Add(node);
        document.Add(node.Transform);
        return node;
    }

    private SceneNode Place(DataValue path)
    {
        var file = path.Scope.File.Open(path.Text);
        if (file is null || !file.HasExtension(AuthoredDocument.TemplateExtension))
            throw path.Error($"There is no template \"{path.Text}\".");

        if (_openTemplates.Contains(file.Path))
            throw path.Error($"A template cannot contain itself: {string.Join(" > ", _openTemplates)} > {file.Path}.");

        _openTemplates.Add(file.Path);
        var node = Build(DataValue.Parse(file, document), file.Name);
        _openTemplates.Remove(file.Path);
        return node;
    }

    private void Apply(DataValue value, SceneNode node)
    {
        CheckKeys(value, [.. Settings.Keys, .. Structure]);
        foreach (var (key, member) in value.Members)
            Settings.GetValueOrDefault(key)?.Invoke(node, member);

        foreach (var (type, fields) in ComponentsOf(value))
            AddComponent(node, type, fields.On(node));

        foreach (var child in value[Children]?.Items ?? [])
            Build(child).Transform.Link(node.Transform);

        foreach (var (key, change) in value[Overrides]?.Members ?? [])
            Override(node, key, change);
    }

    private void AddComponent(SceneNode node, Type type, DataValue fields)
    {
        if (type.IsAssignableTo(typeof(Transform)))
        {
            var transform = type.IsInstanceOfType(node.Transform) ? node.Transform : null;
            document.Assign(transform ?? throw fields.Error($"The node has a {node.Transform.GetType().Name} already."), fields);
            return;
        }

        var component = (Component)ValueReader.Construct(fields, type);
        node.AddDormant(component);
        document.Add(component, fields);
    }

    private void Override(SceneNode root, string key, DataValue change)
    {
        var (path, selector) = ReferenceScope.SplitSelector(key);
        var node = ReferenceScope.Descend(change, root, path);
        if (selector.Length > 0)
            document.Assign(ReferenceScope.Pick(change, node, selector, typeof(Component)), change.On(node));
        else if (change[Template] is { } template)
            throw template.Error("An override cannot replace a node by a template.");
        else
            Apply(change, node);
    }
}
