namespace Tarnel.Ropes;

public sealed partial class VerletRopeMeshDrawer
{
    /// <summary>
    /// A frame carried along a curve by the smallest turn at each step, and the ring of points drawn around it.
    /// </summary>
    public sealed class CurveFrame
    {
        public Vector3 position;
        public Vector3 tangent = Vector3.Forward;
        public Vector3 normal = Vector3.Up;
        public Vector3 binormal = Vector3.Left;
        public readonly List<Vector2> vertices = [];

        public void Reset()
        {
            position = Vector3.Zero;
            tangent = Vector3.Forward;
            normal = Vector3.Up;
            binormal = Vector3.Left;
        }

        /// <summary>Points of the unit circle, the first repeated at the end: segments + 1 of them.</summary>
        public void CirclePreset(int segments)
        {
            vertices.Clear();
            for (var i = 0; i <= segments; i++)
            {
                var angle = 2 * MathF.PI * i / segments;
                vertices.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            }
        }

        /// <summary>Takes the object's pose: its rotation turns the frame, its forward axis becomes the tangent.</summary>
        public void Transport(Transform transform)
        {
            var q = transform.rotation;
            normal = q * normal;
            binormal = q * binormal;
            tangent = transform.Forward;
            position = transform.position;
        }

        /// <summary>
        /// Turns the frame by the shortest rotation from the old tangent to the new one, which is kept as given.
        /// </summary>
        public void Transport(Vector3 newPosition, Vector3 newTangent)
        {
            var q = Quaternion.FromToRotation(tangent, newTangent);
            normal = q * normal;
            binormal = q * binormal;
            tangent = newTangent;
            position = newPosition;
        }

        public void DrawDebug(float length)
        {
            if (GizmosHelper.Lines is not { } lines)
                return;

            lines.DrawLine(position, position + normal * length, Color.Blue);
            lines.DrawLine(position, position + tangent * length, Color.Red);
            lines.DrawLine(position, position + binormal * length, Color.Green);
        }
    }
}
