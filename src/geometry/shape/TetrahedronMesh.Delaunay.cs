using Tarnel.Math;

namespace Tarnel.Shape;

public partial struct TetrahedronMesh
{
    /// <summary>
    /// A Delaunay tetrahedralization that grows one point at a time inside an enclosing tetrahedron: a walk finds the
    /// tetrahedron that holds the point, a breadth-first search collects those whose circumsphere holds it, and the border of
    /// that cavity is joined to the point. Deleted slots are reused before new ones are taken.
    /// </summary>
    private sealed class Delaunay : IDisposable
    {
        private const int SlotsPerPoint = 8;
        private const int NoSlot = -1;

        private readonly NativeArray<Vector3> _points;
        private readonly List<int> _neighbors = [];
        private readonly List<int> _marks = [];
        private readonly List<int> _violating = [];
        private readonly Queue<int> _queue = new();
        private readonly List<NewEdge> _newEdges = [];
        private NativeArray<int> _corners;
        private int _free = NoSlot;
        private int _mark;

        /// <summary>
        /// Starts from the enclosing tetrahedron, whose corners are the four points after the first <paramref name="count"/>.
        /// </summary>
        public Delaunay(NativeArray<Vector3> points, int count)
        {
            _points = points;
            _corners = Core.NewArray<int>(global::System.Math.Max(4 * SlotsPerPoint * count, 4), Allocator.Job,
                NativeArrayOptions.ClearMemory);
            var first = TakeSlot();
            (_corners[4 * first], _corners[4 * first + 1], _corners[4 * first + 2], _corners[4 * first + 3]) =
                (count, count + 1, count + 2, count + 3);
        }

        /// <summary>Four corners a slot; a deleted slot has a negative first corner.</summary>
        public NativeArray<int> Corners => _corners;

        /// <summary>The entries of <see cref="Corners"/> that slots have taken so far.</summary>
        public int UsedCorners { get; private set; }

        /// <summary>Joins the point to the tetrahedralization; a point that no walk reaches is left out.</summary>
        public void Insert(int point)
        {
            var position = _points[point];
            if (!Locate(position, out var start))
                return;

            CollectCavity(start, position);
            _newEdges.Clear();
            foreach (var slot in _violating)
                Replace(slot, point);

            Link();
        }

        public void Dispose() => _corners.Release();

        private bool Locate(Vector3 point, out int slot)
        {
            slot = 0;
            while (_corners[4 * slot] < 0)
                slot++;

            _mark++;
            while (true)
            {
                if (_marks[slot] == _mark)
                    return false;

                _marks[slot] = _mark;
                var tetrahedron = TetrahedronAt(slot);
                var center = tetrahedron.Center;
                var (nearest, exit) = (float.MaxValue, NoSlot);
                for (var face = 0; face < 4; face++)
                {
                    var plane = tetrahedron.GetPlane(face);
                    var (fromCenter, fromPoint) = (plane.GetDistanceToPoint(center), plane.GetDistanceToPoint(point));
                    if (Scalar.Approximately(fromCenter, fromPoint))
                        continue;

                    var crossing = -fromCenter / (fromPoint - fromCenter);
                    if (crossing >= 0 && crossing < nearest)
                        (nearest, exit) = (crossing, face);
                }

                if (nearest >= 1)
                    return true;

                slot = _neighbors[4 * slot + exit];
                if (slot == NoSlot)
                    return false;
            }
        }

        private void CollectCavity(int start, Vector3 point)
        {
            _mark++;
            _violating.Clear();
            _queue.Clear();
            _queue.Enqueue(start);
            while (_queue.TryDequeue(out var slot))
            {
                if (_marks[slot] == _mark)
                    continue;

                _marks[slot] = _mark;
                _violating.Add(slot);
                for (var face = 0; face < 4; face++)
                {
                    var neighbor = _neighbors[4 * slot + face];
                    if (neighbor < 0 || _marks[neighbor] == _mark)
                        continue;

                    var sphere = TetrahedronAt(neighbor).CircumSphere;
                    if (sphere.w > (new Vector3(sphere.x, sphere.y, sphere.z) - point).Magnitude)
                        _queue.Enqueue(neighbor);
                }
            }
        }

