/*
 * Attaches down, click and drag recognisers to nodes that are seen through a render texture. The
 * node overloads call one of two AttachV helpers, which get or add the recogniser and run its Init
 * with the cameras and the surface, and then hand it the callbacks. The transform overloads only
 * forward to the node overloads. Setting up the same node again runs Init on the recogniser it
 * already has, so the latest cameras and surface are the ones passed last.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

// Each recogniser of a render texture's scene is set up either with the image element that shows the texture, or with the
// two world markers of the model that does.
public static partial class GesturesExtension
{
    /// <summary>
    /// The callback's static type picks the overload, here and on the recogniser. A bare null
    /// literal fits both Action and Action&lt;VDownEvent&gt; and does not compile without a cast.
    /// </summary>
    public static void OnVDown(this SceneNode node, Camera? screenCamera, RectTransform screen, Camera renderTextureCamera,
        Action? callback) => AttachV<VDownEvent>(node, screenCamera, screen, renderTextureCamera).OnVDown(callback);

    /// <summary>
    /// This form hands the callback the recogniser type itself, which suits one handler shared by
    /// several nodes. Nothing is returned, so other callers must fetch the component from the node.
    /// </summary>
    public static void OnVDown(this SceneNode node, Camera? screenCamera, RectTransform screen, Camera renderTextureCamera,
        Action<VDownEvent>? callback) => AttachV<VDownEvent>(node, screenCamera, screen, renderTextureCamera).OnVDown(callback);

    /// <summary>
    /// The argument count separates the two surfaces: four arguments after the node mean an image
    /// element, five mean a pair of markers.
    /// </summary>
    public static void OnVDown(this SceneNode node, Camera? screenCamera, Transform point0, Transform point1,
        Camera renderTextureCamera, Action? callback) =>
        AttachV<VDownEvent>(node, screenCamera, point0, point1, renderTextureCamera).OnVDown(callback);

    public static void OnVDown(this SceneNode node, Camera? screenCamera, Transform point0, Transform point1,
        Camera renderTextureCamera, Action<VDownEvent>? callback) =>
        AttachV<VDownEvent>(node, screenCamera, point0, point1, renderTextureCamera).OnVDown(callback);

    /// <summary>
    /// transform.Node is a SceneNode, so this call binds to the node overload and does not recurse.
    /// The transform must not be null.
    /// </summary>
    public static void OnVDown(this Transform transform, Camera? screenCamera, RectTransform screen, Camera renderTextureCamera,
        Action? callback) => transform.Node.OnVDown(screenCamera, screen, renderTextureCamera, callback);

    public static void OnVDown(this Transform transform, Camera? screenCamera, RectTransform screen, Camera renderTextureCamera,
        Action<VDownEvent>? callback) => transform.Node.OnVDown(screenCamera, screen, renderTextureCamera, callback);

    public static void OnVDown(this Transform transform, Camera? screenCamera, Transform point0, Transform point1,
        Camera renderTextureCamera, Action? callback) =>
        transform.Node.OnVDown(screenCamera, point0, point1, renderTextureCamera, callback);

    public static void OnVDown(this Transform transform, Camera? screenCamera, Transform point0, Transform point1,
        Camera renderTextureCamera, Action<VDownEvent>? callback) =>
        transform.Node.OnVDown(screenCamera, point0, point1, renderTextureCamera, callback);

    /// <summary>
    /// Clicks use a component type of their own, so the VClickEvent is looked up and set up
    /// separately from a VDownEvent on the same node.
    /// </summary>
    public static void OnVClick(this SceneNode node, Camera? screenCamera, RectTransform screen, Camera renderTextureCamera,
        Action? callback) => AttachV<VClickEvent>(node, screenCamera, screen, renderTextureCamera).OnVClick(callback);

    public static void OnVClick(this SceneNode node, Camera? screenCamera, RectTransform screen, Camera renderTextureCamera,
        Action<VClickEvent>? callback) => AttachV<VClickEvent>(node, screenCamera, screen,
            renderTextureCamera).OnVClick(callback);

    /// <summary>
    /// A null screenCamera is allowed and reaches Init unchanged; the markers and the render
    /// texture's camera are declared as required.
    /// </summary>
    public static void OnVClick(this SceneNode node, Camera? screenCamera, Transform point0, Transform point1,
        Camera renderTextureCamera, Action? callback) =>
        AttachV<VClickEvent>(node, screenCamera, point0, point1, renderTextureCamera).OnVClick(callback);

    public static void OnVClick(this SceneNode node, Camera? screenCamera, Transform point0, Transform point1,
        Camera renderTextureCamera, Action<VClickEvent>? callback) =>
        AttachV<VClickEvent>(node, screenCamera, point0, point1, renderTextureCamera).OnVClick(callback);

    public static void OnVClick(this Transform transform, Camera? screenCamera, RectTransform screen, Camera renderTextureCamera,
        Action? callback) => transform.Node.OnVClick(screenCamera, screen, renderTextureCamera, callback);

    public static void OnVClick(this Transform transform, Camera? screenCamera, RectTransform screen, Camera renderTextureCamera,
        Action<VClickEvent>? callback) => transform.Node.OnVClick(screenCamera, screen, renderTextureCamera, callback);

    public static void OnVClick(this Transform transform, Camera? screenCamera, Transform point0, Transform point1,
        Camera renderTextureCamera, Action? callback) =>
        transform.Node.OnVClick(screenCamera, point0, point1, renderTextureCamera, callback);

    public static void OnVClick(this Transform transform, Camera? screenCamera, Transform point0, Transform point1,
        Camera renderTextureCamera, Action<VClickEvent>? callback) =>
        transform.Node.OnVClick(screenCamera, point0, point1, renderTextureCamera, callback);

    /// <summary>
    /// Callbacks left out are still passed on, as null: a call with only drag given runs
    /// OnDown(null), OnDrag(drag) and OnDragEnd(null). Unlike the down and click methods, this
    /// returns the recogniser, so the caller can go on configuring it.
    /// </summary>
    public static VDragEvent OnVDrag(this SceneNode node, Camera? screenCamera, RectTransform screen, Camera renderTextureCamera,
        Action<VDragEvent>? down = null, Action<VDragEvent>? drag = null, Action<VDragEvent>? dragEnd = null) =>
        AttachV<VDragEvent>(node, screenCamera, screen, renderTextureCamera).OnDown(down).OnDrag(drag).OnDragEnd(dragEnd);

    /// <summary>
    /// With the callbacks optional, the argument after the first surface argument decides the
    /// overload: a Camera there means the image form, a Transform the marker form.
    /// </summary>
    public static VDragEvent OnVDrag(this SceneNode node, Camera? screenCamera, Transform point0, Transform point1,
        Camera renderTextureCamera, Action<VDragEvent>? down = null, Action<VDragEvent>? drag = null,
        Action<VDragEvent>? dragEnd = null) =>
        AttachV<VDragEvent>(node, screenCamera, point0, point1, renderTextureCamera).OnDown(down).OnDrag(drag).OnDragEnd(dragEnd);

    public static VDragEvent OnVDrag(this Transform transform, Camera? screenCamera, RectTransform screen,
        Camera renderTextureCamera, Action<VDragEvent>? down = null, Action<VDragEvent>? drag = null,
        Action<VDragEvent>? dragEnd = null) =>
        transform.Node.OnVDrag(screenCamera, screen, renderTextureCamera, down, drag, dragEnd);

    public static VDragEvent OnVDrag(this Transform transform, Camera? screenCamera, Transform point0, Transform point1,
        Camera renderTextureCamera, Action<VDragEvent>? down = null, Action<VDragEvent>? drag = null,
        Action<VDragEvent>? dragEnd = null) =>
        transform.Node.OnVDrag(screenCamera, point0, point1, renderTextureCamera, down, drag, dragEnd);

    /// <summary>
    /// Returns T and not VBaseEvent, so that callers can chain the methods of the concrete
    /// recogniser. The constraint is what makes Init available here.
    /// </summary>
    private static T AttachV<T>(SceneNode node, Camera? screenCamera, RectTransform screen, Camera renderTextureCamera)
        where T : VBaseEvent
    {
        var recogniser = node.GetOrAddComponent<T>();
        // Init runs on a reused recogniser as well as on a new one, and before the caller passes
        // any callback.
        recogniser.Init(screenCamera, screen, renderTextureCamera);
        return recogniser;
    }

    /// <summary>
    /// Same steps as the image overload, with the surface given by two markers. They reach Init in
    /// the order given, and nothing here checks or swaps them.
    /// </summary>
    private static T AttachV<T>(SceneNode node, Camera? screenCamera, Transform point0, Transform point1,
        Camera renderTextureCamera)
        where T : VBaseEvent
    {
        var recogniser = node.GetOrAddComponent<T>();
        recogniser.Init(screenCamera, point0, point1, renderTextureCamera);
        return recogniser;
    }
}
