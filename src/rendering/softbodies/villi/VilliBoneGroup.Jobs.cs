namespace Tarnel.Rendering.SoftBodies;

public sealed partial class VilliBoneGroup
{
    /// <summary>One root's sway and press state.</summary>
    public struct VilliData
    {
        /// <summary>The number of the current direction period.</summary>
        public int index;

        /// <summary>The current random sway direction, root-local, across the chain (x = 0).</summary>
        public Vector3 direction;

        /// <summary>The direction actually bent towards, root-local.</summary>
        public Vector3 currentDirection;
        public float mixer;
        public float strength;
        public Matrix4x4 localToWorldMatrix;
        public Matrix4x4 worldToLocalMatrix;

        /// <summary>This frame's bend.</summary>
        public float result;

        /// <summary>The sway phase, in [0, 2π].</summary>
        public float offset;

        /// <summary>The root's own generator state.</summary>
        public uint random;

        /// <summary>Draws a new unit sway direction in the root's y-z plane from the root's own generator.</summary>
        public void SetupDirection()
        {
            direction = Vector3.Zero;
            while (direction.SqrMagnitude < LeastDirection)
            {
                var first = 2 * XorShift.ToUnitFloat(random) - 1;
                random = XorShift.Next(random);
                var second = 2 * XorShift.ToUnitFloat(random) - 1;
                random = XorShift.Next(random);
                direction = new Vector3(0, first, second);
            }

            direction = direction.Normalized;
        }
    }

    private struct RootJob : IJobParallelForTransform
    {
        public NativeArray<VilliData> datas;
        public NativeArray<Vector4> colliders;
        public int numColliders;
        public int period;
        public float timer;
        public float strength;
        public float pressStrength;
        public float press;
        public float fade;

        public readonly void Execute(int index, TransformAccess transform)
        {
            ref var d = ref datas[index];
            var p = transform.position;
            if (period != d.index)
            {
                d.index = period;
                d.SetupDirection();
            }

            var touched = false;
            var pressStep = Scalar.Clamp01(press);
            for (var k = 0; k < numColliders; k++)
            {
                var collider = colliders[k];
                var away = p - new Vector3(collider.x, collider.y, collider.z);
                var distance = away.Magnitude;
                if (!(distance < collider.w))
                    continue;

                touched = true;
                d.mixer = MathF.Max(d.mixer, 1 - distance / collider.w);
                d.currentDirection += (d.worldToLocalMatrix.MultiplyVector(away.Normalized) - d.currentDirection) * pressStep;
                d.strength += (pressStrength - d.strength) * pressStep;
            }

            if (!touched)
            {
                d.mixer = MathF.Max(d.mixer - fade, 0);
                var t = Scalar.Clamp01(fade);
                d.strength -= d.strength * t;
                d.currentDirection += (d.direction - d.currentDirection) * t;
            }

            d.currentDirection = d.currentDirection.SqrMagnitude < LeastDirection ? d.direction : d.currentDirection.Normalized;
            var wave = strength * MathF.Sin(timer + d.offset);
            d.result = wave + (d.strength - wave) * Scalar.Clamp01(d.mixer);
        }
    }

    /// <summary>Moves each chain bone across the chain by the root's bend, more the farther along it lies, keeping its distance
    /// from the root.</summary>
    private struct BendJob : IJobParallelForTransform
    {
        public NativeArray<VilliData> datas;
        public NativeArray<int> indices;
        public NativeArray<Vector3> positions;
        public NativeArray<Vector3> currentPositions;
        public float power;

        public readonly void Execute(int index, TransformAccess transform)
        {
            ref readonly var d = ref datas[indices[index]];
            var p = positions[index];

            // A fractional power of a bone behind the root has no real value; such a bone does not bend.
            var reach = MathF.Pow(p.x, power);
            var s = float.IsNaN(reach) ? 0 : d.result * reach;
            var q = (p + d.currentDirection * s).Normalized * p.Magnitude;
            var world = d.localToWorldMatrix.MultiplyPoint3x4(q);
            transform.position = world;
            currentPositions[index] = world;
        }
    }

    /// <summary>Turns each chain bone after the first so that its x axis points back at the bone before it.</summary>
    private struct TurnJob : IJobParallelForTransform
    {
        public NativeArray<int> indices;
        public NativeArray<Vector3> forwards;
        public NativeArray<Vector3> currentPositions;

        public readonly void Execute(int index, TransformAccess transform)
        {
            if (index < 1 || indices[index - 1] != indices[index])
                return;

            var back = (currentPositions[index - 1] - currentPositions[index]).Normalized;
            var side = Vector3.Cross(forwards[index], back);
            transform.rotation = Quaternion.LookRotation(Vector3.Cross(back, side), side);
        }
    }
}
