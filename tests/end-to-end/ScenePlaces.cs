using System.Text.Json;
using Lumwick.Testing;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Where a scene of a sample's sources puts a thing in a window, found by its name or by the id that the sample's code registers it by: a
/// control of the scene's canvas, scaled from its reference size, or a node of the world that an orthographic camera looks at
/// from straight ahead. Templates and their overrides are followed, so a change of layout in the sources moves the tour with it.
/// </summary>
internal sealed class ScenePlaces
{
    private const float ReferenceWidth = 1280;
    private const float ReferenceHeight = 720;

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string _folder;
    private readonly (int Width, int Height) _window;
    private readonly JsonElement[] _nodes;

    public ScenePlaces(string sample, string scene, int width, int height)
    {
        _folder = Path.Combine(Repository.Root, "content", sample);
        _window = (width, height);
        _nodes = [.. Read($"scenes/{scene}.scene.json").GetProperty("nodes").EnumerateArray()];
    }

    /// <summary>The middle, in pixels of the window from its top left, of the thing of that name or id.</summary>
    public (int X, int Y) this[string id] =>
        Find(id) ?? throw new InvalidOperationException($"{_folder}: no node of the scene is named or registered as \"{id}\".");

    private (int X, int Y)? Find(string id)
    {
        var scale = Math.Min(_window.Width / ReferenceWidth, _window.Height / ReferenceHeight);
        var canvas = new Box(0, 0, _window.Width / scale, _window.Height / scale);
        foreach (var node in _nodes)
        {
            if (Search(node, id, canvas, Vector.Zero) is { } found)
                return found.OnCanvas ? ((int)(found.X * scale), (int)(_window.Height - found.Y * scale)) : World(found.X, found.Y);
        }

        return null;
    }

    /// <summary>Looks for the id under a node whose parent has that box on the canvas and that place in the world.</summary>
    private Found? Search(JsonElement node, string id, Box parent, Vector place)
    {
        var (components, children, overrides) = Parts(node);
        var rect = Component(components, "RectTransform");
        var box = parent;
        if (rect is { } transform && Component(components, "Canvas") is null)
            box = parent.Child(transform, overrides);

        var position = node.TryGetProperty("position", out var at) ? place + new Vector(at[0].GetSingle(), at[1].GetSingle()) : place;
        if (Named(node, id) || components.Any(component => Type(component) == "RegisterObject" && component.GetProperty("id").GetString() == id))
            return rect is null ? new Found(position.X, position.Y, OnCanvas: false) : new Found(box.MiddleX, box.MiddleY, OnCanvas: true);

        foreach (var child in children)
        {
            if (Search(child, id, box, position) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>A node's components and children with those of its template, and its overrides of them.</summary>
    private (List<JsonElement> Components, List<JsonElement> Children, JsonElement? Overrides) Parts(JsonElement node)
    {
        var components = node.TryGetProperty("components", out var own) ? own.EnumerateArray().ToList() : [];
        var children = node.TryGetProperty("children", out var kids) ? kids.EnumerateArray().ToList() : [];
        if (node.TryGetProperty("template", out var template))
        {
            var (inherited, inheritedChildren, _) = Parts(Read(template.GetString()!));
            components.AddRange(inherited);
            children.AddRange(inheritedChildren);
        }

        return (components, children, node.TryGetProperty("overrides", out var overrides) ? overrides : null);
    }

    /// <summary>Where the main camera, orthographic and looking straight ahead, shows a point of the world.</summary>
    private (int X, int Y) World(float x, float y)
    {
        var camera = _nodes.First(node => node.TryGetProperty("tag", out var tag) && tag.GetString() == "MainCamera");
        var lens = Component(Parts(camera).Components, "Camera")!.Value;
        var size = lens.TryGetProperty("orthographicSize", out var given) ? given.GetSingle() : 5;
        var at = camera.GetProperty("position");
        var pixelsPerUnit = _window.Height / (2 * size);
        return ((int)(_window.Width / 2f + (x - at[0].GetSingle()) * pixelsPerUnit),
            (int)(_window.Height / 2f - (y - at[1].GetSingle()) * pixelsPerUnit));
    }

    private static bool Named(JsonElement node, string name) => node.TryGetProperty("name", out var given) && given.GetString() == name;

    private JsonElement Read(string file) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, file)), Lenient).RootElement;

    private static JsonElement? Component(List<JsonElement> components, string type) =>
        components.FirstOrDefault(component => Type(component) == type) is { ValueKind: JsonValueKind.Object } found ? found : null;

    private static string? Type(JsonElement component) => component.GetProperty("$type").GetString();

    private readonly record struct Found(float X, float Y, bool OnCanvas);

    private readonly record struct Vector(float X, float Y)
    {
        public static readonly Vector Zero = new(0, 0);

        public static Vector operator +(Vector a, Vector b) => new(a.X + b.X, a.Y + b.Y);
    }

    /// <summary>A rectangle of the canvas, in its units from the bottom left.</summary>
    private readonly record struct Box(float Left, float Bottom, float Width, float Height)
    {
        public float MiddleX => Left + Width / 2;

        public float MiddleY => Bottom + Height / 2;

        /// <summary>The box of a child with that transform, which an override may move; the pivot is the middle.</summary>
        public Box Child(JsonElement transform, JsonElement? overrides)
        {
            var moved = overrides is { } given && given.TryGetProperty(":RectTransform", out var changes) ? changes : (JsonElement?)null;
            var (anchorMin, anchorMax) = (Pair(transform, moved, "anchorMin", 0.5f), Pair(transform, moved, "anchorMax", 0.5f));
            var (offset, size) = (Pair(transform, moved, "anchoredPosition", 0), Pair(transform, moved, "sizeDelta", 100));
            var (spanX, spanY) = ((anchorMax.X - anchorMin.X) * Width, (anchorMax.Y - anchorMin.Y) * Height);
            var (width, height) = (spanX + size.X, spanY + size.Y);
            var middleX = Left + anchorMin.X * Width + spanX / 2 + offset.X;
            var middleY = Bottom + anchorMin.Y * Height + spanY / 2 + offset.Y;
            return new Box(middleX - width / 2, middleY - height / 2, width, height);
        }

        /// <summary>A field of two numbers, or of one for both, as the override or the transform gives it.</summary>
        private static Vector Pair(JsonElement transform, JsonElement? moved, string field, float fallback)
        {
            foreach (var source in (JsonElement?[])[moved, transform])
            {
                if (source is { } where && where.TryGetProperty(field, out var value))
                {
                    return value.ValueKind == JsonValueKind.Array
                        ? new Vector(value[0].GetSingle(), value[1].GetSingle())
                        : new Vector(value.GetSingle(), value.GetSingle());
                }
            }

            return new Vector(fallback, fallback);
        }
    }
}
