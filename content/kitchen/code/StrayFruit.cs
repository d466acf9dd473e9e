using Lumwick.Orvu.SimWorld;

namespace Kitchen;

/// <summary>
/// As the kitchen opens, sends back into the basket, which gives fruit without end, every loose fruit that lies on, over or
/// against the blender, that the bottom of the window cuts, or that waits by the basket: a full blender used to throw fruit
/// out, and a kitchen saved with such a pile opens tidy, its blender free to be tapped; and a fruit that the full blender
/// turned away, back by the basket, is not kept there from visit to visit. A fruit that stands on the counter beside the
/// blender, its middle clear of it, is one the child put there, and stays. It goes on the blender, beside the box that a finger finds
/// it by.
/// </summary>
public sealed class StrayFruit : SceneBehaviour
{
    private const string Fruit = "fruit";
    private const string Basket = "basket";

    // Two fruits' width: one resting this close beside the blender's box lies in the pile that its throws left, which landed
    // a little more than a fruit's width to its left.
    private const float Against = 1.8f;

    // How far above the counter, which the blender stands on, a fruit's bottom may be and still stand on it.
    private const float Standing = 0.2f;

    /// <summary>On the first frame, once the stage has brought back what was saved and the camera has framed the room.</summary>
    protected override void OnFrame()
    {
        Enabled = false;
        if (GetComponent<BoxCollider>() is not { } box || Camera.Main is not { } camera)
            return;

        var blender = box.Bounds;
        var entities = Scenes.FindComponents<SWEntity>();
        var basket = entities.Find(entity => entity.EntityId == Basket)?.GetComponent<BoxCollider>()?.Bounds;
        foreach (var entity in entities)
        {
            if (entity.EntityId != Fruit || entity.GetParentId() != 0 || entity.EntityData?.CurrentState == EntityStates.Drag)
                continue;

            var at = entity.Transform.position;
            var about = at.x >= blender.Min.x - Against && at.x <= blender.Max.x + Against && at.y >= blender.Min.y - Against;
            var onTheBlender = about && !PutBeside(entity, blender);
            var byTheBasket = basket is { } around && at.x >= around.Min.x && at.x <= around.Max.x && at.y >= around.Min.y - Against;
            var cut = camera.WorldToViewportPoint(at).y < 0;
            if (onTheBlender || byTheBasket || cut)
                SimWorldMan.Destroy(entity, alsoWipeData: true);
        }
    }

    /// <summary>
    /// Whether the fruit stands on the counter beside the blender, as a child puts one down: its middle is clear of the box,
    /// which reaches a little past the blender's picture, so that one put snug against the blender stays too.
    /// </summary>
    private static bool PutBeside(SWEntity fruit, Bounds blender) =>
        fruit.GetComponent<BoxCollider>()?.Bounds is { } own
        && MathF.Abs(own.Min.y - blender.Min.y) <= Standing
        && (own.center.x <= blender.Min.x || own.center.x >= blender.Max.x);
}
