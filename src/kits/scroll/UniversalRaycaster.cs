using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>Ray-casts the interface at the pointer and keeps the hits on given layers, topmost first.</summary>
public static class UniversalRaycaster
{
    private static readonly List<RaycastResult> RaycastResults = [];

    /// <summary>The hits under the pointer whose nodes lie on a layer of the mask; empty without an event system.</summary>
    public static RaycastResult[] Cast(int layerMask)
    {
        if (EventSystem.Current is not { } events)
            return [];

        RaycastResults.Clear();
        events.RaycastAll(new PointerEventData(events) { Position = Input.PointerPosition }, RaycastResults);
        var passing = RaycastResults.FindAll(hit => hit.Node is { } node && (layerMask & (1 << node.Layer)) != 0).ToArray();
        RaycastResults.Clear();
        return passing;
    }

    /// <summary>True when <paramref name="go"/> is the topmost hit under the pointer on the mask's layers.</summary>
    public static bool IsOnTop(SceneNode go, int layerMask) => Cast(layerMask) is [var first, ..] && first.Node == go;
}
