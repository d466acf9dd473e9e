/*
 * Attaches drag recognisers to scene nodes, for interface elements over a canvas or objects seen
 * by a camera, and switches groups of them on and off. The attach methods take the node's existing
 * recogniser or add one, then set its canvas or camera and its three callbacks, so a repeated call
 * reconfigures the node. The open and close methods accept nodes or recognisers and end in private
 * generic helpers that write only Enabled, which leaves the component and its callbacks in place.
 */
namespace Lumwick.Orvu.Kits;

public static partial class GesturesExtension
{
    /// <summary>Drags an interface element over a canvas; a callback left out clears the one stored.</summary>
    public static DragEvent2D OnDrag2D(this SceneNode node, Lumwick.Platform.UI.Canvas? canvas, Action<DragEvent2D>? down = null,
        Action<DragEvent2D>? drag = null, Action<DragEvent2D>? dragEnd = null)
    {
        // A second call on the same node replaces the canvas and the callbacks of the recogniser
        // already there; callbacks from two callers do not add up.
        var recogniser = node.GetOrAddComponent<DragEvent2D>().SetCanvas(canvas);
        (recogniser.DownAction, recogniser.DragAction, recogniser.DragEndAction) = (down, drag, dragEnd);
        return recogniser;
    }

    public static DragEvent2D OnDrag2D(this Transform transform, Lumwick.Platform.UI.Canvas? canvas,
        Action<DragEvent2D>? down = null, Action<DragEvent2D>? drag = null, Action<DragEvent2D>? dragEnd = null) =>
        transform.Node.OnDrag2D(canvas, down, drag, dragEnd);

    /// <summary>
    /// Drags a scene object on the plane facing the camera through it. This resets any lock: set one after attaching.
    /// </summary>
    public static DragEvent3D OnDrag3D(this SceneNode node, Camera? camera, Action<DragEvent3D>? down = null,
        Action<DragEvent3D>? drag = null, Action<DragEvent3D>? dragEnd = null)
    {
        // After a call with all three callbacks, a second one that gives only drag leaves
        // DownAction and DragEndAction null.
        var recogniser = node.GetOrAddComponent<DragEvent3D>().SetCamera(camera);
        (recogniser.DownAction, recogniser.DragAction, recogniser.DragEndAction) = (down, drag, dragEnd);
        return recogniser;
    }

    public static DragEvent3D OnDrag3D(this Transform transform, Camera? camera, Action<DragEvent3D>? down = null,
        Action<DragEvent3D>? drag = null, Action<DragEvent3D>? dragEnd = null) =>
        transform.Node.OnDrag3D(camera, down, drag, dragEnd);

    /// <summary>
    /// The type argument has to be written here, since a sequence of nodes does not tell which
    /// recogniser is meant; the overloads that take recognisers infer it.
    /// </summary>
    public static void OpenAllDragEvent2D(this IEnumerable<SceneNode> nodes) => Enable<DragEvent2D>(nodes, true);

    public static void OpenAllDragEvent2D(this IEnumerable<DragEvent2D> recognisers) => Enable(recognisers, true);

    public static void CloseAllDragEvent2D(this IEnumerable<SceneNode> nodes) => Enable<DragEvent2D>(nodes, false);

    public static void CloseAllDragEvent2D(this IEnumerable<DragEvent2D> recognisers) => Enable(recognisers, false);

    public static void CloseOtherDragEvent2D(this IEnumerable<DragEvent2D> recognisers, DragEvent2D? kept) =>
        CloseOthers(recognisers, kept);

    public static void OpenAllDragEvent3D(this IEnumerable<SceneNode> nodes) => Enable<DragEvent3D>(nodes, true);

    public static void OpenAllDragEvent3D(this IEnumerable<DragEvent3D> recognisers) => Enable(recognisers, true);

    public static void CloseAllDragEvent3D(this IEnumerable<SceneNode> nodes) => Enable<DragEvent3D>(nodes, false);

    public static void CloseAllDragEvent3D(this IEnumerable<DragEvent3D> recognisers) => Enable(recognisers, false);

    public static void CloseOtherDragEvent3D(this IEnumerable<DragEvent3D> recognisers, DragEvent3D? kept) =>
        CloseOthers(recognisers, kept);

    private static void Enable<T>(IEnumerable<SceneNode> nodes, bool enabled)
        where T : SceneBehaviour
    {
        foreach (var node in nodes)
        {
            // A node without this recogniser is passed over: GetComponent only looks, so opening
            // or closing a group adds no component.
            if (node.IfAlive()?.GetComponent<T>() is { } recogniser)
                recogniser.Enabled = enabled;
        }
    }

    private static void Enable<T>(IEnumerable<T> recognisers, bool enabled)
        where T : SceneBehaviour
    {
        foreach (var recogniser in recognisers)
        {
            // The caller's sequence may outlive its recognisers, so each is tested before it is
            // written to.
            if (recogniser.IsAlive())
                recogniser.Enabled = enabled;
        }
    }

    /// <summary>
    /// Given a, b and c with b kept, a and c are disabled and b is left as it is, so a disabled b
    /// is not switched on. With kept null, each live recogniser in the sequence is disabled.
    /// </summary>
    private static void CloseOthers<T>(IEnumerable<T> recognisers, T? kept)
        where T : SceneBehaviour
    {
        foreach (var recogniser in recognisers)
        {
            if (recogniser != kept && recogniser.IsAlive())
                recogniser.Enabled = false;
        }
    }
}
