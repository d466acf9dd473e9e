/*
 * Keeps a mesh as independent triangles in native buffers, of which just the first m_VertexCount
 * records are live. Read fills them, Cull takes touched triangles out and appends the surviving
 * pieces, and Apply and MeshArea work on what is left. A division level beside each triangle tells
 * Cull whether to split it or remove it whole. The parallel jobs are completed before their
 * callers go on, so temporary arrays can be disposed on return. Dispose releases the buffers,
 * after which Read and Cull throw.
 */
using Tarnel.Peel.Internal;
using Arrays = Tarnel.Peel.Internal.NativeArrayExtension;

namespace Tarnel.Peel;

/// <summary>
/// The peeled mesh as a triangle soup: cuts away what a sphere touches, subdividing triangles cut for the first time and keeping
/// their pieces outside the sphere, hands back what it removed, writes the rest into a mesh and measures its area.
/// </summary>
public sealed unsafe partial class SourcePeel : IDisposable
{
    /// <summary>
    /// Three, three and two floats fill the 32 bytes of VertexData; order and sizes must match that
    /// struct.
    /// </summary>
    private static readonly VertexLayout m_VertexDescriptors = new(
        new VertexAttribute(VertexSemantic.Position, 3),
        new VertexAttribute(VertexSemantic.Normal, 3),
        new VertexAttribute(VertexSemantic.Uv0, 2));

    /// <summary>
    /// May be longer than the live count, because removing triangles lowers the count without
    /// shrinking the buffer.
    /// </summary>
    private NativeArray<VertexData> m_VertexDatas;
    /// <summary>
    /// Each entry holds its own position, so the list stays valid however triangles are reordered.
    /// </summary>
    private NativeArray<int> m_Indices;
    /// <summary>
    /// One level a triangle: 0 as read from the mesh, or the division that produced the piece. It
    /// must move together with its triangle.
    /// </summary>
    private NativeArray<int> m_TrianglesDivision;
    private int m_VertexCount;
    private bool m_IsDisposed;

    /// <summary>The live records, three a triangle.</summary>
    public int VertexCount => m_VertexCount;

    /// <summary>Gives a mesh the one-stream layout of the peel records for that many vertices.</summary>
    public static void SetVertexDescriptor(Mesh mesh, int vertexCount) =>
        mesh.SetVertexData<VertexData>(m_VertexDescriptors, new VertexData[vertexCount]);

    internal static VertexLayout Layout => m_VertexDescriptors;

    /// <summary>Loads a mesh's first sub-mesh; every vertex it uses needs a normal and a first texture coordinate.</summary>
    public void Read(Mesh mesh)
    {
        ObjectDisposedException.ThrowIf(m_IsDisposed, this);
        var triangles = mesh.GetIndices(0);
        var records = triangles.Length;
        var vertices = mesh.GetVertices();
        var normals = mesh.GetNormals();
        var uvs = mesh.GetUvs(0);
        // Checked before any buffer changes, so a rejected mesh leaves the loaded soup as it was.
        if (normals.Length < vertices.Length || uvs.Length < vertices.Length)
        {
            throw new ArgumentException($"Mesh '{mesh.Name}' needs a normal and a texture coordinate for each of its "
                + $"{vertices.Length} vertices to be peeled.", nameof(mesh));
        }

        // The old soup is not needed here, since the job below writes each record anew.
        Arrays.Expand(ref m_VertexDatas, records, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, true);
        Arrays.Expand(ref m_Indices, records, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, true);
        Arrays.Expand(ref m_TrianglesDivision, records / 3, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, true);
        using var vertexArray = new NativeArray<Vector3>(vertices, Allocator.Job);
        using var normalArray = new NativeArray<Vector3>(normals, Allocator.Job);
        using var uvArray = new NativeArray<Vector2>(uvs, Allocator.Job);
        using var indexArray = new NativeArray<int>(triangles, Allocator.Job);
        var count = records / 3;
        // Complete waits for the job, which reads the temporary arrays through raw pointers; they
        // are disposed when the method ends.
        new InitMeshJob
        {
            VerticesPointer = vertexArray.Pointer(), NormalsPointer = normalArray.Pointer(),
            Texcoord0sPointer = uvArray.Pointer(),
            IndicesPointer = indexArray.Pointer(), ResultIndicesPointer = m_Indices.Pointer(),
            TrianglesDivisionPointer = m_TrianglesDivision.Pointer(), VertexDatasPointer = m_VertexDatas.Pointer(),
        }.Schedule(count, JobSystemHelper.GetAutoInternalLoopCount(count)).Complete();
        m_VertexCount = count * 3;
    }

