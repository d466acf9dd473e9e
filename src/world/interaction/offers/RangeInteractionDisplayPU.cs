namespace Lumwick.Orvu.SimWorld;

/// <summary>Shows and hides range displays as interactors come and go.</summary>
public sealed class RangeInteractionDisplayPU : IInteractionDisplayProcessUnit, IDisposable
{
    private readonly Dictionary<SWEntity, EntityPU> _registry = [];

    /// <summary>An entity that is registered again starts afresh, hidden.</summary>
    public void Register(SWEntity entity, InteractionDisplayBase displayConf)
    {
        var range = displayConf as RangeInteractionDisplay ?? throw new NotSupportedException(nameof(displayConf));
        Unregister(entity);
        _registry.Add(entity, new EntityPU(entity, range));
    }

    public void Unregister(SWEntity entity)
    {
        if (_registry.Remove(entity, out var state))
            state.Dispose();
    }

    public bool CheckVisibility(SWEntity entity) => _registry.GetValueOrDefault(entity) is { Visibility: true };

    /// <summary>Reports and drops the entities that were destroyed without being unregistered.</summary>
    public void CheckEntities()
    {
        foreach (var entity in _registry.Keys.Where(entity => !entity.IsLive()).ToList())
        {
            SimWorldMan.Logger.Error("发现entity已经销毁，但并没有从RangeInteractionDisplayPU中移除，请检查代码！");
            Unregister(entity);
        }
    }

    /// <summary>Releases nothing: each display ends with its entity.</summary>
    public void Dispose()
    {
    }

    /// <summary>The display of one entity, which is checked in every frame of its time zone.</summary>
    private sealed class EntityPU : IDisposable
    {
        private readonly SWEntity _entity;
        private readonly RangeInteractionDisplay _displayConf;
        private readonly Action<SWEntity> _measure;
        private float _nearestSqrDistance;

        public EntityPU(SWEntity entity, RangeInteractionDisplay displayConf)
        {
            (_entity, _displayConf, _measure) = (entity, displayConf, Measure);
            entity.TimeZone?.OnUpdate.AddListener(entity, Update);
        }

        public bool Visibility { get; private set; }

        public void Dispose() => _entity.TimeZone?.OnUpdate.RemoveListener(Update);

        private void Update(TimeSession time)
        {
            _nearestSqrDistance = float.MaxValue;
            InteractorSelectProcessor.Instance.Foreach(_displayConf.selector, _measure);
            var visible = _nearestSqrDistance <= _displayConf.radius * _displayConf.radius;
            if (visible == Visibility)
                return;

            EntityActionProcessor.Instance.Process(_entity, visible ? _displayConf.onActions : _displayConf.offActions);
            Visibility = visible;
        }

        private void Measure(SWEntity interactor) => _nearestSqrDistance =
            MathF.Min(_nearestSqrDistance, (interactor.Transform.position - _entity.Transform.position).SqrMagnitude);
    }
}
