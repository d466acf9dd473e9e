using Lumwick.Platform;
using Lumwick.Platform.UI;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class RandomPlayTests : InteractionTest
{
    private const int Fingers = 3;
    private const int Rounds = 10;
    private const int ReportsPerRound = 600;

    private const string Slot = """
        { "$type": "SlotGroupConf", "slots": [
          { "ioConf": { "$type": "BasicSlotIOConf", "transform": "./Top", "maxChildCount": 1 } }] }
        """;

    private const string Pile = """
        { "$type": "SlotGroupConf", "slots": [
          { "ioConf": { "$type": "StackingSlotIOConf", "transform": "./Top", "maxChildCount": 3 } }] }
        """;

    private const string Volume = """
        { "$type": "SlotGroupConf", "slots": [
          { "ioConf": { "$type": "OnVolumeEnterIOConf", "triggerCollider": "./Inside", "maxChildCount": 2 } }] }
        """;

    private static readonly string[] Kinds = ["toy", "block", "tray", "ghost", "rack", "bowl"];

    private static SWEntity[] All => [.. SimWorldMan.EntityRegistry.Entities.Values.OrderBy(entity => entity.Node.InstanceId)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void No_entity_is_lost_doubled_its_own_ancestor_or_left_untouchable(int seed)
    {
        const string Beside = """{ "name": "Top", "position": [0.7, 0.3, 0] }""";
        Add("toy", """{ "$type": "EntityTouchConf", "touchMode": "MoveOnly", "moveConf": { "$type": "EntityDragConf" } }""");
        Add("block", $"{Movable()}, {LifeLike}", Body);
        Add("tray", $"{Movable()}, {Slot}", children: Beside);
        Add("rack", $"{Movable()}, {Pile}", children: Beside);
        Add("bowl", $"{Movable()}, {Volume}", children: """
            { "name": "Inside", "position": [0, 0.5, 0], "scale": 2.5, "components": [{ "$type": "BoxCollider", "isTrigger": true }] }
            """);
        Add(
            "ghost",
            $$"""{{Movable(kind: "PhantomDragConf")}}, {{Slot}}, { "$type": "Entity3DPhantomConf", "template": "./Look" }""",
            children: $$"""{{Beside}}, { "name": "Look" }""");
        LoadRoom();
        AddSafetyNet();
        var count = Kinds.Length * 3;
        for (var i = 0; i < count; i++)
            World.Spawn(Kinds[i % Kinds.Length], new Vector3(i % 4 * 2 - 4, 0.5f, i / 4 * 2 - 3));

        var random = new Random(seed);
        var heard = Hear();
        for (var round = 0; round < Rounds; round++)
        {
            Play(random);
            Assert.Equal(count, All.Length);
            Assert.All(All, AssertSound);
        }

        Assert.True(heard.Count(name => name == EntityEvents.OnAttach) > Rounds, "Hardly any drop went into a slot.");
        var before = Describe();
        Restart();
        Assert.Equal(before, Describe());
    }

    private static string[] Describe() =>
        [.. All.Select(entity => $"{entity.InstanceId} in {entity.GetParentId()} {StateOf(entity)}").Order()];

    /// <summary>What a volume holds stays where it stands, in the state that it had: one taken from a slot is "Parented".</summary>
    private static void AssertSound(SWEntity entity)
    {
        var parent = entity.GetParent();
        var inVolume = parent?.GetSlotData(0)?.ioConf is OnVolumeEnterIOConf;
        Assert.False(parent?.IsWithin(entity) == true, "It is its own ancestor.");
        Assert.Equal(inVolume ? null : parent, entity.Node.Parent?.GetComponentAbove<SWEntity>());
        if (!inVolume)
            Assert.Equal(parent is null ? EntityStates.Settle : EntityStates.Parented, StateOf(entity));

        Assert.Equal(entity.GetRaycastableLayer(), entity.Node.Layer);
    }

    /// <summary>
    /// Catches the bodies that slide off the floor, out of the reach of the casts that look for a place to drop.
    /// </summary>
    private static void AddSafetyNet()
    {
        var net = new SceneNode("Net").AddComponent<BoxCollider>();
        (net.Center, net.Size) = (new Vector3(0, -30, 0), new Vector3(500, 10, 500));
    }

    private void Play(Random random)
    {
        var isDown = new bool[Fingers];
        for (var report = 0; report < ReportsPerRound; report++)
        {
            var finger = random.Next(Fingers);
            var wasDown = isDown[finger];
            isDown[finger] = !wasDown || random.Next(2) == 0;
            if (!wasDown)
                InputFeed.TouchDown(finger, Aim(random));
            else if (isDown[finger])
                InputFeed.TouchMove(finger, Aim(random));
            else
                InputFeed.TouchUp(finger);

            Deliver();
            Host.Step(random.Next(4));
        }

        for (var finger = 0; finger < Fingers; finger++)
            Lift(finger);

        Host.Advance(6);
    }

    /// <summary>Mostly at an entity, and now and then anywhere.</summary>
    private static Vector2 Aim(Random random)
    {
        var spread = new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f);
        var point = OnScreen(random.Next(4) == 0 ? spread * 11 : All[random.Next(All.Length)].Transform.position + spread * 0.8f);
        return new Vector2(Scalar.Clamp(point.x, 0, Screen.Width - 1), Scalar.Clamp(point.y, 0, Screen.Height - 1));
    }
}
