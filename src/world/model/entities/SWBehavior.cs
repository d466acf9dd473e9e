namespace Lumwick.Orvu.SimWorld;

/// <summary>Something that belongs to an entity and runs on its clock.</summary>
public interface ISWBehavior
{
    TimeZoneMember? TimeZone { get; }

    SWEntity? Entity { get; }
}

/// <summary>The last step of an entity's destruction, which only the world takes.</summary>
public interface ISWEntityInternal
{
    void SelfDestruct();
}

/// <summary>The base of components that sit on an entity's node.</summary>
public class SWBehavior : SceneBehaviour, ISWBehavior
{
    private bool _initialized;
    private SWEntity? _entity;
    private TimeZoneMember? _tz;

    public virtual TimeZoneMember? TimeZone => _tz ??= Entity.IfAlive()?.TimeZone;

    /// <summary>Looked up once, even when there is none.</summary>
    public virtual SWEntity? Entity
    {
        get
        {
            if (!_initialized)
            {
                _entity = GetComponent<SWEntity>();
                _initialized = true;
            }

            return _entity;
        }
    }
}
