/*
 * Checks the extensions that read and write many transforms at once, and the one that links edge
 * colliders in a ring. Scene nodes need a running engine, so a HeadlessHost is created with each
 * test instance and disposed after it. The tests set poses through the nodes, call the extension
 * on the whole collection and read the poses or collider points back.
 */
namespace Tarnel.Tests;

public sealed class TransformJobTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Positions_are_read_and_written_in_the_plane()
    {
        var transforms = Enumerable.Range(0, 3).Select(i => new SceneNode($"dot {i}").Transform).ToArray();
        for (var i = 0; i < transforms.Length; i++)
            transforms[i].position = new Vector3(i, i * 2, 5 + i);

        // The lengths differ on purpose: two slots receive only the first two of three positions,
        // and of four new positions the last is unused. Writing replaces x and y and keeps each z,
        // here 5, 6 and 7.
        using var read = new NativeArray<Vector2>(2, Allocator.Job);
        transforms.GetPositions(read);
        using var written = new NativeArray<Vector2>([new(7, 8), new(9, 10), new(11, 12), new(0, 0)], Allocator.Job);
        transforms.SetPositions(written);

        Assert.Equal([new(0, 0), new(1, 2)], read.ToArray());
        Assert.Equal([new(7, 8, 5), new(9, 10, 6), new(11, 12, 7)], transforms.Select(transform => transform.position));
    }

    [Fact]
    public void Every_transform_gets_the_same_local_pose()
    {
        var parent = new SceneNode("parent");
        // The scaled parent makes local and world values differ, so the assertions hold only if
        // the pose is applied in local space.
        parent.Transform.localScale = new Vector3(2, 2, 2);
        var transforms = Enumerable.Range(0, 3).Select(i => new SceneNode($"dot {i}", parent.Transform).Transform).ToArray();
        var jobs = new List<ScheduledJob>();

        using (JobLog.Listen(jobs))
        {
            transforms.SetTRS(new Vector3(1, 2, 3), Quaternion.AngleAxis(90, Vector3.Up), Vector3.One);
            transforms.SetLocalScale(new Vector3(3, 3, 3));
        }

        Assert.All(transforms, transform => Assert.Equal((new Vector3(1, 2, 3), new Vector3(3, 3, 3)),
            (transform.localPosition, transform.localScale)));
        Assert.All(jobs, job => Assert.Equal((JobKind.WritingTransforms, 3), (job.Kind, job.Length)));
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void Edge_colliders_reach_towards_their_neighbours(bool overlay, float reach)
    {
        // The edges stand 4 apart. Without overlay each reaches halfway to its neighbour, 2 units,
        // and with overlay the full 4. In a ring of two the previous and next neighbour are the
        // same edge, so both outer points are equal.
        var edges = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0) }.Select(position =>
        {
            var node = new SceneNode("edge");
            node.Transform.position = position;
            return node.AddComponent<EdgeCollider2D>();
        }).ToList();

        edges.AsCircle(overlay);

        Assert.Equal([new(4 * reach, 0), Vector2.Zero, new(4 * reach, 0)], edges[0].Points);
        Assert.Equal([new(-4 * reach, 0), Vector2.Zero, new(-4 * reach, 0)], edges[1].Points);
        var single = new List<EdgeCollider2D> { edges[0] };
        single.AsCircle(overlay);
        Assert.Equal(3, edges[0].Points.Count);
    }
}
