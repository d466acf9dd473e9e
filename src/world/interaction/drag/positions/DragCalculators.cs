using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Slides the entity at its own depth, on a plane that faces the camera.</summary>
[UnionMember<IDragPositionCalculator>(0)]
public class DefaultDragCalculator : IDragPositionCalculator
{
    /// <summary>Empty for the main camera.</summary>
    [Slot(0)] public string? cameraTag;

    private Camera? _camera;

    /// <summary>
    /// The drag's pivot offset is taken along the camera's axes. An entity behind the camera goes to the world's origin.
    /// </summary>
    public Vector3 Calcuate(SWEntity ent, EntityDragControllerBase.DragInfo dragInfo, PointerEventData eventData)
    {
        _camera = _camera.IfAlive()
            ?? (string.IsNullOrEmpty(cameraTag) ? Camera.Main : CameraManProcessor.Instance.GetCamera(cameraTag));
        if (_camera is null)
        {
            SimWorldMan.Logger.Error(ent, "相机为空！可能是预制体或者场景里的物体静态挂上了该组件未初始化导致");
            return ent.Transform.position;
        }

        var ray = _camera.ScreenPointToRay(eventData.Position + dragInfo.MouseOffset);
        return new Plane(_camera.Transform.Forward, ent.Transform.position).Raycast(ray, out var distance)
            ? ray.GetPoint(distance) + _camera.Transform.rotation * dragInfo.DragConf.pivotOffset
            : Vector3.Zero;
    }
}

/// <summary>Puts the entity on the nearest of some planes under the pointer, and leaves it be where there is none.</summary>
[UnionMember<IDragPositionCalculator>(1)]
public class PlanesDragCalculator : IDragPositionCalculator
{
    /// <summary>Each plane passes through a position, with the transform's up as its normal.</summary>
    [Slot(0)] public Transform?[]? dragPlanes = [];

    public Vector3 Calcuate(SWEntity ent, EntityDragControllerBase.DragInfo dragInfo, PointerEventData eventData)
    {
        if (Camera.Main?.ScreenPointToRay(eventData.Position + dragInfo.MouseOffset) is not { } ray)
            return ent.Transform.position;

        var nearest = float.PositiveInfinity;
        foreach (var plane in dragPlanes ?? [])
        {
            if (plane.IsAlive() && PlaneUtil.GetDistanceToPlane(ray, plane) is >= 0 and var distance)
                nearest = MathF.Min(nearest, distance);
        }

        return float.IsFinite(nearest)
            ? ray.GetPoint(nearest) + (dragInfo.TransReg?.pivotOffset ?? Vector3.Zero) + dragInfo.DragConf.pivotOffset
            : ent.Transform.position;
    }
}
