using System.Runtime.CompilerServices;

namespace Lumwick.Orvu.SimWorld;

public partial class OnVolumeEnterIOController
{
    /// <summary>Sweeps one volume every frame, and links and unlinks the entities that come and go.</summary>
    private sealed class TriggerListener
    {
        private const int MaxHits = 12;
        private const float SweepDistance = 0.01f;

        private readonly SWEntity _parent;
        private readonly int _slotIndex;
        private readonly OnVolumeEnterIOConf _conf;
        private readonly Collider _volume;
        private readonly int _layerMask = PhysicsSettings.Current.GetInteractableLayerMask();

        // An entity that was popped or taken out into the world stays here until it leaves the volume, or the next frame would
        // take it back.
        private readonly List<SWEntity> _tracked = [];

        // Those of the tracked that another slot has taken. Once that lets one go inside the volume, this one takes it back.
        private readonly List<SWEntity> _takenByOthers = [];

        private bool _hasSwept;

        public TriggerListener(SWEntity parent, int slotIndex, OnVolumeEnterIOConf conf)
        {
            _parent = parent;
            _slotIndex = slotIndex;
            _conf = conf;
            _volume = conf.triggerCollider.IfAlive()
                ?? throw new NullReferenceException("未设置OnVolumeEnterIOConf.triggerCollider");
            Entities = _tracked.Where(ent => ent.GetParent() == parent);
        }

        /// <summary>A live view of the children, in the order of arrival.</summary>
        public IEnumerable<SWEntity> Entities { get; }

        public void Setup()
        {
            _parent.Node.HandleUpdateEvent(OnUpdate);
            _volume.Node.GetOrAddComponent<SWEntityRef>().refEntity = _parent;
        }

        public void Teardown() => _parent.IfAlive()?.Node.UnHandleUpdateEvent(OnUpdate);

        private void OnUpdate()
        {
            using var _ = ListPool<SWEntity>.Rent(out var inside);
            FindEntities(inside);
            if (!_hasSwept)
                CountInWhatWasLeftInside(inside);

            // A listener of an attach or a detach may destroy the owner.
            for (var i = _tracked.Count - 1; i >= 0 && _parent.IsLive(); i--)
            {
                var tracked = _tracked[i];
                if (!inside.Contains(tracked))
                    OnVolumeExit(tracked);
                else if (tracked.GetParentId() != 0 && !IsInThisSlot(tracked) && !_takenByOthers.Contains(tracked))
                    _takenByOthers.Add(tracked);
                else if (tracked.GetParentId() == 0 && _takenByOthers.Remove(tracked))
                    _tracked.RemoveAt(i);
            }

            // Children restored from the save first, so that they count when the slot decides whether it is full.
            for (var pass = 0; pass < 2; pass++)
            {
                for (var i = inside.Count - 1; i >= 0 && _parent.IsLive(); i--)
                {
                    if (!_tracked.Contains(inside[i]) && IsInThisSlot(inside[i]) == (pass == 0))
                        OnVolumeEnter(inside[i]);
                }
            }
        }

        /// <summary>
        /// What another slot holds inside the volume when it starts watching has not entered it, and stays where it is. So after
        /// a restart the volume leaves alone what it had let another slot take, as it did before. Nor does a restored volume
        /// take a free entity that was restored inside it and that it would take at once: before the save it would have taken
        /// it, unless it had let it be there (popped out, or taken out and put back). What was made in this run is taken.
        /// </summary>
        private void CountInWhatWasLeftInside(List<SWEntity> inside)
        {
            _hasSwept = true;
            foreach (var ent in inside)
            {
                if (_tracked.Contains(ent))
                    continue;

                if (ent.GetParentId() != 0 && !IsInThisSlot(ent))
                {
                    _tracked.Add(ent);
                    _takenByOthers.Add(ent);
                }
                else if (ent.GetParentId() == 0 && ent.IsRestored && _parent.IsRestored && WouldTake(ent))
                {
                    _tracked.Add(ent);
                }
            }
        }

        private void FindEntities(List<SWEntity> found)
        {
            var buffer = default(HitBuffer);
            Span<RaycastHit> hits = buffer;
            foreach (var hit in hits[..Sweep(hits)])
            {
                if (hit.Collider.GetSWEntity() is { LifeTimeState: EntityLifeTimeState.DoneInitialize } ent)
                    found.Add(ent);
            }
        }

        private int Sweep(Span<RaycastHit> hits)
        {
            if (!_volume.IsAlive())
                return 0;

            var bounds = _volume.Bounds;
            var ray = new Ray(bounds.center, Vector3.Up);
            return _volume switch
            {
                SphereCollider => Physics.SphereCastAll(ray, bounds.Extents.x, hits, SweepDistance, _layerMask),
                CapsuleCollider capsule => SweepCapsule(capsule, hits),
                _ => Physics.BoxCastAll(ray, bounds.Extents, _volume.Transform.rotation, hits, SweepDistance, _layerMask),
            };
        }

        private int SweepCapsule(CapsuleCollider capsule, Span<RaycastHit> hits)
        {
            var axis = capsule.Direction;
            var scale = Vector3.Max(capsule.Transform.WorldScale, -capsule.Transform.WorldScale);
            var half = SlotAxis.Direction(axis, capsule.Transform) * (capsule.Height * scale[axis] / 2);
            var radius = capsule.Radius * MathF.Max(scale[(axis + 1) % 3], scale[(axis + 2) % 3]);
            var center = capsule.Bounds.center;
            return Physics.CapsuleCastAll(center + half, center - half, radius, Vector3.Up, hits, SweepDistance, _layerMask);
        }

        private void OnVolumeEnter(SWEntity ent)
        {
            if (Admits(ent)
                && TryMakeRoom(ent)
                && ent.DirectlySetParent(_parent, _slotIndex, ResetTransformPolicy.Dont, checkCondition: false))
            {
                _tracked.Add(ent);
            }
        }

        private bool Admits(SWEntity ent) =>
            ent.IsLive()
            && !_parent.IsWithin(ent)
            && _conf.Filter?.Filter(ent) != false
            && _conf.AttachCondition?.Check(ent) != false;

        private bool WouldTake(SWEntity ent) =>
            Admits(ent) && _parent.GetController<EntityPlacementController>()!.MayMakeRoom(ent, _slotIndex);

        /// <summary>Asked before the request, which disturbs the entity's present slot even when it is refused.</summary>
        private bool TryMakeRoom(SWEntity ent) =>
            ent.GetParent() == _parent
            || (_parent.GetController<EntityPlacementController>()!.TryMakeRoom(ent, _slotIndex) && ent.IsLive());

        /// <summary>One that has been put somewhere else meanwhile stays there.</summary>
        private void OnVolumeExit(SWEntity ent)
        {
            _takenByOthers.Remove(ent);
            if (_tracked.Remove(ent) && ent.IsLive() && IsInThisSlot(ent))
                ent.RemoveFromParent(noPopEffect: true);
        }

        private bool IsInThisSlot(SWEntity ent) =>
            ent.GetParent() == _parent && ent.RequireData().parentInfo.parentData.SlotIndex == _slotIndex;

        [InlineArray(MaxHits)]
        private struct HitBuffer
        {
            private RaycastHit _first;
        }
    }
}
