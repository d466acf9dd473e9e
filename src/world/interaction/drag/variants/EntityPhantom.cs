namespace Lumwick.Orvu.SimWorld;

/// <summary>What an entity's phantom looks like.</summary>
public abstract class EntityPhantomConfBase
{
    [Slot(0)] public SceneNode? template;
}

/// <summary>A phantom that is a copy of a template, under the entity's node.</summary>
[UnionMember<IEntityConfSection>(2)]
public class Entity3DPhantomConf
    : EntityPhantomConfBase, IEntityConfSection, ICreateEntityControllerSimple<Entity3DPhantomController>
{
    /// <summary>From the dragged point to the phantom.</summary>
    [Slot(1)] public Vector3 offset;

    public Entity3DPhantomController Create(SWEntity entity) => new(entity);
}

/// <summary>Shows and hides what stands in for an entity during a phantom drag.</summary>
public abstract class EntityPhantomControllerBase(SWEntity entity) : EntityControllerBase(entity)
{
    /// <returns>The transform to move; null once the entity is gone.</returns>
    public abstract Transform? Show();

    public abstract void Hide();
}

/// <summary>Makes the phantom of an <see cref="Entity3DPhantomConf"/> when it is first shown, and reuses it.</summary>
public class Entity3DPhantomController(SWEntity entity) : EntityPhantomControllerBase(entity)
{
    private const string HolderName = "phantomObject";

    private readonly Entity3DPhantomConf? _conf = entity.GetSection<Entity3DPhantomConf>();
    private SceneNode? _phantomObject;

    public override Transform? Show()
    {
        if (Destroyed)
            return null;

        _phantomObject = _phantomObject.IfAlive() ?? CreatePhantom();
        _phantomObject.SetActive(true);
        return _phantomObject.Transform;
    }

    public override void Hide() => _phantomObject.IfAlive()?.SetActive(false);

    private SceneNode CreatePhantom()
    {
        if (_conf is not { template: { } template, offset: var offset })
            throw new InvalidOperationException($"The phantom of {_ent} has no template.");

        var holder = offset.SqrMagnitude < Scalar.SameSqrDistance ? null : new SceneNode(HolderName);
        holder?.Transform.SetParent(_ent.Transform, keepWorldPose: false);

        var copy = template.Instantiate(holder?.Transform ?? _ent.Transform);
        copy.Transform.localPosition = offset;
        copy.Transform.localRotation = Quaternion.Identity;
        return holder ?? copy;
    }
}