        /// <summary>Deletes a cavity tetrahedron and joins each of its border faces to the point.</summary>
        private void Replace(int slot, int point)
        {
            Span<int> ids = [_corners[4 * slot], _corners[4 * slot + 1], _corners[4 * slot + 2], _corners[4 * slot + 3]];
            Span<int> around = [_neighbors[4 * slot], _neighbors[4 * slot + 1], _neighbors[4 * slot + 2],
                _neighbors[4 * slot + 3]];
            _corners[4 * slot] = NoSlot;
            _corners[4 * slot + 1] = _free;
            _free = slot;

            for (var face = 0; face < 4; face++)
            {
                var outside = around[face];
                // A slot reused in this insertion keeps its mark and so counts as inside the cavity.
                if (outside != NoSlot && _marks[outside] == _mark)
                    continue;

                var created = TakeSlot();
                var (x, y, z) = (ids[Tetrahedron.PlaneIndices[3 * face]], ids[Tetrahedron.PlaneIndices[3 * face + 1]],
                    ids[Tetrahedron.PlaneIndices[3 * face + 2]]);
                (_corners[4 * created], _corners[4 * created + 1], _corners[4 * created + 2], _corners[4 * created + 3]) = (z, y,
                    x, point);
                _neighbors[4 * created] = outside;
                if (outside != NoSlot)
                {
                    for (var k = 0; k < 4; k++)
                    {
                        if (_neighbors[4 * outside + k] == slot)
                            _neighbors[4 * outside + k] = created;
                    }
                }

                for (var k = 1; k < 4; k++)
                    _neighbors[4 * created + k] = NoSlot;

                AddEdge(z, y, created, 1);
                AddEdge(y, x, created, 2);
                AddEdge(x, z, created, 3);
            }
        }

        private void AddEdge(int a, int b, int slot, int face) =>
            _newEdges.Add(new NewEdge(global::System.Math.Min(a, b), global::System.Math.Max(a, b), slot, face, _newEdges.Count));

        /// <summary>
        /// Joins the new tetrahedra that share an edge with the point, in the order of a stable sort of those edges.
        /// </summary>
        private void Link()
        {
            var edges = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_newEdges);
            edges.Sort();
            for (var k = 0; k + 1 < edges.Length;)
            {
                var (first, second) = (edges[k], edges[k + 1]);
                if (first.Min != second.Min || first.Max != second.Max)
                {
                    k++;
                    continue;
                }

                _neighbors[4 * first.Slot + first.Face] = second.Slot;
                _neighbors[4 * second.Slot + second.Face] = first.Slot;
                k += 2;
            }
        }

        private int TakeSlot()
        {
            if (_free != NoSlot)
            {
                var reused = _free;
                _free = _corners[4 * reused + 1];
                return reused;
            }

            var slot = UsedCorners / 4;
            // The store doubles rather than being written past its end.
            if (UsedCorners + 4 > _corners.Length)
                _corners.Expand(2 * _corners.Length, Allocator.Job, NativeArrayOptions.ClearMemory, ignore: false);

            for (var k = 0; k < 4; k++)
            {
                _corners[UsedCorners + k] = NoSlot;
                _neighbors.Add(NoSlot);
            }

            _marks.Add(0);
            UsedCorners += 4;
            return slot;
        }

        private Tetrahedron TetrahedronAt(int slot) => new(
            _points[_corners[4 * slot]], _points[_corners[4 * slot + 1]], _points[_corners[4 * slot + 2]],
                _points[_corners[4 * slot + 3]]);

        /// <summary>An edge of a border face, with the face of the new tetrahedron that holds it and the point; the ordinal keeps
        /// the sort stable.</summary>
        private readonly record struct NewEdge(int Min, int Max, int Slot, int Face, int Ordinal) : IComparable<NewEdge>
        {
            public int CompareTo(NewEdge other)
            {
                var order = Min.CompareTo(other.Min);
                if (order == 0)
                    order = Max.CompareTo(other.Max);

                return order != 0 ? order : Ordinal.CompareTo(other.Ordinal);
            }
        }
    }
}
