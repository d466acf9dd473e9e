/*
 * Checks the geometry behind picking and dragging: the order in which a ray reports entities,
 * where it meets a box and a sphere, and how an area limit cuts its box with a plane or a line.
 * Each test builds its own shapes and calls the helpers directly, without simulated input.
 */
using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class CastingTests : InteractionTest
{
    [Fact]
    public void Hits_are_ordered_by_priority_then_offset_then_distance()
    {
        (string Id, string Conf, float Height)[] pile =
        [
            ("high", """ "raycastPriority": "High", "priorityOffset": -1 """, 0),
            ("favoured", """ "priorityOffset": 1 """, 2),
            ("near", "", 6),
            ("far", "", 4),
            ("low", """ "raycastPriority": "Low", "priorityOffset": 9 """, 8),
        ];
        Array.ForEach(pile, entry => Add(entry.Id, "", conf: entry.Conf));
        LoadRoom();
        Array.ForEach(pile, entry => World.Spawn(entry.Id, Vector3.Up * entry.Height));
        // A collider without an entity lies in the ray's way and must not show up among the
        // results.
        new SceneNode("No entity") { Layer = 12 }.AddComponent<BoxCollider>();

        List<RaycastUtil.RaycastResult> results = [];
        RaycastUtil.CastByPriorityAll(new Ray(Vector3.Up * 20, Vector3.Down), results);

        Assert.Equal(pile.Select(entry => entry.Id), results.Select(result => result.Entity!.EntityId));
        Assert.True(RaycastUtil.CastByPriorityAdvanceUI(OnScreen(Vector3.Zero), (entity, _) => entity!.EntityId == "high"));
    }

    /// <summary>
    /// For a start inside, the box reports the face behind it (-0.5) and the sphere the point ahead
    /// (0.5). Once the start is past the centre, at 0.25, the sphere counts as missed.
    /// </summary>
    [Theory]
    [InlineData(-5, -0.5f, -0.5f)]
    [InlineData(-0.25f, -0.5f, 0.5f)]
    [InlineData(0.25f, -0.5f, null)]
    [InlineData(5, null, null)]
    public void A_ray_meets_a_box_and_a_sphere(float start, float? boxNear, float? sphereNear)
    {
        var node = new SceneNode("Volume");
        var ray = new Ray(new Vector3(start, 0, 0), Vector3.Right);

        Assert.Equal(
            boxNear, RaycastUtil.TryIntersectBox(ray, node.AddComponent<BoxCollider>(), out var box) ? box.Near.x : null);
        Assert.Equal(
            sphereNear,
            RaycastUtil.TryIntersectSphere(ray, node.AddComponent<SphereCollider>(), out var ball) ? ball.Near.x : null);
        Assert.Equal(boxNear is null ? default : (Vector3.Left, Vector3.Left), (box.NearNormal, box.FarNormal));
    }

    [Fact]
    public void An_area_limit_cuts_its_box_with_planes_and_lines()
    {
        var (limit, box) = (new AreaDragLimit(), new Bounds(Vector3.Zero, Vector3.One * 2));

        Assert.Equal(
            [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, -1), new(1, 0, 1)],
            limit.GetIntersectionLine(box, new Plane(Vector3.Up, 0)));
        // The line runs both ways from its point: it starts at 5, outside the box, and points away
        // from it, yet both faces are found.
        Assert.Equal([Vector3.Left, Vector3.Right], limit.IntersectLineWithBounds(box, new Vector3(5, 0, 0), Vector3.Right));
        Assert.Empty(limit.IntersectLineWithBounds(box, new Vector3(5, 0, 0), Vector3.Up));
    }
}
