using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>Builds the nodes and components of a document, and leaves their fields to be read once all of them exist.</summary>
internal sealed class NodeBuilder(AuthoredDocument document)
{
    private const string Template = "template";
    private const string Overrides = "overrides";
    private const string Components = "components";
    private const string Children = "children";
    private const string SceneNodes = "nodes";

    /// <summary>
    /// How many templates deep one may place another. Scenes place a template that places a few more; the bound keeps a
    /// chain of small files, each placing the next, from taking the thread's stack.
    /// </summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>
    /// How many nodes and components one file may build, with those of the templates it places. The largest scenes build
    /// some hundreds; without a bound, a few templates that each place the next twice would build millions.
    /// </summary>
    public const int MaxObjects = 100_000;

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

    private int _built;

    public List<SceneNode> BuildScene(DataValue scene)
    {
        CheckKeys(scene, [SceneNodes]);
        return [.. scene[SceneNodes]?.Items.Select(node => Build(node)) ?? []];
    }

    public SceneNode Build(DataValue value, string defaultName = "Node")
    {
        // Whatever the bounds on files and templates, nesting within them may still add up to more than the stack holds.
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw value.Error($"The nodes nest too deeply: {Chain}.");

        var node = value[Template] is { } template ? Place(template) : Create(value, defaultName);
        value.Scope.Declared.Add(node);
        Apply(value, node);
        return node;
    }

    private string Chain => string.Join(" > ", _openTemplates);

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
        Count(value, 2);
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
            throw path.Error($"A template cannot contain itself: {Chain} > {file.Path}.");

        if (_openTemplates.Count > MaxTemplateDepth)
            throw path.Error($"Templates may place templates {MaxTemplateDepth} deep, not more: {Chain} > {file.Path}.");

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

        if (node.Components.Length == SceneNode.MaxComponents)
            throw fields.Error($"A node holds at most {SceneNode.MaxComponents} components.");

        Count(fields, 1);
        var component = (Component)ValueReader.Construct(fields, type);
        node.AddDormant(component);
        document.Add(component, fields);
    }

    private void Count(DataValue value, int objects)
    {
        _built += objects;
        if (_built > MaxObjects)
            throw value.Error($"A file builds at most {MaxObjects} nodes and components, with those of its templates: {Chain}.");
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
