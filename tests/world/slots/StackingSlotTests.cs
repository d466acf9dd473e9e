/*
 * Checks that a stacking slot piles children along its direction, closes gaps and keeps its order
 * over a restart. SpawnStack puts the base one metre up, and the plates are half a metre high, so
 * expected heights start at 1.25 and grow by 0.5.
 */
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class StackingSlotTests : SlotTest
{
    public StackingSlotTests() => World.AddTemplate(
        "plate",
        $$"""{{Saved}}, "sections": [{ "$type": "TransformRegulationConf", "pivotOffset": [0, 0.25, 0] }]""",
        components: """{ "$type": "BoxCollider", "size": [1, 0.5, 1] }""");

    [Fact]
    public void Children_pile_up_even_when_dropped_together_and_a_full_stack_refuses()
    {
        SpawnStack(""" "maxChildCount": 2 """);
        SWEntity[] plates = [SpawnAside("plate"), SpawnAside("plate")];

        // The second plate is offered while the first is still gliding, so the stack must already
        // count the first one.
        Assert.All(plates, plate => Assert.True(Offer(plate)));
        LetArrive();

        AssertAt(new(0, 1.25f, 0), Held()[0]!);
        AssertAt(new(0, 1.75f, 0), Held()[1]!);
        Assert.False(Offer(SpawnAside("plate")));
    }

    [Fact]
    public void The_gap_of_a_leaver_closes_and_the_order_survives_a_restart()
    {
        SpawnStack();
        // This plate is spawned first but stacked last, so restoring in order of spawning would
        // fail the test.
        var late = SpawnAside("plate");
        SWEntity[] plates = [Drop("plate"), Drop("plate"), Drop("plate"), Drop("plate")];

        plates[1].RemoveFromParent();
        Offer(late);
        LetArrive();
        plates[1].Destroy(alsoWipeData: true);
        plates[0].Destroy(alsoWipeData: true);

        Restart();
        Assert.Equal([Again(plates[2]), Again(plates[3]), Again(late)], Held());
        AssertAt(new(0, 1.25f, 0), Again(plates[2]));
        // Three plates remain, at 1.25, 1.75 and 2.25, which puts the next at 2.75.
        AssertAt(new(0, 2.75f, 0), Drop("plate"));
        Assert.Empty(World.Host.Failures);
    }

    /// <summary>
    /// An apple has no pivot offset, so along X its centre lands on the last one's face, at 0.5.
    /// </summary>
    [Theory]
    [InlineData(""" "stackDirection": "X" """, 0.5f, 1)]
    [InlineData(""" "stackDirection": "Custom", "customStackDirection": [0, 2, 0] """, 0, 3)]
    public void The_next_child_goes_to_the_face_of_the_last_in_the_stacks_direction(string direction, float x, float y)
    {
        SpawnStack(direction);
        Drop("apple");

        AssertAt(new(x, y, 0), Drop("apple"));
    }

    private void SpawnStack(string members = "") => SpawnHolder(
        $$"""{ "ioConf": { "$type": "StackingSlotIOConf", "transform": "./Base", {{members}} } }""",
        """{ "name": "Base", "position": [0, 1, 0] }""",
        Cube);
}
