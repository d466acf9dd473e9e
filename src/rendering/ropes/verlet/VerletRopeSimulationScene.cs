/*
 * Moves a rope of points by Verlet integration, where the gap between a point's present and last
 * position stands for its velocity. CreateRope sizes the point array and sets the rope's
 * segmentLength to the same count. Simulate then carries the points on, adds forces, evens out the
 * segment lengths and, if enabled, pushes points out of colliders. Pin notes which ends are
 * attached and Collide reads those flags, so the solver has to run first. Settings are read from
 * the VerletRope in each step, so a change there acts from the next one.
 */
namespace Tarnel.Ropes;

/// <summary>The rope's simulation as a plain loop on the frame thread.</summary>
public sealed class VerletRopeSimulationScene(VerletRope verletRope) : IVerletRopeSimulation
{
    private const int MaxColliders = 8;
    /// <summary>
    /// Shorter vectors than this are not normalised, which keeps Collide from dividing by almost
    /// nothing.
    /// </summary>
    private const float ShortNormal = 0.00001f;

    private readonly VerletRope _verletRope = verletRope;
    private readonly Collider[] _colliders = new Collider[MaxColliders];
    private RopeSegment[] _ropeSegments = [];
    private float _constraintErrorValue;
    private float _ropeSqrLen;
    private float _ropeSegLen;
    private bool _isAttachStartPoint;
    private bool _isAttachEndPoint;

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so a single comparison rejects
    /// both ends of the range: -1 becomes 4294967295.
    /// </summary>
    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)_ropeSegments.Length ? _ropeSegments[index].posNow : Vector3.Zero;

    public void CreateRope(IReadOnlyList<Vector3> list)
    {
        Allocate(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            _ropeSegments[i] = new RopeSegment(list[i]);
        }
    }

    public void CreateRope(int length, Vector3 startPosition)
    {
        Allocate(System.Math.Max(length, 0));
        Array.Fill(_ropeSegments, new RopeSegment(startPosition));
    }

    public void Simulate(float deltaTime)
    {
        var points = _ropeSegments;
        // The rope's segmentLength can be set from outside, so the smaller count keeps the loops
        // within the array; a lower value simulates just the first points.
        var n = System.Math.Min(_verletRope.segmentLength, points.Length);
        if (n == 0)
            return;

        // The first point carries no velocity over from the last step.
        for (var i = 1; i < n; i++)
        {
            ref var point = ref points[i];
            var velocity = point.posNow - point.posOld;
            // The old position has to be taken before the move. Everything later in the step
            // changes posNow alone, so forces, pins and corrections all feed the next step's
            // velocity, which is a distance per step, not per second.
            point.posOld = point.posNow;
            point.posNow += velocity;
        }

        var forces = _verletRope.VerletRopeForces;
        var squaredStep = deltaTime * deltaTime;
        for (var i = 0; i < n; i++)
        {
            ref var point = ref points[i];
            var force = _verletRope.worldForces;
            for (var f = 0; f < forces.Count; f++)
            {
                // Each force is given the sum so far, so the order of the list can change the
                // result.
                force += forces[f].GetForce(point, force);
            }

            // A force of 10 in a step of 0.02 moves the point by 10 * 0.0004 = 0.004.
            point.posNow += force * squaredStep;
        }

        _constraintErrorValue = _verletRope.constraintErrorValue;
        _ropeSegLen = _verletRope.ropeSegLen;
        _ropeSqrLen = _ropeSegLen * _ropeSegLen;
        for (var i = 0; i < _verletRope.solverIterations; i++)
        {
            // Sweep shifts the end points like any others, so attached ends are put back before
            // each sweep.
            Pin(n);
            Sweep(n);
        }

        if (_verletRope.isEnableCollision)
        {
            for (var i = 0; i < _verletRope.collisionIterations; i++)
            {
                Collide(n);
            }
        }
    }

    public void OnDispose()
    {
    }

    /// <summary>
    /// An array of the right size is reused with its old points still in it; both callers overwrite
    /// every element.
    /// </summary>
    private void Allocate(int count)
    {
        if (_ropeSegments.Length != count)
            _ropeSegments = new RopeSegment[count];
        _verletRope.segmentLength = count;
    }

    private void Pin(int n)
    {
        (_isAttachStartPoint, _isAttachEndPoint) = (false, false);
        var attaches = _verletRope.VerletRopeAttaches;
        for (var i = 0; i < attaches.Count; i++)
        {
            var attach = attaches[i];
            int target;
            switch (attach.attachMode)
            {
                case VerletRopeAttach.AttachMode.AttachStart:
                    // The flag is set even if the control point is gone, so Collide leaves that
                    // end alone all the same.
                    _isAttachStartPoint = true;
                    target = 0;
                    break;
                case VerletRopeAttach.AttachMode.AttachEnd:
                    _isAttachEndPoint = true;
                    target = n - 1;
                    break;
                default:
                    continue;
            }

            if (target >= 0 && attach.controlPoint.IfAlive() is { } control)
                _ropeSegments[target].posNow = control.position;
        }
    }

    private void Sweep(int n)
    {
        var points = _ropeSegments;
        for (var i = 0; i < n - 1; i++)
        {
            ref var first = ref points[i];
            ref var second = ref points[i + 1];
            var d = first.posNow - second.posNow;
            var s = d.SqrMagnitude;
            // The error value is compared with the squared distance: 0.01 skips points up to 0.1
            // apart. While it is not negative, this also keeps coinciding points from a division
            // by zero below.
            if (s <= _constraintErrorValue || s == _ropeSqrLen)
                continue;

            var length = MathF.Sqrt(s);
            // Each point takes half the error. With a segment length of 1 and points 2 apart, c is
            // 0.25 and both move 0.5 towards each other; at 0.5 apart, c is -0.5 and both move
            // 0.25 away.
            var c = (length - _ropeSegLen) / length * 0.5f;
            first.posNow -= d * c;
            second.posNow += d * c;
        }
    }

    private void Collide(int n)
    {
        var radius = _verletRope.collisionRadius;
        var squaredRadius = radius * radius;
        for (var i = 0; i < n; i++)
        {
            if ((i == 0 && _isAttachStartPoint) || (i == n - 1 && _isAttachEndPoint))
                continue;

            var p = _ropeSegments[i].posNow;
            var found = Lumwick.Platform.Physics.OverlapSphere(p, radius, _colliders, _verletRope.collisionLayerMask);
            var q = p;
            for (var k = 0; k < found; k++)
            {
                // The query starts from q, which already holds the pushes of earlier colliders, so
                // their order matters.
                var closest = _colliders[k].ClosestPoint(q);
                if ((closest - p).SqrMagnitude >= squaredRadius)
                    continue;

                var away = q - closest;
                // Where q coincides with the closest point there is no direction to push in, and
                // the zero vector leaves q there. Otherwise q ends exactly one radius from the
                // closest point.
                var m = away.Magnitude > ShortNormal ? away / away.Magnitude : Vector3.Zero;
                q = closest + m * radius;
            }

            if (found > 0)
                _ropeSegments[i].posNow = q;
            // Emptying the used slots keeps the buffer from holding on to colliders between steps.
            Array.Clear(_colliders, 0, found);
        }
    }
}
