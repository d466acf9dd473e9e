/*
 * Computes one tick of the look in the pivot's parent space, without touching the scene.
 * LookAtTarget allocates the one-element array, refills the inputs in Rotate and then calls
 * Execute, which asks Wanted for a goal and lets Approach step the held rotation toward it. Rotate
 * blends the pivot toward that element before it calls Execute, so a result shows on the next
 * tick. The rest rotation and the axis quaternions change only in OnDataModify, which has to run
 * before the first tick.
 */
using Tarnel;

namespace Lumwick.GamePlay;

public sealed partial class LookAtTarget
{
    /// <summary>Finds the rotation that the pivot moves toward, and moves the one held toward it.</summary>
    internal struct RotateJob : IJob
    {
        private const float SlerpLinearDot = 0.9995f;
        private const float MinUpLength = 0.000001f;

        /// <summary>One rotation: the one the pivot moves toward.</summary>
        public NativeArray<Quaternion> localRotation;
        /// <summary>
        /// Inverse of initRotation; the two are set together and must stay a pair, as must the two
        /// axis quaternions below.
        /// </summary>
        public Quaternion invInitRotation;
        public Quaternion initRotation;
        public Quaternion objectToVirtual;
        public Quaternion virtalToObject;

        /// <summary>Degrees.</summary>
        public float maxVAngle;

        /// <summary>Degrees.</summary>
        public float maxHAngle;
        public float maxRadius;
        /// <summary>
        /// World space, like targetPosition; relativeMatrix converts only their difference.
        /// </summary>
        public Vector3 position;
        public Vector3 targetPosition;

        /// <summary>From world space to the pivot's parent space.</summary>
        public Matrix4x4 relativeMatrix;

        /// <summary>Which axes of the up vector are kept.</summary>
        public Vector3 axis;
        public bool look;
        public bool autoBack;
        public bool ignoreSpeed;
        /// <summary>
        /// Already scaled by the tick's time: a blend factor from 0 to 1 with useSlerp, otherwise
        /// degrees for this tick.
        /// </summary>
        public float rotateSpeed;
        public bool useSlerp;

        public readonly void Execute()
        {
            // On null the held rotation stays as it is, so the pivot keeps blending toward the
            // last one.
            if (Wanted() is { } wanted)
            {
                localRotation[0] = Approach(localRotation[0], wanted);
            }
        }

        /// <summary>The rotation to move toward; null when nothing is to change.</summary>
        private readonly Quaternion? Wanted()
        {
            var dir = relativeMatrix.MultiplyVector(targetPosition - position).Normalized;
            var polar = SPolar.FromDecare(objectToVirtual * (invInitRotation * dir));
            var (r, el) = (polar.x, polar.z);
            // Azimuth counts from +x, so straight ahead (+z) is π/2; subtracting it makes h zero
            // there and signed to either side.
            var h = MathUtils.NormalizeRad(polar.y - MathF.PI / 2);
            if (!look)
            {
                return autoBack ? initRotation : null;
            }

            var up = Vector3.Scale((Vector3)relativeMatrix.GetColumn(1), axis);
            // The axis mask can cancel the vector, as (0, 1, 0) with (1, 0, 1) does, so a
            // near-zero length is not divided by.
            up = up.Magnitude >= MinUpLength ? up.Normalized : up;
            var (maxV, maxH) = (maxVAngle * Scalar.DegToRad, maxHAngle * Scalar.DegToRad);
            Quaternion looking;
            if (MathF.Abs(el) <= maxV && MathF.Abs(h) <= maxH && (targetPosition - position)
                .SqrMagnitude <= maxRadius * maxRadius)
            {
                looking = SafeLookRotation(dir, up);
            }
            else if (autoBack)
            {
                return initRotation;
            }
            else
            {
                // Each angle is cut separately and keeps its sign: h of -90° with a limit of 60°
                // becomes -60°. If only the distance is exceeded, both pass unchanged and the
                // target is still followed.
                var limitedEl = MathF.Abs(el) > maxV ? MathF.CopySign(maxV, el) : el;
                var limitedH = MathF.Abs(h) > maxH ? MathF.CopySign(maxH, h) : h;
                var limited = SPolar.ToDecare(new Vector3(r, limitedH + MathF.PI / 2, limitedEl));
                // Undoes the conversion into virtual space in reverse order, back to parent space.
                looking = SafeLookRotation(initRotation * (virtalToObject * limited), up);
            }

            // objectToVirtual acts first, so the declared face, not local z, ends up along the
            // look direction.
            return looking * objectToVirtual;
        }

        private readonly Quaternion Approach(Quaternion current, Quaternion wanted)
        {
            if (ignoreSpeed)
            {
                return wanted;
            }

            if (useSlerp)
            {
                return Slerp(current, wanted, rotateSpeed);
            }

            var difference = Subtract(wanted, current);
            var euler = difference.EulerAngles;
            // Signed angles make the turn go the short way, 350° becoming -10°.
            var e = new Vector3(NormalizeDeg(euler.x, 360), NormalizeDeg(euler.y, 360), NormalizeDeg(euler.z, 360));
            var n = e.Magnitude;

            // Reached: there is no direction left to turn in.
            if (n == 0)
            {
                return wanted;
            }

            // Scales all three angles alike: (30, 40, 0) has length 50, so a speed of 10 gives a
            // share of 0.2 and a step of (6, 8, 0). Move caps the step at the full angle.
            var share = rotateSpeed / n;
            var step = new Vector3(Move(e.x, share), Move(e.y, share), Move(e.z, share));
            var next = Quaternion.Euler(step) * current;
            // A negative dot product means the step went past the goal, so the goal itself is
            // taken.
            return Quaternion.Dot(difference, Subtract(wanted, next)) < 0 ? wanted : next;

            static float Move(float angle, float share) => MathF.CopySign(MathF.Min(MathF.Abs(angle) * share, MathF.Abs(angle)),
                angle);
        }

        /// <summary>Along the shorter arc; a normalised linear blend when the two are nearly the same.</summary>
        private static Quaternion Slerp(Quaternion from, Quaternion to, float t)
        {
            var dot = Quaternion.Dot(from, to);
            // A quaternion and its negation are the same rotation; flipping one picks the shorter
            // arc.
            if (dot < 0)
            {
                (to, dot) = (new Quaternion(-to.x, -to.y, -to.z, -to.w), -dot);
            }

            // Near 1 the sine below approaches zero, and a dot rounded above 1 would have no arc
            // cosine.
            if (dot >= SlerpLinearDot)
            {
                return Quaternion.LerpUnclamped(from, to, t);
            }

            var arc = MathF.Acos(dot);
            var (a, b) = (MathF.Sin((1 - t) * arc) / MathF.Sin(arc), MathF.Sin(t * arc) / MathF.Sin(arc));
            return new Quaternion(
                from.x * a + to.x * b, from.y * a + to.y * b, from.z * a + to.z * b, from.w * a + to.w * b).Normalized;
        }

        /// <summary>The look rotation, or the identity when the direction is zero or lies along the up vector.</summary>
        private static Quaternion SafeLookRotation(Vector3 forward, Vector3 up) =>
            forward.SqrMagnitude == 0 || Vector3.Cross(up, forward).Normalized == Vector3.Zero
                ? Quaternion.Identity
                : Quaternion.LookRotation(forward, up);
    }
}
