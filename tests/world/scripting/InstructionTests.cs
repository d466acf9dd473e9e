/*
 * Runs one instruction at a time in a logic container on a spawned toy and compares the events
 * heard from the toy. Then it restarts the world and looks the toy up by its id, to see whether
 * its save outlived the instruction.
 */
using CobaltMarten;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class InstructionTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A signal needs a path to the entity itself, while destroying also takes another component of
    /// its node; the child Lid has no entity, so nothing happens. With alsoWipeData false the toy
    /// is destroyed but comes back after the restart.
    /// </summary>
    [Theory]
    [InlineData("IN_EmitSignal", """ "entity": ".:SWEntity", "eventName": "Tap" """, "Tap", true)]
    [InlineData("IN_EmitSignal", """ "entity": ".:SWEntity", "eventName": " " """, "", true)]
    [InlineData("IN_EmitSignal", """ "entity": ".:BoxCollider", "eventName": "Tap" """, "", true)]
    [InlineData("IN_SwitchState", """ "entity": ".:SWEntity", "targetState": "Disabled" """, "StateTransition", true)]
    [InlineData("IN_DestroySWEntity", """ "target": "." """, "OnDestroy", false)]
    [InlineData("IN_DestroySWEntity", """ "target": ".:BoxCollider", "alsoWipeData": false """, "OnDestroy", true)]
    [InlineData("IN_DestroySWEntity", """ "target": "./Lid" """, "", true)]
    public void An_instruction_acts_on_an_entity_and_on_nothing_else(
        string instruction, string members, string events, bool stillSaved)
    {
        _world.AddTemplate(
            "toy",
            TestWorld.Saved,
            components: $$"""
                { "$type": "BoxCollider" },
                { "$type": "StackLogicContainer", "playOnEnable": false,
                  "source": { "core": { "clips": [{ "instruction": { "$type": "{{instruction}}", {{members}} } }] } } }
                """,
            children: """{ "name": "Lid" }""");
        _world.LoadStage();
        var toy = _world.Spawn("toy");
        // The container has playOnEnable off, so the instruction waits for Run and its events
        // cannot slip by before this listener.
        var heard = TestWorld.Hear(toy);

        toy.GetComponent<StackLogicContainer>()!.Run();
        _world.Host.Step(2);
        Assert.Equal(events, string.Join(' ', heard));

        _world.Restart();
        _world.LoadStage();
        Assert.Equal(stillSaved, _world.Find(toy.InstanceId) is not null);
    }
}
