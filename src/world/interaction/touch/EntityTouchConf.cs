namespace Lumwick.Orvu.SimWorld;

/// <summary>Lets an entity be tapped, held or moved. Whatever its mode, a press on it never reaches the camera.</summary>
[UnionMember<IEntityConfSection>(5)]
public class EntityTouchConf : IAssemblingSection, IDataDriven
{
    [Slot(1)] public TapData? tapConf;
    [Slot(3)] public EntityMoveConf? moveConf;
    [Slot(4)] public TouchMode touchMode;

    /// <summary>What a finger can do.</summary>
    [Flags]
    public enum TouchMode
    {
        None = 0,
        TapOnly = 1,
        MoveOnly = 2,
        TapAndMove = TapOnly | MoveOnly,
    }

    public bool Tappable => (touchMode & TouchMode.TapOnly) != 0;

    public bool Movable => (touchMode & TouchMode.MoveOnly) != 0;

    public void MembersToDrive(List<object?> list)
    {
        if (tapConf is not null)
            list.Add(tapConf);

        if (moveConf is not null)
            list.Add(moveConf);
    }

    void IAssemblingSection.AfterDataDriven(SWEntity entity)
    {
        if (touchMode == TouchMode.TapOnly && tapConf is null)
            throw new NullReferenceException($"entity: {entity}设定为TapOnly但tapConf的配置为空");

        if (Movable && moveConf is null)
            throw new NullReferenceException($"entity: {entity}设定为Movable但moveConf的配置为空");

        entity.Node.GetOrAddComponent<EntityTouch>();
    }

    /// <summary>The actions of a press that does not move the entity.</summary>
    public class TapData
    {
        [Slot(0)] public List<IEntityActionConf?>? onDown = [];
        [Slot(1)] public List<IEntityActionConf?>? onTap = [];
        [Slot(2)] public List<IEntityActionConf?>? onUp = [];

        /// <summary>Only stored: no double tap is recognised.</summary>
        [Slot(3)] public bool doubleTappable;

        /// <inheritdoc cref="doubleTappable"/>
        [Slot(4)] public List<IEntityActionConf?>? onDoubleTap = [];
        [Slot(6)] public List<IEntityActionConf?>? onHoldStart = [];
        [Slot(7)] public List<IEntityActionConf?>? onHoldEnd = [];
        [Slot(8)] public HoldMode holdMode;

        /// <summary>What a press becomes when it lasts too long for a tap.</summary>
        public enum HoldMode
        {
            None,
            Enable,
            RedirectToMove,
        }

        public bool Holdable => holdMode > HoldMode.None;
    }
}
