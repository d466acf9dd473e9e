namespace Lumwick.Orvu.SimWorld;

/// <summary>Follows what one dragged entity is held over, and announces each change on both sides.</summary>
internal sealed class HoverTracker
{
    private SWEntity? _hoveringEnt;
    private float _timer;

    /// <summary>0 when the entity is over none.</summary>
    public uint HoveringInstanceId { get; private set; }

    /// <summary>Takes the entity of highest priority that the caster, or else a plain ray, finds.</summary>
    public void Cast(SWEntity self, IPhysicsCaster? caster, Ray ray)
    {
        (caster as IPhysicsCasterRequirePrepare)?.Prepare(self.Transform);
        SetTarget(self, RaycastUtil.CastByPriority(caster ?? RayCaster.Shared, ray).Entity);
    }

    /// <summary>
    /// Announces the stay when the time over an entity reaches the delay, and not again until the timer is restarted.
    /// </summary>
    public void Tick(SWEntity self, float stayDelay, float deltaTime)
    {
        if (HoveringInstanceId == 0 || _timer >= stayDelay)
            return;

        _timer += deltaTime;
        if (_timer >= stayDelay)
            EntityHoverSignalHelper.EmitStay(self.InstanceId, HoveringInstanceId);
    }

    public void RestartTimer() => _timer = 0;

    /// <summary>Announces the end of the hover, if there is one, and forgets it.</summary>
    public void End(SWEntity self)
    {
        SetTarget(self, null);
        Clear();
    }

    public void Clear() => (_hoveringEnt, HoveringInstanceId, _timer) = (null, 0, 0);

    private static SWEntity? IfLive(SWEntity? entity) => entity.IsLive() ? entity : null;

    /// <summary>A destroyed entity counts as none, so the hover over it ends only when another begins.</summary>
    private void SetTarget(SWEntity self, SWEntity? target)
    {
        target = IfLive(target);
        if (target == IfLive(_hoveringEnt))
            return;

        // Noted first, so that a listener which ends the drag does not have the same hover ended again.
        _hoveringEnt = target;
        if (HoveringInstanceId != 0)
            EntityHoverSignalHelper.EmitEnd(self.InstanceId, HoveringInstanceId);

        HoveringInstanceId = _hoveringEnt?.InstanceId ?? 0;
        if (HoveringInstanceId != 0)
            EntityHoverSignalHelper.EmitOver(self.InstanceId, HoveringInstanceId);
    }
}
