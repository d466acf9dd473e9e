/*
 * Tests the edge helper, which turns a triangle index list into one record per half-edge and then
 * pairs the half-edges that join the same two vertices. Half-edge h and its neighbour point at
 * each other, and -1 marks a border.
 */
using Tarnel.Shape;

namespace Tarnel.Tests;

public sealed class MeshHelperTests
{
    [Fact]
    public void Two_triangles_share_one_pair_of_half_edges()
    {
        // Half-edge 1 runs from 1 to 2 and half-edge 3 from 2 to 1, so they pair up; the other
        // four are borders.
        using var indices = new NativeArray<int>([0, 1, 2, 2, 1, 3], Allocator.Persistent);
        using var edges = MeshHelper.EdgeHelper.GetEdges(indices, Allocator.Persistent);
        using var neighbors = MeshHelper.EdgeHelper.ComputeEdgeNeighbors(edges, Allocator.Persistent);

        Assert.Equal(new Vector3Int(1, 2, 1), edges[1]);
        Assert.Equal([-1, 3, -1, 1, -1, -1], neighbors.ToArray());
    }

    [Fact]
    public void Every_half_edge_of_a_closed_sphere_has_a_mutual_neighbour()
    {
        var sphere = TestSurfaces.Sphere(2);
        using var vertices = new NativeArray<Vector3>(sphere.Vertices, Allocator.Persistent);
        using var triangles = new NativeArray<int>(sphere.Indices, Allocator.Persistent);
        using var mesh = new BaseMesh(vertices, triangles, Allocator.Persistent);
        // Pairing goes by vertex index, so coincident vertices with different indices would leave
        // seams without neighbours.
        mesh.MergeVertex(1e-6f);

        using var edges = MeshHelper.EdgeHelper.GetEdges(mesh.Indices, Allocator.Persistent);
        using var neighbors = MeshHelper.EdgeHelper.ComputeEdgeNeighbors(edges, Allocator.Persistent);

        for (var h = 0; h < neighbors.Length; h++)
        {
            var other = neighbors[h];
            // Rules out -1 before the value is used as an index.
            Assert.InRange(other, 0, neighbors.Length - 1);
            Assert.Equal(h, neighbors[other]);
            // Both halves store their end vertices in the same order, although the triangles run
            // along the edge in opposite directions.
            Assert.Equal((edges[h].x, edges[h].y), (edges[other].x, edges[other].y));
        }
    }

    [Fact]
    public void Too_few_records_or_too_small_a_buffer_are_refused()
    {
        using var one = new NativeArray<Vector3Int>(1, Allocator.Persistent);
        using var three = new NativeArray<Vector3Int>(3, Allocator.Persistent);
        using var small = new NativeArray<Vector3Int>(7, Allocator.Persistent);
        using var neighbors = new NativeArray<int>(3, Allocator.Persistent);
        using var indices = new NativeArray<int>([0, 1, 2, 2, 1, 3], Allocator.Persistent);

        // The three cases are a single record, a buffer of 7 for three records, and room for three
        // records where six indices need six.
        Assert.Throws<IndexOutOfRangeException>(() => MeshHelper.EdgeHelper.ComputeEdgeNeighbors(one, Allocator.Persistent));
        Assert.Throws<IndexOutOfRangeException>(() => MeshHelper.EdgeHelper.ComputeEdgeNeighborsAsync(three, small, neighbors, default));
        Assert.Throws<IndexOutOfRangeException>(() => MeshHelper.EdgeHelper.InitializeEdgesAsync(indices, three, default));
    }
}
