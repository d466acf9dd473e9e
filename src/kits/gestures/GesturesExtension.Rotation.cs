/*
 * Attaches the turn, arc and continuous rotation behaviours to a node in one chained call. Each
 * node overload gets or adds the component, passes its settings first and its callbacks after, and
 * returns it for further set-up; the transform overloads forward to these.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

public static partial class GesturesExtension
{
    /// <summary>
    /// Callbacks left out are passed as null, so OnDown, OnUpdate and OnDragEnd run on each call.
    /// </summary>
    public static TurnEvent OnTurn(this SceneNode node, Camera? camera, Action? down = null, Action<float>? update = null,
        Action? dragEnd = null) =>
        node.GetOrAddComponent<TurnEvent>().SetCamera(camera).OnDown(down).OnUpdate(update).OnDragEnd(dragEnd);

    public static TurnEvent OnTurn(this Transform transform, Camera? camera, Action? down = null, Action<float>? update = null,
        Action? dragEnd = null) => transform.Node.OnTurn(camera, down, update, dragEnd);

    /// <summary>
    /// The three points go to Init in the order given, together with the camera, before any
    /// callback is passed.
    /// </summary>
    public static ArcEvent OnArc(this SceneNode node, RectTransform point1, RectTransform point2, RectTransform point3,
        Camera? camera, Action<PointerEventData>? down = null, Action<PointerEventData>? drag = null,
        Action<PointerEventData>? dragEnd = null) =>
        node.GetOrAddComponent<ArcEvent>().Init(point1, point2, point3, camera).OnDown(down).OnDrag(drag).OnDragEnd(dragEnd);

    public static ArcEvent OnArc(this Transform transform, RectTransform point1, RectTransform point2, RectTransform point3,
        Camera? camera, Action<PointerEventData>? down = null, Action<PointerEventData>? drag = null,
        Action<PointerEventData>? dragEnd = null) =>
        transform.Node.OnArc(point1, point2, point3, camera, down, drag, dragEnd);

    /// <summary>
    /// Speed is passed on unchecked, zero and negative values included. Calling this again sets
    /// speed and direction on the existing component.
    /// </summary>
    public static Rotate360 OnRotate360(this SceneNode node, float speed, Rotate360.RotateDirection direction,
        Action<Vector3>? update = null) =>
        node.GetOrAddComponent<Rotate360>().SetSpeed(speed).SetRotateDirection(direction).OnUpdate(update);

    public static Rotate360 OnRotate360(this Transform transform, float speed, Rotate360.RotateDirection direction,
        Action<Vector3>? update = null) => transform.Node.OnRotate360(speed, direction, update);
}
