using System.Runtime.CompilerServices;
using System.Text.Json;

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

    private static readonly string[] NodeKeys = [.. Settings.Keys, .. Structure];

    private readonly List<string> _openTemplates = [document.File.Path];

    private int _built;

    public List<SceneNode> BuildScene(DataValue scene)
    {
        CheckKeys(scene, [SceneNodes]);
        var nodes = scene[SceneNodes];
        var count = default(Tally);
        if (nodes is { Kind: JsonValueKind.Array })
        {
            foreach (var node in nodes.Json.EnumerateArray())
                count += CountIn(node);
        }

        CheckSize(scene, count);
        return [.. nodes?.Items.Select(node => Build(node)) ?? []];
    }

    /// <summary>Builds a template's root node, once the bound on what a file builds is known to hold.</summary>
    public SceneNode BuildTemplate(DataValue template, string name)
    {
        CheckSize(template, CountIn(template.Json));
        return Build(template, name);
    }

    public SceneNode Build(DataValue value, string defaultName = "Node")
    {
        // Whatever the bounds on files and templates, nesting within them may still add up to more than the stack holds.
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw value.Error($"The nodes nest too deeply: {Chain}.");

        var components = ComponentsOf(value);
        var node = value[Template] is { } template ? Place(template) : Create(value, defaultName, components);
        value.Scope.Declared.Add(node);
        Apply(value, node, components);
        return node;
    }

    private string Chain => string.Join(" > ", _openTemplates);

    private static int ReadLayer(DataValue value) => value.As<int>() is >= 0 and < SceneNode.LayerCount and var layer
        ? layer
        : throw value.Error($"A layer is a number from 0 to {SceneNode.LayerCount - 1}.");

    private static void CheckKeys(DataValue value, string[] known)
    {
        foreach (var member in value.Properties)
        {
            if (!IsOneOf(member, known) && !member.NameEquals(AuthoredDocument.StoredKey))
                throw value[member.Name]!.Error($"Expected one of {string.Join(", ", known)}.");
        }
    }

    private static bool IsOneOf(JsonProperty member, string[] keys)
    {
        foreach (var key in keys)
        {
            if (member.NameEquals(key))
                return true;
        }

        return false;
    }

    /// <summary>The classes of a node's components, each resolved, before any of them is built.</summary>
    private static IReadOnlyList<(Type Type, DataValue Fields)> ComponentsOf(DataValue node)
    {
        if (node[Components] is not { } listed)
            return [];

        var components = new List<(Type, DataValue)>(listed.Kind == JsonValueKind.Array ? listed.Json.GetArrayLength() : 0);
        foreach (var fields in listed.Items)
        {
            var name = fields[DataValue.TypeKey] ?? throw fields.Error($"Name the component's class in \"{DataValue.TypeKey}\".");
            components.Add((ValueReader.ResolveClass(name, typeof(Component)), fields));
        }

        return components;
    }

    /// <summary>
    /// At least as many nodes and components as a node of a file builds, not counting the templates that it places, from the text
    /// alone. A component that stands for the node's transform counts too, so that nothing need be resolved.
    /// </summary>
    /// <param name="isNew">False for an override, which adds to a node that is there.</param>
    private static Tally CountIn(JsonElement node, bool isNew = true)
    {
        if (node.ValueKind != JsonValueKind.Object)
            return default;

        var count = new Tally(isNew && !node.TryGetProperty(Template, out _) ? 1 : 0, 0);
        if (node.TryGetProperty(Components, out var components) && components.ValueKind == JsonValueKind.Array)
            count += new Tally(0, components.GetArrayLength());

        if (node.TryGetProperty(Children, out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
                count += CountIn(child);
        }

        if (node.TryGetProperty(Overrides, out var overrides) && overrides.ValueKind == JsonValueKind.Object)
        {
            // One of a component only sets its fields.
            foreach (var change in overrides.EnumerateObject())
                count += change.Name.Contains(':') ? default : CountIn(change.Value, isNew: false);
        }

        return count;
    }

    private SceneNode Create(DataValue value, string name, IReadOnlyList<(Type Type, DataValue Fields)> components)
    {
        Count(value, 2);
        Type? type = null;
        foreach (var component in components)
            type ??= component.Type.IsAssignableTo(typeof(Transform)) ? component.Type : null;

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
        var node = BuildTemplate(DataValue.Parse(file, document), file.Name);
        _openTemplates.Remove(file.Path);
        return node;
    }

    private void Apply(DataValue value, SceneNode node, IReadOnlyList<(Type Type, DataValue Fields)> components)
    {
        CheckKeys(value, NodeKeys);
        foreach (var member in value.Properties)
        {
            foreach (var (key, setting) in Settings)
            {
                if (member.NameEquals(key))
                    setting(node, value[key]!);
            }
        }

        // A node of too many components is refused before any of them is built.
        var room = SceneNode.MaxComponents - node.Components.Length;
        foreach (var (type, fields) in components)
        {
            if (!type.IsAssignableTo(typeof(Transform)) && --room < 0)
                throw fields.Error($"A node holds at most {SceneNode.MaxComponents} components.");
        }

        var scope = components.Count > 0 ? value.Scope with { Node = node } : null;
        foreach (var (type, fields) in components)
            AddComponent(node, type, fields.In(scope!));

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

        Count(fields, 1);
        var component = (Component)ValueReader.Construct(fields, type);
        node.AddDormant(component);
        document.Add(component, fields);
    }

    private void Count(DataValue value, int objects)
    {
        _built += objects;
        CheckSize(value, default);
    }

    private void CheckSize(DataValue value, Tally more)
    {
        if (_built + more.Objects > MaxObjects)
            throw value.Error($"A file builds at most {MaxObjects} nodes and components, with those of its templates: {Chain}.");

        document.Reserve((int)(_built + more.Objects), (int)more.Components);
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
            Apply(change, node, ComponentsOf(change));
    }

    /// <summary>Nodes, each with its transform, and components, as a file lists them.</summary>
    private readonly record struct Tally(long Nodes, long Components)
    {
        public long Objects => (2 * Nodes) + Components;

        public static Tally operator +(Tally left, Tally right) =>
            new(left.Nodes + right.Nodes, left.Components + right.Components);
    }
}
