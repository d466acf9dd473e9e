/*
 * Turns the text of a reference into a live object. Resolve tells three forms apart by the first
 * character: "@" is a position in the document's Objects, "#" or "." leads to a node, and other
 * text names an asset that File loads. For nodes, Descend walks the path and Pick then chooses the
 * node itself or one of its components. Failures are raised through the DataValue that holds the
 * reference, so that they point at the authored text.
 */
using System.Text.RegularExpressions;

namespace Lumwick.Platform;

/// <summary>What the references in one part of a file are relative to.</summary>
internal sealed partial record ReferenceScope(AssetFile File, AuthoredDocument? Document)
{
    /// <summary>The nodes that this file declares itself, without the insides of the templates that it places.</summary>
    public List<SceneNode> Declared { get; } = [];

    /// <summary>The node whose component is being read.</summary>
    public SceneNode? Node { get; init; }

    /// <summary>Finds the node, component or asset that a text names.</summary>
    public object Resolve(DataValue reference, Type type)
    {
        var text = reference.Text;
        if (text.StartsWith('@'))
        {
            return int.TryParse(text[1..], out var index) && Document?.Objects.ElementAtOrDefault(index) is { } numbered
                ? Pick(reference, numbered, selector: "", type)
                : throw reference.Error($"There is no object {text}.");
        }

        if (!text.StartsWith('#') && !text.StartsWith('.'))
            return LoadAsset(reference, type);

        // Paths that start with "." are walked from Node, while "#" replaces that start:
        // "#Door/Frame/Lock:Light" begins at the declared node "Door" and leaves "Frame/Lock" as
        // the path.
        var (path, selector) = SplitSelector(text);
        var start = Node;
        if (path.StartsWith('#'))
        {
            var names = path[1..].Split('/', 2);
            (start, path) = (FindDeclared(reference, names[0]), names.ElementAtOrDefault(1) ?? "");
        }

        return Pick(reference, Descend(reference, start, path), selector, type);
    }

    /// <summary>Splits "path:Class" at its colon.</summary>
    public static (string Path, string Selector) SplitSelector(string text) =>
        text.LastIndexOf(':') is >= 0 and var colon ? (text[..colon], text[(colon + 1)..]) : (text, "");

    /// <summary>
    /// Strips a leading "." or "./" before the search, so "./Arm/Hand" looks for "Arm/Hand".
    /// "../Arm" is passed on as it stands. A null start ends in the same error as a missing node.
    /// </summary>
    public static SceneNode Descend(DataValue place, SceneNode? start, string path) =>
        start?.Transform.Find(path is "." or ['.', '/', ..] ? path[1..].TrimStart('/') : path)?.Node
        ?? throw place.Error($"There is no node \"{path}\" beneath \"{start?.Name}\".");

    /// <summary>
    /// The component that "Class" or "Class[n]" names; without a selector, the node or its first component that fits.
    /// </summary>
    public static EngineObject Pick(DataValue place, EngineObject target, string selector, Type type)
    {
        if (selector.Length == 0 && type.IsInstanceOfType(target))
            return target;

        // An empty selector matches too, with no name and no index, and so gives the first
        // component that fits the type. A malformed one leaves match.Success false, which rules
        // out every candidate and ends in the error below.
        var match = Selector().Match(selector);
        var name = match.Groups["class"].Value;
        // The index counts from zero among the components that pass both filters, so "Light[1]" is
        // the second. The pattern allows at most four digits, which keeps int.Parse from
        // overflowing.
        var skip = match.Groups["index"] is { Success: true } index ? int.Parse(index.ValueSpan) : 0;
        var candidates = (target as SceneNode)?.GetComponents<Component>() ?? [];
        return candidates
            .Where(component => match.Success && type.IsInstanceOfType(component))
            .Where(component => name.Length == 0 || component.GetType().SelfAndBases().Any(level => level.Name == name))
            .ElementAtOrDefault(skip)
            ?? throw place.Error(
                $"\"{target.Name}\" has no {(selector.Length == 0 ? type.Name : $"{selector} that is a {type.Name}")}.");
    }

    [GeneratedRegex(@"^(?<class>\w*)(\[(?<index>[0-9]{1,4})\])?$")]
    private static partial Regex Selector();

    /// <summary>
    /// The name must be unique among the declared nodes, because picking the first of several would
    /// silently depend on their order.
    /// </summary>
    private SceneNode FindDeclared(DataValue reference, string name) => Declared.FindAll(node => node.Name == name) switch
    {
        [var only] => only,
        [] => throw reference.Error($"This file has no node \"{name}\"."),
        _ => throw reference.Error($"This file has several nodes \"{name}\"; start from an ancestor, as in \"#Parent/{name}\"."),
    };

    private EngineObject LoadAsset(DataValue reference, Type type)
    {
        try
        {
            return File.Load(reference.Text, type);
        }
        catch (Exception failure) when (failure is not AuthoredDataException)
        {
            // An AuthoredDataException passes through unwrapped, so a failure deep in a chain of
            // files is not wrapped again by each reference on the way out.
            throw reference.Error(failure.Message, failure);
        }
    }
}
