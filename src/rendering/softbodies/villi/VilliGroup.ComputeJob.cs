/*
 * Runs once per villus when VilliGroup schedules it, moving the villus to its triangle before its
 * tip is tested against the colliders. Mixer and strength carry over in Data from one run to the
 * next, while result is worked out anew and goes to the villus's material after the job completes.
 * Each item writes only its own Data entry and transform.
 */
namespace Tarnel.Rendering.SoftBodies;

public sealed partial class VilliGroup
{
    /// <summary>Puts each villus on its triangle and works out its bend from the sway and the colliders near its tip.</summary>
    internal struct ComputeJob : IJobParallelForTransform
    {
        public NativeArray<Data> datas;
        public NativeArray<Vector4> colliders;
        public int numColliders;
        public NativeArray<Vector3> vertices;
        public NativeArray<int> indices;
        public Matrix4x4 localToWorld;
        public float time;
        public float deltaTime;
        public float noise;
        public float strength;
        public float pressStrength;
        public float pressSpeed;

        /// <summary>One villus's state.</summary>
        public struct Data
        {
            public float mixer;
            public float strength;
            public float offset;
            public float result;
            public int attachIndex;
            public Vector3 attachPosition;
        }

        public readonly void Execute(int index, TransformAccess transform)
        {
            ref var data = ref datas[index];
            var up = (transform.rotation * Vector3.Up).Normalized;

            // A villus without a triangle (a body of fewer than three indices) keeps its place and only sways.
            if (data.attachIndex >= 0 && 3 * data.attachIndex + 2 < indices.Length)
            {
                var root = VilliAttacher.TriangleOf(vertices, indices, data.attachIndex).ToParent(data.attachPosition);
                transform.position = localToWorld.MultiplyPoint3x4(root);
            }

            var position = transform.position;
            var tip = position + up * data.offset;
            var toLocal = Quaternion.Inverse(transform.rotation);
            var touched = false;
            for (var k = 0; k < numColliders; k++)
            {
                var collider = colliders[k];
                var centre = new Vector3(collider.x, collider.y, collider.z);
                var distance = (tip - centre).Magnitude;
                // A radius of zero or below cannot pass this test, so the division by the radius
                // is not reached with it.
                if (!(distance < collider.w))
                    continue;

                touched = true;
                data.mixer = MathF.Max(data.mixer, 1 - distance / collider.w);
                var side = (toLocal * (centre - position)).x;
                var target = side < 0 ? pressStrength : -pressStrength;
                // Several touching colliders ease the same strength one after another. With a
                // press speed of 4 and a frame of 0.1 s, 40% of the gap is closed; the clamp keeps
                // a long frame from overshooting the target.
                data.strength += (target - data.strength) * Scalar.Clamp01(deltaTime * pressSpeed);
            }

            if (!touched)
            {
                data.mixer = MathF.Max(data.mixer - deltaTime, 0);
                data.strength -= data.strength * Scalar.Clamp01(deltaTime);
            }

            var wave = strength * MathF.Sin(noise + time + 5 * (tip.x + tip.y + tip.z));
            // The mixer blends from sway to press: a wave of 0.2, a strength of −2 and a mixer of
            // 0.75 give 0.2 − 2.2 × 0.75 = −1.45.
            data.result = wave + (data.strength - wave) * Scalar.Clamp01(data.mixer);
        }
    }
}
