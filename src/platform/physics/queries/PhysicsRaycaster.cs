/*
 * Casts a ray from the camera through the pointer and adds a result for each hit, at most 32, on
 * layers that both masks include. A pointer outside the camera's rectangle adds nothing.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Platform;

/// <summary>On a camera's node, lets the 3D colliders that the camera sees receive pointer events.</summary>
public class PhysicsRaycaster : PointerRaycaster
{
    private const int MaxHits = 32;

    private readonly RaycastHit[] _hits = new RaycastHit[MaxHits];

    [Authored]
    public int LayerMask { get; set; } = Physics.DefaultLayers;

    public override Camera? EventCamera => GetComponent<Camera>();

    public override void Raycast(PointerEventData pointer, List<RaycastResult> results)
    {
        if (EventCamera is not { } camera || !camera.PixelRect.Contains(pointer.Position))
            return;

        var ray = camera.ScreenPointToRay(pointer.Position);
        // Clip distances run along the camera's forward axis, so a slanted ray must be longer: 100
        // between the planes at a cosine of 0.5 gives 200.
        var reach = (camera.FarClip - camera.NearClip) / Vector3.Dot(ray.Direction, camera.Transform.Forward);
        var hits = _hits.AsSpan(0, Physics.RaycastAll(ray, _hits, reach, LayerMask & camera.CullingMask));
        foreach (var hit in hits)
        {
            results.Add(new(hit.Collider!.Node, this)
            {
                Distance = hit.Distance,
                WorldPosition = hit.Point,
                WorldNormal = hit.Normal,
                ScreenPosition = pointer.Position,
            });
        }

        // Otherwise the array would keep the hit colliders from being collected.
        hits.Clear();
    }
}