    /// <summary>
    /// Cuts what a sphere at a source-local centre touches. The removed records, cut pieces first and whole
    /// triangles after, are a new job-lifetime array that the caller disposes; it is empty when nothing was touched.
    /// </summary>
    public void Cull(Vector3 center, float radius, int division, out NativeArray<VertexData> removed)
    {
        ObjectDisposedException.ThrowIf(m_IsDisposed, this);
        var live = m_VertexCount / 3;
        // At least one entry is allocated, so an empty soup does not ask for a zero-length array.
        using var touched = new NativeArray<bool>(System.Math.Max(live, 1), Allocator.Job);
        // False asks for any crossing with the sphere; Split later passes true to ask for full
        // containment.
        Intersect((TriangleData*)m_VertexDatas.Pointer(), touched.Pointer(), live, center, radius, false);

        // Touched triangles with a level below 1 go to divide, the others to whole, so a piece
        // from an earlier cut is not split again when division is at least 1.
        var divide = new List<TriangleData>();
        var whole = new List<TriangleData>();
        var triangles = (TriangleData*)m_VertexDatas.Pointer();
        var divisions = m_TrianglesDivision.Pointer();
        var flags = touched.Pointer();
        // There is no step in the loop header, because a removal brings an unexamined triangle
        // into slot i. With five triangles and 1 and 4 touched, 4 moves into slot 1 and is
        // removed, then 3 moves in and stays, leaving 0, 3, 2.
        for (var i = 0; i < live;)
        {
            if (!flags[i])
            {
                i++;
                continue;
            }

            (divisions[i] < 1 ? divide : whole).Add(triangles[i]);
            var last = live - 1;
            PointerHelper.SwapElement(triangles, i, last);
            PointerHelper.SwapElement(divisions, i, last);
            // The flag has to follow its triangle, or the next pass would judge the newcomer by
            // the removed one's result.
            PointerHelper.SwapElement(flags, i, last);
            live--;
        }

        // Lowered before Append runs, so the kept pieces fill the slots just freed before the
        // buffers need to grow.
        m_VertexCount = live * 3;
        var cut = new List<TriangleData>();
        var kept = new List<TriangleData>();
        if (divide.Count > 0)
            Split(divide, center, radius, division, cut, kept);

        // The length is also zero when touched triangles were split but no piece lay wholly inside
        // the sphere.
        removed = new NativeArray<VertexData>((cut.Count + whole.Count) * 3, Allocator.Job);
        var output = (TriangleData*)removed.Pointer();
        var at = 0;
        foreach (var piece in cut)
        {
            output[at++] = piece;
        }

        foreach (var piece in whole)
        {
            output[at++] = piece;
        }

        // The kept pieces join last and are not tested again in this call; a later touch finds
        // them with the level division.
        Append(kept, division);
    }

    /// <summary>Writes the live soup into a mesh with identity 32-bit indices.</summary>
    public void Apply(Mesh mesh)
    {
        // Cleared first, so that a fully peeled soup leaves an empty mesh rather than the previous
        // shape.
        mesh.Clear();
        if (m_VertexCount == 0)
            return;

        // Slices to the live count, since the buffers can hold removed triangles beyond it.
        mesh.SetVertexData(m_VertexDescriptors, (ReadOnlySpan<VertexData>)m_VertexDatas.AsSpan()[..m_VertexCount]);
        mesh.SetTriangles(m_Indices.AsSpan()[..m_VertexCount]);
    }

    /// <summary>The area of the live soup, measured anew.</summary>
    public float MeshArea()
    {
        if (m_VertexCount == 0)
            return 0;

        using var areas = PeelArea.Partials();
        // One job index per partial sum, each writing its own slot, so the workers need no
        // locking.
        new ComputeMeshAreaJob { Areas = areas, VertexDatasPointer = m_VertexDatas.Pointer(), TriangleCount = m_VertexCount / 3 }
            .Schedule(areas.Length, 1).Complete();
        return PeelArea.Sum(areas);
    }

