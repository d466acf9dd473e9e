using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace CobaltMarten;

/// <summary>Where a ranged emitter or receiver is, and the canvas on which it measures. Empty for an unranged one.</summary>
internal readonly record struct RadioPlace(Transform? Transform, Canvas? Canvas)
{
    public static RadioPlace Resolve(TransformRef? transform, BoolRef? isRangedByCanvas)
    {
        var byCanvas = isRangedByCanvas.ValueOr(false);
        var place = At(transform.Read().IfAlive().Required(nameof(transform)), byCanvas);
        return byCanvas && place.Canvas is null ? throw new NullReferenceException("canvas") : place;
    }

    public static RadioPlace At(Transform transform, bool byCanvas) =>
        new(transform, byCanvas ? transform.Node.GetComponentAbove<Canvas>(includeInactive: true) : null);

    public static Vector3 AxisMask(bool x, bool y, bool z) => new(x ? 1 : 0, y ? 1 : 0, z ? 1 : 0);
}
