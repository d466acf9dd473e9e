namespace Lumwick.Orvu.SimWorld;

/// <summary>Puts a leaving entity at a shoot point and pushes it away.</summary>
[UnionMember<IEntityPopperConf>(0)]
public class BasicEntityPopperConf : EntityPopperConfBase<BasicEntityPopperController>
{
    [Slot(1)] public bool dontRelocate;

    /// <summary>Without one, the entity is pushed from where it is, along the axes of the slot's owner.</summary>
    [Slot(2)] public Transform? shootPoint;
    [Slot(3)] public ShootDirection shootDirection = ShootDirection.Y;

    /// <summary>In world space. Its length scales the push.</summary>
    [Slot(4)] public Vector3 customDirection;

    /// <summary>An axis of the shoot point, or <see cref="customDirection"/>.</summary>
    public enum ShootDirection
    {
        X,
        Y,
        Z,
        Custom,
    }

    public override BasicEntityPopperController Create(SWEntity entity) => new(entity);
}

/// <summary>Serves the basic poppers of an entity.</summary>
public class BasicEntityPopperController(SWEntity owner) : EntityPopperControllerBase<BasicEntityPopperConf>(owner)
{
    private const float Impulse = 5;
    private const float NegligibleSqrLength = 0.01f;

    public override bool Pop(BasicEntityPopperConf conf, SWEntity entity)
    {
        var shootPoint = conf.shootPoint.IfAlive();
        if (shootPoint is not null && !conf.dontRelocate)
            entity.Transform.position = entity.OriginAt(shootPoint.position);

        var direction = SlotAxis.Direction((int)conf.shootDirection, shootPoint ?? _ent.Transform, conf.customDirection);
        if (direction.SqrMagnitude > NegligibleSqrLength && entity.GetComponent<RigidBody>() is { } body)
        {
            entity.GotoState(EntityStates.Drop);
            body.AddForce(direction * Impulse, ForceMode.Impulse);
        }

        return true;
    }
}