    /// <summary>
    /// Keeps the buffers allocated for later use; only the live count drops.
    /// </summary>
    public void Clear() => m_VertexCount = 0;

    /// <summary>
    /// A second call does nothing, so the buffers are released once.
    /// </summary>
    public void Dispose()
    {
        if (m_IsDisposed)
            return;

        m_IsDisposed = true;
        m_VertexCount = 0;
        Arrays.Release(ref m_VertexDatas);
        Arrays.Release(ref m_Indices);
        Arrays.Release(ref m_TrianglesDivision);
    }

    /// <summary>
    /// Fills results[0] to results[count − 1] and returns when they are ready; the caller provides
    /// room for count entries in both buffers.
    /// </summary>
    internal static void Intersect(TriangleData* triangles, bool* results, int count, Vector3 center, float radius,
        bool focusContain)
    {
        if (count == 0)
            return;

        new IntersectJob
        {
            TriangleDatasPointer = triangles, ResultsPointer = results, Center = center, Radius = radius,
            FocusContain = focusContain,
        }.Schedule(count, JobSystemHelper.GetAutoInternalLoopCount(count)).Complete();
    }

    private static void Split(List<TriangleData> divide, Vector3 center, float radius, int division, List<TriangleData> cut,
        List<TriangleData> kept)
    {
        // Each triangle yields 4^division pieces: three triangles at division 2 give 3 · 16 = 48.
        var per = Pieces(division);
        var count = divide.Count * per;
        using var sources = new NativeArray<TriangleData>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(divide),
            Allocator.Job);
        using var pieces = new NativeArray<TriangleData>(count, Allocator.Job);
        new DivisionMeshJob
        {
            TriangleDatasPointer = sources.Pointer(), DivisionTriangleDatasPointer = pieces.Pointer(), Division = division,
        }.Schedule(divide.Count, JobSystemHelper.GetAutoInternalLoopCount(divide.Count)).Complete();
        using var inside = new NativeArray<bool>(count, Allocator.Job);
        // Only pieces wholly inside are cut, so those straddling the sphere stay; more levels make
        // the edge finer.
        Intersect(pieces.Pointer(), inside.Pointer(), count, center, radius, true);
        for (var i = 0; i < count; i++)
        {
            (inside[i] ? cut : kept).Add(pieces[i]);
        }
    }

    private void Append(List<TriangleData> kept, int division)
    {
        if (kept.Count == 0)
            return;

        var records = m_VertexCount + kept.Count * 3;
        // Unlike in Read, the last argument is false: only the new records are written below, so
        // the live ones have to survive growth.
        Arrays.Expand(ref m_VertexDatas, records, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, false);
        Arrays.Expand(ref m_Indices, records, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, false);
        Arrays.Expand(ref m_TrianglesDivision, records / 3, Allocator.Persistent, NativeArrayOptions.UninitializedMemory, false);
        var triangles = (TriangleData*)m_VertexDatas.Pointer();
        var first = m_VertexCount / 3;
        for (var i = 0; i < kept.Count; i++)
        {
            triangles[first + i] = kept[i];
            // The stamp is what makes a later Cull take the piece whole; with division 0 it would
            // be split again, into a single piece.
            m_TrianglesDivision[first + i] = division;
        }

        for (var i = m_VertexCount; i < records; i++)
        {
            m_Indices[i] = i;
        }

        // Raised last, because both the first free triangle and the index loop above start from
        // the old count.
        m_VertexCount = records;
    }

    /// <summary>
    /// Multiplies by 4 for each level: 0 or less gives 1, 3 gives 64, and 15 is the last level
    /// whose result fits an int.
    /// </summary>
    internal static int Pieces(int division)
    {
        var pieces = 1;
        for (var i = 0; i < division; i++)
        {
            pieces *= 4;
        }

        return pieces;
    }

    /// <summary>
    /// Copies each indexed corner into its own record, so triangles no longer share vertices and
    /// can be moved or removed singly. Index 2 writes records 6 to 8 only, which lets the indices
    /// run in parallel.
    /// </summary>
    internal struct InitMeshJob : IJobParallelFor
    {
        public Vector3* VerticesPointer;
        public Vector3* NormalsPointer;
        public Vector2* Texcoord0sPointer;
        public int* IndicesPointer;
        public int* ResultIndicesPointer;
        public int* TrianglesDivisionPointer;
        public VertexData* VertexDatasPointer;

        public readonly void Execute(int index)
        {
            for (var k = 0; k < 3; k++)
            {
                var record = index * 3 + k;
                var vertex = IndicesPointer[record];
                VertexDatasPointer[record] = new VertexData
                {
                    Position = VerticesPointer[vertex], Normal = NormalsPointer[vertex], Texcoord0 = Texcoord0sPointer[vertex],
                };
                ResultIndicesPointer[record] = record;
            }

            TrianglesDivisionPointer[index] = 0;
        }
    }

    internal struct IntersectJob : IJobParallelFor
    {
        public TriangleData* TriangleDatasPointer;
        public bool* ResultsPointer;
        public Vector3 Center;
        public float Radius;
        public bool FocusContain;

        public readonly void Execute(int index)
        {
            var info = TriangleDatasPointer[index].Positions.CrossSphere(Center, Radius);
            // Containment picks pieces to cut, crossing picks triangles to examine; both come from
            // the same sphere test.
            ResultsPointer[index] = FocusContain ? info.IsAllContain : info.IsCross;
        }
    }

    /// <summary>
    /// Splits one source triangle into its own block of output pieces, starting at index · per, so
    /// parallel indices do not overlap.
    /// </summary>
    internal struct DivisionMeshJob : IJobParallelFor
    {
        public TriangleData* TriangleDatasPointer;
        public TriangleData* DivisionTriangleDatasPointer;
        public int Division;

        public readonly void Execute(int index)
        {
            var per = Pieces(Division);
            var output = DivisionTriangleDatasPointer + index * per;
            // Can stay uninitialized, because each level writes the first count · 4 entries before
            // they are copied back.
            using var work = new NativeArray<TriangleData>(per, Allocator.Job, NativeArrayOptions.UninitializedMemory);
            var scratch = work.Pointer();
            output[0] = TriangleDatasPointer[index];
            var count = 1;
            for (var level = 0; level < Division; level++)
            {
                for (var i = 0; i < count; i++)
                {
                    // Writes to the scratch buffer because quartering in place would overwrite
                    // triangles not yet read: the pieces of triangle 0 fill slots 0 to 3.
                    Quarter(output[i], scratch + i * 4);
                }

                count *= 4;
                // Sizes are in bytes, at 96 a triangle: at division 2 the room is 1536, and the
                // levels copy 384 and then 1536.
                Buffer.MemoryCopy(scratch, output, (long)per * sizeof(TriangleData), (long)count * sizeof(TriangleData));
            }

            // Normals are made unit length once, after the last level, and also at division 0,
            // where the sole piece is the source itself.
            for (var i = 0; i < count; i++)
            {
                ref var piece = ref output[i];
                piece.Vertex0.Normal = Segment.Unit(piece.Vertex0.Normal);
                piece.Vertex1.Normal = Segment.Unit(piece.Vertex1.Normal);
                piece.Vertex2.Normal = Segment.Unit(piece.Vertex2.Normal);
            }
        }

        private static void Quarter(in TriangleData source, TriangleData* into)
        {
            // The three attributes are split separately and paired by number, so SubDivision must
            // give its parts in the same order for each.
            source.Positions.SubDivision(out var p0, out var p1, out var p2, out var p3);
            source.Normals.SubDivision(out var n0, out var n1, out var n2, out var n3);
            source.Texcoords.SubDivision(out var t0, out var t1, out var t2, out var t3);
            into[0] = TriangleData.From(p0, n0, t0);
            into[1] = TriangleData.From(p1, n1, t1);
            into[2] = TriangleData.From(p2, n2, t2);
            into[3] = TriangleData.From(p3, n3, t3);
        }
    }

    internal struct ComputeMeshAreaJob : IJobParallelFor
    {
        public NativeArray<float> Areas;
        public VertexData* VertexDatasPointer;
        public int TriangleCount;

        /// <summary>
        /// The number of partial sums is also the stride: with four, index 1 adds triangles 1, 5, 9
        /// and so on.
        /// </summary>
        public void Execute(int index) => Areas[index] = PeelArea.PartialSum(VertexDatasPointer, TriangleCount, index,
            Areas.Length);
    }
}
