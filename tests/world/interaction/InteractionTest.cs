using Lumwick.Platform;
using Lumwick.Platform.UI;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>
/// A room seen from above, with a floor at height 0 and a table of height 1, and fingers that aim at world points.
/// </summary>
public abstract class InteractionTest : IDisposable
{
    protected const string Cube = """{ "$type": "BoxCollider" }""";
    protected const string Body =
        """{ "$type": "BoxCollider" }, { "$type": "RigidBody", "isKinematic": true, "freezeRotation": true }""";
    protected const string LifeLike = """{ "$type": "LifeLikeRigidbodyConf" }""";
    protected const string OneSlot = """
        { "$type": "SlotGroupConf", "slots": [{ "ioConf": { "$type": "BasicSlotIOConf", "transform": "./Top" } }] }
        """;

    protected const string Top = """{ "name": "Top", "position": [0, 1, 0] }""";

    protected static readonly Vector3 TableTop = new(4, 1, 3);
    protected static readonly Vector3 BeyondTheFloor = new(-7, 0, 0);
    protected static readonly Vector3 Start = new(0, 0.5f, 0);

    private const string Room = """
        { "name": "Events", "components": [{ "$type": "EventSystem" }, { "$type": "SimWorldInputModule" }] },
        { "name": "Eye", "tag": "MainCamera", "position": [0, 10, 0], "rotation": [90, 0, 0],
          "components": [{ "$type": "Camera" }, { "$type": "SimWorldRaycaster" }] },
        { "name": "Floor", "components": [{ "$type": "BoxCollider", "center": [0, -0.5, 0], "size": [12, 1, 10] }] },
        { "name": "Table", "position": [4, 0.5, 3], "components": [{ "$type": "BoxCollider", "size": [2, 1, 2] }] }
        """;

    protected TestWorld World { get; } = new();

    protected HeadlessHost Host => World.Host;

    protected static Camera Eye => Camera.Main!;

    /// <summary>A test that expects a failure clears the log.</summary>
    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
        Assert.Empty(Host.Failures);
    }

    /// <summary>A touch section that moves the entity once the finger has passed the threshold.</summary>
    protected static string Movable(string fields = "", string kind = "EntityDragConf") =>
        $$"""{ "$type": "EntityTouchConf", "touchMode": "TapAndMove", "moveConf": { "$type": "{{kind}}", {{fields}} } }""";

    protected static string? StateOf(SWEntity entity) => entity.EntityData?.CurrentState;

    protected static Vector2 OnScreen(Vector3 point) => (Vector2)Eye.WorldToScreenPoint(point);

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, but got {actual}.");

    /// <summary>The entity stands there, settled, and a finger would find it.</summary>
    protected static void AssertRests(Vector3 expected, SWEntity entity)
    {
        AssertNear(expected, entity.Transform.position);
        Assert.Equal(EntityStates.Settle, StateOf(entity));
        Assert.Equal(entity.GetRaycastableLayer(), entity.Node.Layer);
    }

    /// <summary>Adds a saved template, by default a cube of one metre.</summary>
    protected void Add(string id, string sections, string components = Cube, string children = "", string conf = "") =>
        World.AddTemplate(id, $"""{Saved}, "sections": [{sections}], {conf}""", components: components, children: children);

    protected void LoadRoom(string stageFields = "")
    {
        SimWorldMan.RegisterProcessor<EntityDropProcessorV1>();
        SimWorldMan.RegisterProcessor<DefaultDragHoverDetectionProcessor>();
        World.LoadStage(nodes: Room, fields: stageFields);
    }

    /// <summary>Loads the room and spawns one entity at <see cref="Start"/>.</summary>
    protected SWEntity Begin(string id)
    {
        LoadRoom();
        return World.Spawn(id, Start);
    }

    protected void Restart()
    {
        World.Restart();
        LoadRoom();
    }

    protected void Press(Vector3 point, int finger = 0)
    {
        InputFeed.TouchDown(finger, OnScreen(point));
        Deliver();
    }

    protected void Move(Vector3 point, int finger = 0)
    {
        InputFeed.TouchMove(finger, OnScreen(point));
        Deliver();
    }

    protected void Lift(int finger = 0)
    {
        InputFeed.TouchUp(finger);
        Deliver();
    }

    /// <summary>Presses, moves, and waits for the entity to catch up.</summary>
    protected void Carry(Vector3 from, Vector3 to, int finger = 0)
    {
        Press(from, finger);
        Move(to, finger);
        Host.Step(20);
    }

    /// <summary>A whole drag, up to the end of the glide that follows it.</summary>
    protected void Drag(Vector3 from, Vector3 to)
    {
        Carry(from, to);
        Lift();
        LetGlide();
    }

    protected void LetGlide() => Host.Advance(0.25);

    protected void LetSettle() => Host.Advance(3);

    protected void Deliver()
    {
        do
            Host.Step();
        while (InputFeed.HasPending);
    }
}
