using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>A swipe that leaves the entity where it is and runs the actions of the first direction that it matches.</summary>
[UnionMember<EntityMoveConf>(1)]
public class EntitySlideConf : EntityMoveConf, ICreateEntityControllerSimple<EntitySlideController>
{
    /// <summary>
    /// Whether the swipe is measured on a plane that faces the camera, or on that of <see cref="planeTransform"/>.
    /// </summary>
    [Slot(0)] public bool useCameraPlane;

    /// <summary>From the entity to the origin of the plane that faces the camera.</summary>
    [Slot(1)] public Vector3 planeOrigin;
    [Slot(2)] public Transform? planeTransform;
    [Slot(3)] public DirectionData?[]? directions;

    public override Type MoveType => Type.Slide;

    public EntitySlideController Create(SWEntity entity) => new(entity);

    /// <summary>One direction of a swipe, and what it does.</summary>
    public class DirectionData
    {
        /// <summary>In a frame that looks along the world's z, with the plane's normal as its up.</summary>
        [Slot(0)] public Vector3 direction;

        /// <summary>In degrees; the swipe must deviate by less.</summary>
        [Slot(1)] public float toleranceAngle;
        [Slot(2)] public List<IEntityActionConf?>? actions = [];
    }
}

/// <summary>Judges the swipes of an <see cref="EntitySlideConf"/>, each at the moment when it begins.</summary>
public class EntitySlideController(SWEntity entity) : EntityMoveControllerBase(entity)
{
    private readonly EntitySlideConf _slideData =
        entity.GetMoveConf() as EntitySlideConf ?? throw new NullReferenceException("无法获取EntitySlideConf");

    private Vector3 _mouseDownPos;

    private static Camera MainCamera => Camera.Main ?? throw new InvalidOperationException("A slide needs a main camera.");

    public (Vector3 Origin, Vector3 Normal) GetSlidePlane()
    {
        if (_slideData.useCameraPlane)
            return (_ent.Transform.position + _slideData.planeOrigin, -MainCamera.Transform.Forward);

        var plane = _slideData.planeTransform
            ?? throw new InvalidOperationException($"The slide of {_ent} has no planeTransform.");
        return (plane.position, plane.Up);
    }

    public override void Update(TimeSession time)
    {
    }

    protected override void OnMouseDown(PointerEventData eventData) => _mouseDownPos = PointOnPlane(eventData);

    protected override void OnMouseUp(PointerEventData? eventData)
    {
    }

    protected override void BeginDrag(PointerEventData eventData)
    {
        var swipe = (PointOnPlane(eventData) - _mouseDownPos).Normalized;
        var frame = Quaternion.LookRotation(Vector3.Forward, GetSlidePlane().Normal);
        var match = _slideData.directions?.FirstOrDefault(
            entry => entry is not null && Vector3.Angle(swipe, frame * entry.direction) < entry.toleranceAngle);
        _ent.RunActionsIfLive(match?.actions);
    }

    protected override void OnDrag(PointerEventData eventData)
    {
    }

    protected override void EndDrag(PointerEventData eventData)
    {
    }

    protected override void ResetDrag()
    {
    }

    private Vector3 PointOnPlane(PointerEventData pointer)
    {
        var (origin, normal) = GetSlidePlane();
        return PlaneUtil.GetPointToPlane(MainCamera.ScreenPointToRay(pointer.Position), origin, normal);
    }
}
