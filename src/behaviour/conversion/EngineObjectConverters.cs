using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Gives a node's transform.</summary>
public sealed class SceneNodeTransformConverter()
    : TypeConverterBase<Transform>(-1622467441, ConversionMode.Implicit, typeof(SceneNode))
{
    public override Transform? Convert<TFrom>(TFrom from) => ((SceneNode?)(object?)from)?.Transform;
}

/// <summary>Gives a transform's node.</summary>
public sealed class TransformSceneNodeConverter()
    : TypeConverterBase<SceneNode>(-656724909, ConversionMode.Implicit, typeof(Transform))
{
    public override SceneNode? Convert<TFrom>(TFrom from) => ((Transform?)(object?)from)?.Node;
}

/// <summary>Gives a transform's position in the world.</summary>
public sealed class TransformVec3Converter()
    : TypeConverterBase<Vector3>(1583777852, ConversionMode.Explicit, typeof(Transform))
{
    public override Vector3 Convert<TFrom>(TFrom from) => ((Transform?)(object?)from)?.position ?? default;
}

/// <summary>Gives a node itself, a component's node, and null for anything else.</summary>
public sealed class EngineObjectSceneNodeConverter()
    : TypeConverterBase<SceneNode>(-221778049, ConversionMode.Explicit, typeof(EngineObject))
{
    public override SceneNode? Convert<TFrom>(TFrom from) => from is Component component ? component.Node : from as SceneNode;
}

/// <summary>Lets engine objects through and gives null for anything else.</summary>
public sealed class EngineObjectEngineObjectConverter()
    : TypeConverterBase<EngineObject>(-288906924, ConversionMode.Explicit, typeof(EngineObject))
{
    public override EngineObject? Convert<TFrom>(TFrom from) => from as EngineObject;
}
