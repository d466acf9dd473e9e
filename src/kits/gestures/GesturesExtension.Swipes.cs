/*
 * Gets the node's slide or eight-direction recogniser, adding it when absent, and returns it for
 * further chaining.
 */
namespace Lumwick.Orvu.Kits;

public static partial class GesturesExtension
{
    /// <summary>
    /// A repeated call on one node sets up the same recogniser again, and callbacks left out are
    /// passed on as null.
    /// </summary>
    public static SlideEvent OnSlide(this SceneNode node, SlideEvent.Direction direction, Action? down = null,
        Action? drag = null, Action? complete = null) =>
        node.GetOrAddComponent<SlideEvent>().SetDirection(direction).OnDown(down).OnDrag(drag).OnComplete(complete);

    public static SlideEvent OnSlide(this Transform transform, SlideEvent.Direction direction, Action? down = null,
        Action? drag = null, Action? complete = null) => transform.Node.OnSlide(direction, down, drag, complete);

    public static EightDirectionEvent OnEightDirection(this SceneNode node) => node.GetOrAddComponent<EightDirectionEvent>();

    public static EightDirectionEvent OnEightDirection(this Transform transform) => transform.Node.OnEightDirection();
}
