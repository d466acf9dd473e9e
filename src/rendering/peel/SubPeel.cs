/*
 * Gathers the triangles cut off along a stroke, with the path they were cut along, and writes them
 * to a mesh rolled into a spiral. Append adds corners, one path point and their area;
 * ApplyTransform moves corners and path together; Apply bends a temporary copy, so the stored
 * strip stays unbent and can be extended and applied again. The two counts, not the array lengths,
 * mark what is live, as Clear keeps the arrays. Every job completes before its method returns,
 * because jobs hold raw pointers into arrays that a later Append may replace.
 */
using Tarnel.Peel.Internal;
using Arrays = Tarnel.Peel.Internal.NativeArrayExtension;
using VertexData = Tarnel.Peel.SourcePeel.VertexData;

namespace Tarnel.Peel;

/// <summary>A peel strip: the pieces cut off along one stroke, with the stroke's path, curled into a shrinking spiral.</summary>
public sealed unsafe class SubPeel : IDisposable
{
    private const int FirstPathRoom = 4;

    /// <summary>
    /// Three successive records form one triangle, so each Append should bring a multiple of three.
    /// </summary>
    private NativeArray<VertexData> m_VertexDatas;
    /// <summary>
    /// Holds 0, 1, 2 and so on, since triangles share no corners and each index equals its vertex
    /// number.
    /// </summary>
    private NativeArray<int> m_Indices;
    /// <summary>
    /// The four path arrays run in parallel: one index names the same path point in each, oldest
    /// first.
    /// </summary>
    private NativeArray<Vector3> m_ControlPoints;
    private NativeArray<Vector3> m_ControlTangents;
    private NativeArray<Vector3> m_ControlNormals;
    private NativeArray<float> m_ControlWeights;
    private int m_VertexCount;
    private int m_ControlPointCount;
    /// <summary>
    /// Length last requested for the path arrays; Clear leaves it alone, so a reused strip keeps
    /// its room.
    /// </summary>
    private int m_ControlBufferCount;
    private bool m_IsDisposed;
    private float m_MeshArea;

    /// <summary>The area of the strip since it was last cleared.</summary>
    public float MeshArea => m_MeshArea;

    public int VertexCount => m_VertexCount;

    public int ControlPointCount => m_ControlPointCount;

    /// <summary>The path points in strip space, newest last.</summary>
    public ReadOnlySpan<Vector3> ControlPoints => m_ControlPoints.IsCreated ? m_ControlPoints.AsSpan()[..m_ControlPointCount]
        : [];

    /// <summary>The path length from each path point to the newest one.</summary>
    public ReadOnlySpan<float> ControlWeights => m_ControlWeights.IsCreated ? m_ControlWeights.AsSpan()[..m_ControlPointCount]
        : [];

    /// <summary>
    /// Extends the strip by removed records and one path point with its direction, surface normal and step length.
    /// </summary>
    public void Append(NativeArray<VertexData> records, Vector3 point, Vector3 tangent, Vector3 normal, float delta)
    {
        ObjectDisposedException.ThrowIf(m_IsDisposed, this);
        // An empty cut adds no path point either, so a strip without vertices has no live path;
        // ApplyTransform and Apply can then test the vertex count alone.
        if (records.Length == 0)
            return;

        var start = m_VertexCount;
        var count = start + records.Length;
        // The final false keeps the earlier corners when the array is replaced. Pointers for the
        // jobs must be taken after this growth, or they would address the old storage.
        Arrays.Expand(ref m_VertexDatas, count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, false);
        Arrays.Expand(ref m_Indices, count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, false);
        m_VertexDatas.CopyFrom(records, start, records.Length);
        new SetIndicesJob { IndicesPointer = m_Indices.Pointer() + start, StartIndex = start }
            .Schedule(records.Length, JobSystemHelper.GetAutoInternalLoopCount(records.Length)).Complete();
        m_VertexCount = count;

        // Path room starts at 4 and doubles when full: the fifth point finds 4 < 5 and asks for 8.
        // One doubling is enough because a call adds a single point.
        var room = System.Math.Max(FirstPathRoom, m_ControlBufferCount);
        if (room < m_ControlPointCount + 1)
            room *= 2;
        m_ControlBufferCount = room;
        Arrays.Expand(ref m_ControlPoints, room, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, false);
        Arrays.Expand(ref m_ControlTangents, room, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, false);
        Arrays.Expand(ref m_ControlNormals, room, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, false);
        Arrays.Expand(ref m_ControlWeights, room, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, false);
        var newest = m_ControlPointCount;
        (m_ControlPoints[newest], m_ControlTangents[newest], m_ControlNormals[newest], m_ControlWeights[newest]) = (point,
            tangent, normal, 0);
        if (newest > 0)
        {
            // The job covers only the points before the newest, whose weight stays 0. After steps
            // of 0.2 and 0.3 the three weights are 0.5, 0.3 and 0; the first point's delta is not
            // used, as nothing precedes it.
            new AddControlWeightsJob { ControlWeightsPointer = m_ControlWeights.Pointer(), Delta = delta }
                .Schedule(newest, JobSystemHelper.GetAutoInternalLoopCount(newest)).Complete();
        }

        m_ControlPointCount = newest + 1;
        // Only the new records are measured and added to the total, so the cost does not grow with
        // the strip.
        using var areas = PeelArea.Partials();
        new ComputeMeshAreaJob { Areas = areas, VertexDatasPointer = records.Pointer(), TriangleCount = records.Length / 3 }
            .Schedule(areas.Length, 1).Complete();
        m_MeshArea += PeelArea.Sum(areas);
    }

