namespace Tarnel.Rendering;

/// <summary>What a bind does with a target's earlier content.</summary>
public enum RenderBufferLoadAction
{
    Load,
    Clear,
    DontCare,
}

/// <summary>What becomes of what is drawn into a target once the next bind replaces it.</summary>
public enum RenderBufferStoreAction
{
    Store,
    Resolve,
    StoreAndResolve,
    DontCare,
}

/// <summary>The gizmos that a pass may draw before or after the image effects.</summary>
public enum GizmoSubset
{
    PreImageEffects,
    PostImageEffects,
}
