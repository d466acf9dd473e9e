namespace Lumwick.Platform;

/// <summary>
/// A reference from a timeline asset into a scene, by an id that the playing director maps to an object, so that one asset
/// serves several scenes.
/// </summary>
public struct SceneReference<T> where T : EngineObject
{
    public string id;

    public SceneReference(string id) => this.id = id;

    public readonly bool IsSet => !string.IsNullOrEmpty(id);

    public readonly T? Resolve(TimelineGraph graph) => graph.Resolve<T>(id);
}

/// <summary>One entry of a director's map from reference ids to scene objects.</summary>
public sealed class DirectorReference
{
    public string id = "";

    public EngineObject? target;
}

/// <summary>The object that a director drives through the track of a stream name.</summary>
public sealed class DirectorBinding
{
    public string stream = "";

    public EngineObject? target;
}