    /// <summary>
    /// Maps the strip's positions and path points as points, the path's directions as directions; normals stay.
    /// </summary>
    public void ApplyTransform(Matrix4x4 matrix)
    {
        if (m_VertexCount == 0)
            return;

        // Weights and the area are not recomputed here, so they go on matching the strip only
        // under a matrix that preserves lengths.
        new MultiplyVertexJob { VertexDatasPointer = m_VertexDatas.Pointer(), Matrix = matrix }
            .Schedule(m_VertexCount, JobSystemHelper.GetAutoInternalLoopCount(m_VertexCount)).Complete();
        new MultiplyControlPointJob
        {
            PointPointer = m_ControlPoints.Pointer(), TangentPointer = m_ControlTangents.Pointer(),
            NormalPointer = m_ControlNormals.Pointer(), Matrix = matrix,
        }.Schedule(m_ControlPointCount, JobSystemHelper.GetAutoInternalLoopCount(m_ControlPointCount)).Complete();
    }

    /// <summary>Writes the strip, bent into its spiral, into a mesh.</summary>
    public void Apply(Mesh mesh, float radius, float maxLength, float tolerance)
    {
        // Clearing comes before the count test, so an empty strip leaves an empty mesh rather than
        // its previous shape.
        mesh.Clear();
        if (m_VertexCount == 0)
            return;

        var triangles = m_VertexCount / 3;
        // Sized to the live count, unlike the stored arrays, so it can be uploaded whole. It
        // starts uninitialized, and the job fills three corners for each whole triangle.
        using var bent = new NativeArray<VertexData>(m_VertexCount, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        new BendVerticesJob
        {
            SourceVertexDatasPointer = m_VertexDatas.Pointer(), BendVertexDatasPointer = bent.Pointer(),
            ControlPointsPointer = m_ControlPoints.Pointer(), ControlTangentsPointer = m_ControlTangents.Pointer(),
            ControlNormalsPointer = m_ControlNormals.Pointer(), ControlWeightsPointer = m_ControlWeights.Pointer(),
            ControlPointCount = m_ControlPointCount, BendRadius = radius, MaxLength = maxLength, Tolerance = tolerance,
        }.Schedule(triangles, JobSystemHelper.GetAutoInternalLoopCount(triangles)).Complete();
        mesh.SetVertexData(SourcePeel.Layout, (ReadOnlySpan<VertexData>)bent.AsSpan());
        // The slice matters after Clear, when the index array may be longer than the vertices just
        // uploaded.
        mesh.SetTriangles(m_Indices.AsSpan()[..m_VertexCount]);
    }

    public void Clear() => (m_VertexCount, m_ControlPointCount, m_MeshArea) = (0, 0, 0);

    public void Dispose()
    {
        if (m_IsDisposed)
            return;

        m_IsDisposed = true;
        // With the count at 0, a later ApplyTransform returns at once and Apply only clears the
        // mesh, so neither reaches the released arrays; Append throws instead.
        m_VertexCount = 0;
        Arrays.Release(ref m_VertexDatas);
        Arrays.Release(ref m_Indices);
        Arrays.Release(ref m_ControlPoints);
        Arrays.Release(ref m_ControlTangents);
        Arrays.Release(ref m_ControlNormals);
        Arrays.Release(ref m_ControlWeights);
    }

    /// <summary>
    /// Each index writes only its own slot of Areas, so the partial sums need no locking; Append
    /// adds them up once the job is complete.
    /// </summary>
    internal struct ComputeMeshAreaJob : IJobParallelFor
    {
        public NativeArray<float> Areas;
        public VertexData* VertexDatasPointer;
        public int TriangleCount;

        public void Execute(int index) => Areas[index] = PeelArea.PartialSum(VertexDatasPointer, TriangleCount, index,
            Areas.Length);
    }

    internal struct MultiplyVertexJob : IJobParallelFor
    {
        public VertexData* VertexDatasPointer;
        public Matrix4x4 Matrix;

        public readonly void Execute(int index) =>
            VertexDatasPointer[index].Position = Matrix.MultiplyPoint(VertexDatasPointer[index].Position);
    }

    /// <summary>
    /// Moves the path with the same matrix as the corners, which keeps the nearest-point search in
    /// BendVerticesJob meaningful. Normals are mapped as plain directions and are not rescaled to
    /// unit length.
    /// </summary>
    internal struct MultiplyControlPointJob : IJobParallelFor
    {
        public Vector3* PointPointer;
        public Vector3* TangentPointer;
        public Vector3* NormalPointer;
        public Matrix4x4 Matrix;

        public readonly void Execute(int index)
        {
            PointPointer[index] = Matrix.MultiplyPoint(PointPointer[index]);
            TangentPointer[index] = Matrix.MultiplyVector(TangentPointer[index]);
            NormalPointer[index] = Matrix.MultiplyVector(NormalPointer[index]);
        }
    }

    /// <summary>
    /// IndicesPointer is already advanced to the first new slot, so index counts from 0 while the
    /// value written counts from StartIndex.
    /// </summary>
    internal struct SetIndicesJob : IJobParallelFor
    {
        public int* IndicesPointer;
        public int StartIndex;

        public readonly void Execute(int index) => IndicesPointer[index] = StartIndex + index;
    }

    internal struct AddControlWeightsJob : IJobParallelFor
    {
        public float* ControlWeightsPointer;
        public float Delta;

        public readonly void Execute(int index) => ControlWeightsPointer[index] += Delta;
    }

    /// <summary>
    /// Rolls each triangle up about the strip's x axis: a corner's path length to the peeler turns it by that length over the
    /// bend radius, and its radius shrinks to 0 at the full length, so the strip closes into a spiral.
    /// </summary>
    internal struct BendVerticesJob : IJobParallelFor
    {
        public VertexData* SourceVertexDatasPointer;
        public VertexData* BendVertexDatasPointer;
        public Vector3* ControlPointsPointer;
        public Vector3* ControlTangentsPointer;
        public Vector3* ControlNormalsPointer;
        public float* ControlWeightsPointer;
        public int ControlPointCount;
        public float BendRadius;
        public float MaxLength;
        /// <summary>
        /// Fraction of MaxLength by which the weights of one triangle's corners may differ before
        /// they are bent from a single path point.
        /// </summary>
        public float Tolerance;

        public readonly void Execute(int index)
        {
            var first = index * 3;
            Span<int> nearest = [Nearest(SourceVertexDatasPointer[first].Position),
                Nearest(SourceVertexDatasPointer[first + 1].Position),
                Nearest(SourceVertexDatasPointer[first + 2].Position)];
            // The lightest corner is the one whose path point lies closest to the peeler along the
            // path.
            var (lightest, lowest, highest) = (nearest[0], ControlWeightsPointer[nearest[0]], ControlWeightsPointer[nearest[0]]);
            for (var k = 1; k < 3; k++)
            {
                var weight = ControlWeightsPointer[nearest[k]];
                highest = MathF.Max(highest, weight);
                if (weight < lowest)
                    (lightest, lowest) = (nearest[k], weight);
            }

            // Corners matched to distant parts of the path, as where a stroke returns near itself,
            // would stretch the triangle across the spiral. With MaxLength 10 and Tolerance 0.1
            // the limit is 1: weights 0.2, 0.3 and 2.5 differ by 2.3, so all three corners use the
            // point of weight 0.2.
            if (highest - lowest > MaxLength * Tolerance)
                nearest.Fill(lightest);
            var newestX = ControlPointsPointer[ControlPointCount - 1].x;
            for (var k = 0; k < 3; k++)
            {
                var source = SourceVertexDatasPointer[first + k];
                var i = nearest[k];
                var rel = source.Position - ControlPointsPointer[i];
                var tangent = ControlTangentsPointer[i];
                // Path length at the corner itself: the point's weight, less how far the corner
                // lies ahead of that point along the tangent. This varies smoothly between path
                // points, provided the tangent has unit length.
                var w = ControlWeightsPointer[i] - Vector3.Dot(rel, tangent);
                var theta = w / BendRadius;
                // With BendRadius 0.5, MaxLength 10 and w = 2, theta is 4 radians and r is 0.5 *
                // 0.8 = 0.4.
                var r = BendRadius * (1 - w / MaxLength);
                // Only the sideways offset from the corner's own path point is kept and set
                // against the newest point's x, so sideways drift of the path does not skew the
                // roll. At w = 0 the corner sits at y = -BendRadius, z = 0.
                var position = new Vector3(
                    newestX - Vector3.Dot(rel, Vector3.Cross(ControlNormalsPointer[i], tangent)),
                    -r * MathF.Cos(theta),
                    -r * MathF.Sin(theta));
                BendVertexDatasPointer[first + k] = new VertexData
                {
                    Position = position, Normal = Segment.Unit(position), Texcoord0 = source.Texcoord0,
                };
            }
        }

        /// <summary>
        /// Scans the whole path for each corner, so bending costs corners times path points. On
        /// equal distances the older point wins, as only a strictly smaller distance replaces it.
        /// </summary>
        private readonly int Nearest(Vector3 position)
        {
            if (ControlPointCount < 2)
                return 0;

            var (best, distance) = (0, (position - ControlPointsPointer[0]).SqrMagnitude);
            for (var i = 1; i < ControlPointCount; i++)
            {
                var candidate = (position - ControlPointsPointer[i]).SqrMagnitude;
                if (candidate < distance)
                    (best, distance) = (i, candidate);
            }

            return best;
        }
    }
}
