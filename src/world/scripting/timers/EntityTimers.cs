namespace Lumwick.Orvu.SimWorld;

/// <summary>The authored timers of an entity. They are not saved: a restored entity's timers start over.</summary>
[WhollyAuthored]
public sealed class EntityTimers
{
    [Slot(0)] private EntityTimer?[]? _timers = [];

    public void Initialize(SWEntity entity)
    {
        foreach (var timer in _timers ?? [])
            timer?.SetEntity(entity);
    }

    public void Update(float deltaTime)
    {
        foreach (var timer in _timers ?? [])
            timer?.Update(deltaTime);
    }

    /// <summary>The first timer of that name, in any case.</summary>
    public EntityTimer? GetTimer(string? name) => Array.Find(
        _timers ?? [], timer => timer is not null && string.Equals(timer.name, name, StringComparison.OrdinalIgnoreCase));
}
