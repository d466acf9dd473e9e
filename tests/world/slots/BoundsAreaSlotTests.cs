/*
 * Drops entities on a holder whose slot places children by the bounds of a collider, and checks
 * where they come to rest. SpawnArea builds that holder with a Content node and whatever Region
 * the test passes in. Drop then aims a ray down at the holder, offers the child with the hit and
 * waits for it to arrive.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class BoundsAreaSlotTests : SlotTest
{
    private const string Tub = """{ "name": "Region", "components": [{ "$type": "BoxCollider", "size": [2, 1, 2] }] }""";

    /// <summary>
    /// The tub spans -0.5 to 0.5 in height and -1 to 1 across. A 0.2 cube inside rests at -0.5 +
    /// 0.1 = -0.4, and outside at 0.5 + 0.1 = 0.6. A 1.5 cube dropped at 0.5 would stick out, so it
    /// is pushed back to 1 - 0.75 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(""" "method": "InsideBounds" """, 0.2f, 0.5f, -0.4f)]
    [InlineData(""" "method": "InsideBounds" """, 1.5f, 0.25f, 0.25f)]
    [InlineData(""" "method": "OutsideBounds" """, 0.2f, 0.5f, 0.6f)]
    [InlineData(""" "method": "AtEntryPoint", "placementOffsetPct": [0, 1, 0] """, 0.2f, 0.5f, 1)]
    public void A_child_goes_where_the_method_says_and_stays_there(string method, float size, float across, float height)
    {
        World.AddTemplate(
            "soap", Saved, components: FormattableString.Invariant($$"""{ "$type": "BoxCollider", "size": {{size}} }"""));
        SpawnArea($""" "maxChildCount": 1, {method} """, Tub);
        var soap = Drop("soap", x: 0.5f, z: 0.5f);

        Restart();
        AssertAt(new(across, height, across), Again(soap));
        Assert.Equal([Again(soap)], Held());
        Assert.False(Offer(SpawnAside("soap")));
        Assert.True(Again(soap).RemoveFromParent());
        Assert.Empty(Held());
    }

    [Fact]
    public void A_random_placement_is_aimed_at_and_lands_in_its_own_region()
    {
        SpawnArea(
            """ "method": "RandomInsideBounds", "customRandomBounds": true, "randomBounds": "./Pit" """,
            $$"""{{Tub}}, { "name": "Pit", "position": [5, 0, 0], "components": [{{Cube}}] }""");

        // This aim hits Region at the origin, which does not count here because only Pit, five
        // metres away, accepts the drop.
        Assert.False(Offer(SpawnAside("apple")));
        var places = Enumerable.Range(0, 5).Select(_ => Drop("apple", x: 5).Transform.position).ToArray();

        Assert.All(places, place => Assert.True(new Bounds(new(5, 0, 0), Vector3.One).Contains(place)));
        Assert.Distinct(places);
    }

    [Fact]
    public void A_drop_on_the_rim_of_a_scaled_sphere_is_placed_at_the_hit()
    {
        SpawnArea(
            """ "method": "AtEntryPoint" """,
            """{ "name": "Region", "scale": 10, "components": [{ "$type": "SphereCollider" }] }""");

        // The radius is 0.5 * 10 = 5, so at x = 3 the ray meets the sphere at y = 4.
        AssertAt(new(3, 4, 0), Drop("apple", x: 3));
    }

    private void SpawnArea(string members, string children) => SpawnHolder(
        $$"""
        { "ioConf": { "$type": "BoundsAreaIOConf", "transform": "./Content", "boundsCollider": "./Region", {{members}} } }
        """,
        $$"""{ "name": "Content" }, {{children}}""");
}
