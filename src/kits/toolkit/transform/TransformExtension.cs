/*
 * Adds search, traversal and chainable setters to transforms. The searches and the walk recurse
 * over Children and handle a node before its descendants. Position, angle and scale setters build
 * a full vector, often from the current one with a component replaced, and pass it to one of four
 * private helpers that assign the property and return the transform. Their generic type keeps the
 * caller's static type, so a chain begun on a RectTransform can go on to the anchored-position
 * methods. The world translate and rotate methods differ from the setters: they add to the current
 * state, so calling one twice applies it twice.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Finding children, walking a hierarchy and copying a placement; and setters of single components of position, rotation and
/// scale that keep the others. Names with Local act on local values, the others in the world. Layout rectangles are
/// transforms, so they have all of these; the anchored-position family is theirs alone.
/// </summary>
public static class TransformExtension
{
    /// <summary>Destroys, at the end of the frame, every child that still exists.</summary>
    public static Transform DestroyChildren(this Transform node)
    {
        // Destruction waits for the end of the frame, so code that runs right after this call can
        // still meet the old children.
        foreach (var child in node.Children)
        {
            if (child.IsAlive())
                child.Node.Destroy();
        }

        return node;
    }

    /// <summary>The descendant at the path, whose parts may be split by points as well as by slashes.</summary>
    public static Transform? FindByPath(this Transform transform, string path) => transform.Find(path.Replace('.', '/'));

    /// <summary>Depth first: the path under the transform, else the same search under each child in order.</summary>
    public static Transform? SeekTrans(this Transform transform, string uniqueName)
    {
        // The whole level is tried before going deeper. If the children are a, holding an x, and
        // then another x, a search for "x" gives the second one, where FindChildRecursion gives
        // the one in a. The starting transform itself is not tested.
        if (transform.Find(uniqueName) is { } direct)
            return direct;

        foreach (var child in transform.Children)
        {
            if (child.SeekTrans(uniqueName) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>The parent itself when its name matches, else the first match below it, depth first.</summary>
    public static Transform? FindChildRecursion(this Transform parent, string name,
        StringComparison comparison = StringComparison.Ordinal) =>
        parent.FindChildRecursion(each => string.Equals(each.Name, name, comparison));

    /// <summary>
    /// The predicate runs on a node before its children and is not called again once it has
    /// matched. Null means that the whole tree was tried.
    /// </summary>
    public static Transform? FindChildRecursion(this Transform parent, Func<Transform, bool> predicate)
    {
        if (predicate(parent))
            return parent;

        foreach (var child in parent.Children)
        {
            if (child.FindChildRecursion(predicate) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>Calls the action on the parent and then on each child's tree in order.</summary>
    public static void ActionRecursion(this Transform parent, Action<Transform> action)
    {
        // Children is read only after the action has run on the parent, so the walk sees children
        // which the action has just added there.
        action(parent);
        foreach (var child in parent.Children)
            child.ActionRecursion(action);
    }

    /// <summary>The names from the root down, joined with "/".</summary>
    public static string GetPath(this Transform transform) => transform.Node.Path;

    /// <summary>
    /// Puts the target under the source's parent, keeping it where it is, then copies the source's local placement.
    /// </summary>
    public static void CopyDataFromTrans(this Transform target, Transform source)
    {
        // The parent comes first because local values are relative to it. Reparenting with the
        // world pose kept may rewrite them, so copying them earlier could leave the target in
        // another place than the source.
        target.SetParent(source.Parent, keepWorldPose: true);
        (target.localPosition, target.localRotation, target.localScale) = (source.localPosition, source.localRotation,
            source.localScale);
    }

    /// <summary>
    /// Null when the component sits on a node with a plain transform.
    /// </summary>
    public static RectTransform? GetRectTransform(this Component component) => component.Transform as RectTransform;

    /// <summary>
    /// The position is copied, changed and assigned back as a whole: (4, 5, 6) with x set to 1
    /// becomes (1, 5, 6).
    /// </summary>
    public static T SetX<T>(this T t, float x) where T : Transform => Set(t, t.position with { x = x });

    public static T SetY<T>(this T t, float y) where T : Transform => Set(t, t.position with { y = y });

    public static T SetZ<T>(this T t, float z) where T : Transform => Set(t, t.position with { z = z });

    public static T PositionX<T>(this T t, float x) where T : Transform => t.SetX(x);

    public static T PositionY<T>(this T t, float y) where T : Transform => t.SetY(y);

    public static T PositionZ<T>(this T t, float z) where T : Transform => t.SetZ(z);

    /// <summary>
    /// The z of the argument is ignored: (4, 5, 6) given (1, 2, 9) becomes (1, 2, 6).
    /// </summary>
    public static T SetXY<T>(this T t, Vector3 position) where T : Transform =>
        Set(t, t.position with { x = position.x, y = position.y });

    /// <summary>
    /// The argument's own z is used and its y ignored, so the height stays.
    /// </summary>
    public static T SetXZ<T>(this T t, Vector3 position) where T : Transform =>
        Set(t, t.position with { x = position.x, z = position.z });

    public static T Position<T>(this T t, Vector3 position) where T : Transform => Set(t, position);

    public static T Position<T>(this T t, float x, float y, float z) where T : Transform => Set(t, new Vector3(x, y, z));

    /// <summary>
    /// Leaving out z keeps the current one; it does not set it to 0.
    /// </summary>
    public static T Position<T>(this T t, float x, float y) where T : Transform => Set(t, t.position with { x = x, y = y });

    /// <summary>
    /// Under an unrotated, unscaled parent at x 10, a local x of 2 lands at world x 12, while
    /// SetX(2) lands at world x 2.
    /// </summary>
    public static T SetLocalX<T>(this T t, float x) where T : Transform => SetLocal(t, t.localPosition with { x = x });

    public static T SetLocalY<T>(this T t, float y) where T : Transform => SetLocal(t, t.localPosition with { y = y });

    public static T SetLocalZ<T>(this T t, float z) where T : Transform => SetLocal(t, t.localPosition with { z = z });

    public static T LocalPositionX<T>(this T t, float x) where T : Transform => t.SetLocalX(x);

    public static T LocalPositionY<T>(this T t, float y) where T : Transform => t.SetLocalY(y);

    public static T LocalPositionZ<T>(this T t, float z) where T : Transform => t.SetLocalZ(z);

    public static T LocalPosition<T>(this T t, Vector3 position) where T : Transform => SetLocal(t, position);

    public static T LocalPosition<T>(this T t, float x, float y, float z) where T : Transform =>
        SetLocal(t, new Vector3(x, y, z));

    public static T LocalPosition<T>(this T t, float x, float y) where T : Transform =>
        SetLocal(t, t.localPosition with { x = x, y = y });

    /// <summary>
    /// The other two angles are written back as localEulerAngles reports them, so the result rests
    /// on that reading and not on angles set earlier.
    /// </summary>
    public static T SetLocalAngleX<T>(this T t, float x) where T : Transform => Angles(t, t.localEulerAngles with { x = x });

    public static T SetLocalAngleY<T>(this T t, float y) where T : Transform => Angles(t, t.localEulerAngles with { y = y });

    public static T SetLocalAngleZ<T>(this T t, float z) where T : Transform => Angles(t, t.localEulerAngles with { z = z });

    /// <summary>
    /// Replaces the whole world rotation; unlike the single-angle setters, nothing of the old one
    /// is kept.
    /// </summary>
    public static T Rotation<T>(this T t, float x, float y, float z) where T : Transform
    {
        t.rotation = Euler(x, y, z);
        return t;
    }

    public static T LocalRotation<T>(this T t, float x, float y, float z) where T : Transform
    {
        t.localRotation = Euler(x, y, z);
        return t;
    }

    public static T LocalScale<T>(this T t, Vector3 scale) where T : Transform => Scale(t, scale);

    public static T LocalScale<T>(this T t, float x, float y, float z) where T : Transform => Scale(t, new Vector3(x, y, z));

    /// <summary>
    /// Two numbers keep z, while the one-number overload changes all three axes: from (1, 1, 1),
    /// LocalScale(2, 3) gives (2, 3, 1) and LocalScale(2) gives (2, 2, 2).
    /// </summary>
    public static T LocalScale<T>(this T t, float x, float y) where T : Transform => Scale(t, t.localScale with { x = x, y = y });

    /// <summary>The same scale on all three axes.</summary>
    public static T LocalScale<T>(this T t, float xyz) where T : Transform => Scale(t, Vector3.One * xyz);

    public static T LocalScaleX<T>(this T t, float x) where T : Transform => Scale(t, t.localScale with { x = x });

    public static T LocalScaleY<T>(this T t, float y) where T : Transform => Scale(t, t.localScale with { y = y });

    public static T LocalScaleZ<T>(this T t, float z) where T : Transform => Scale(t, t.localScale with { z = z });

    /// <summary>
    /// Moves by an offset along the world axes, whatever the transform's own rotation: (1, 2, 3)
    /// moved by (4, 0, 0) ends at (5, 2, 3).
    /// </summary>
    public static T TranslateWorld<T>(this T t, Vector3 translation) where T : Transform
    {
        t.Translate(translation, Space.World);
        return t;
    }

    /// <summary>
    /// The 0 is an offset, so z stays where it was.
    /// </summary>
    public static T TranslateWorld<T>(this T t, Vector2 translation) where T : Transform =>
        t.TranslateWorld(new Vector3(translation.x, translation.y, 0));

    public static T TranslateWorld<T>(this T t, float x, float y) where T : Transform => t.TranslateWorld(new Vector3(x, y, 0));

    public static T TranslateWorld<T>(this T t, float x, float y, float z) where T : Transform =>
        t.TranslateWorld(new Vector3(x, y, z));

    /// <summary>
    /// Turns about the world axes on top of the present rotation, whereas Rotation replaces it.
    /// </summary>
    public static T RotateWorld<T>(this T t, Vector3 eulers) where T : Transform
    {
        t.Rotate(eulers, Space.World);
        return t;
    }

    /// <summary>
    /// The 0 means no turn about the z axis, not a z angle of 0.
    /// </summary>
    public static T RotateWorld<T>(this T t, Vector2 eulers) where T : Transform =>
        t.RotateWorld(new Vector3(eulers.x, eulers.y, 0));

    public static T RotateWorld<T>(this T t, float x, float y) where T : Transform => t.RotateWorld(new Vector3(x, y, 0));

    public static T RotateWorld<T>(this T t, float x, float y, float z) where T : Transform =>
        t.RotateWorld(new Vector3(x, y, z));

    public static RectTransform AnchorPosition(this RectTransform rect, float x, float y, float z)
    {
        rect.AnchoredPosition3D = new Vector3(x, y, z);
        return rect;
    }

    /// <summary>
    /// Goes through the two-component property, so no z is passed, unlike the overload with three
    /// numbers.
    /// </summary>
    public static RectTransform AnchorPosition(this RectTransform rect, float x, float y)
    {
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public static RectTransform AnchorPositionX(this RectTransform rect, float x)
    {
        rect.AnchoredPosition = rect.AnchoredPosition with { x = x };
        return rect;
    }

    public static RectTransform AnchorPositionY(this RectTransform rect, float y)
    {
        rect.AnchoredPosition = rect.AnchoredPosition with { y = y };
        return rect;
    }

    /// <summary>
    /// AnchoredPosition has no z, so this one reads and writes the 3D property; x and y go back as
    /// they were read.
    /// </summary>
    public static RectTransform AnchorPositionZ(this RectTransform rect, float z)
    {
        rect.AnchoredPosition3D = rect.AnchoredPosition3D with { z = z };
        return rect;
    }

    /// <summary>
    /// Shared by Rotation and LocalRotation, so both read their three angles in the same way.
    /// </summary>
    private static Quaternion Euler(float x, float y, float z) => Quaternion.Euler(x, y, z);

    /// <summary>
    /// Assigns in world space and returns the same transform, not a copy, which is what lets the
    /// setters chain.
    /// </summary>
    private static T Set<T>(T t, Vector3 position) where T : Transform
    {
        t.position = position;
        return t;
    }

    private static T SetLocal<T>(T t, Vector3 position) where T : Transform
    {
        t.localPosition = position;
        return t;
    }

    /// <summary>
    /// Takes all three angles, so a caller that changes one must supply the other two.
    /// </summary>
    private static T Angles<T>(T t, Vector3 angles) where T : Transform
    {
        t.localEulerAngles = angles;
        return t;
    }

    private static T Scale<T>(T t, Vector3 scale) where T : Transform
    {
        t.localScale = scale;
        return t;
    }
}
