using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Shows the event system the entity of highest priority under a pointer, or else the nearest collider.</summary>
public class SimWorldRaycaster : PointerRaycaster
{
    private Camera? _cam;

    public override Camera? EventCamera => (_cam = _cam.IfAlive() ?? GetComponent<Camera>()) ?? Camera.Main;

    public override void Raycast(PointerEventData pointer, List<RaycastResult> results)
    {
        if (!ComputeRayAndDistance(pointer, out var ray))
            return;

        var (entity, hit) = RaycastUtil.CastByPriority(ray);
        if (entity is null && !Physics.Raycast(ray, out hit))
            return;

        results.Add(new RaycastResult(entity?.Node ?? hit.Collider!.Node, this)
        {
            Distance = hit.Distance,
            WorldPosition = hit.Point,
            WorldNormal = hit.Normal,
            ScreenPosition = pointer.Position,
            Index = results.Count,
        });
    }

    /// <summary>The ray through a pointer. False without a camera, and outside the camera's part of the screen.</summary>
    public bool ComputeRayAndDistance(PointerEventData pointer, out Ray ray)
    {
        ray = default;
        if (EventCamera is not { } camera || !camera.PixelRect.Contains(pointer.Position))
            return false;

        ray = camera.ScreenPointToRay(pointer.Position);
        return true;
    }
}
