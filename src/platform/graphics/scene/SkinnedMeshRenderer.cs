namespace Lumwick.Platform;

/// <summary>Marks the node of a mesh that bones deform, so that data can refer to it. It draws nothing.</summary>
public sealed class SkinnedMeshRenderer : Component;
