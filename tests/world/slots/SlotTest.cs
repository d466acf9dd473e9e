using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>A world with the saved one-metre cubes "apple" and "stone", and ways to build a holder and drop them on it.</summary>
public abstract class SlotTest : IDisposable
{
    protected const string Cube = """{ "$type": "BoxCollider" }""";
    protected const string OnlyApples = """{ "rules": [{ "$type": "FilterByEntityIds", "toInclude": ["apple"] }] }""";
    protected const string Always = """{ "$type": "FixedCondition", "holds": true }""";
    protected const string Never = """{ "$type": "FixedCondition", "holds": false }""";

    protected SlotTest()
    {
        World.AddTemplate("apple", Saved, components: Cube);
        World.AddTemplate("stone", Saved, components: Cube);
    }

    protected TestWorld World { get; } = new();

    protected SWEntity Holder => World.Single("holder");

    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static void AssertAt(Vector3 expected, SWEntity entity) => Assert.True(
        Vector3.Distance(expected, entity.Transform.position) < 1e-3f, $"{entity.Transform.position} is not {expected}");

    /// <summary>Loads the stage and spawns "holder" at the origin.</summary>
    protected void SpawnHolder(string slots, string children = "", string components = "", string sections = "")
    {
        var conf = $$"""{{Saved}}, "sections": [{ "$type": "SlotGroupConf", "slots": [{{slots}}] }, {{sections}}]""";
        World.AddTemplate("holder", conf, components: components, children: children);
        World.LoadStage();
        World.Spawn("holder");
    }

    protected SWEntity SpawnAside(string id) => World.Spawn(id, new Vector3(50, 0, 0));

    protected SWEntity?[] Held(int slotIndex = 0)
    {
        var conf = Holder.GetSlotData(slotIndex)!.ioConf!;
        return [.. ((SlotIOControllerBase)conf.Controller!).GetEntities(conf)];
    }

    /// <summary>A ray straight down, with its hit on a collider of the holder.</summary>
    protected (Ray Ray, RaycastHit Hit) Aim(float x = 0, float z = 0)
    {
        var ray = new Ray(new Vector3(x, 10, z), Vector3.Down);
        return (ray, Physics.RaycastAll(ray).First(hit => hit.Collider.GetSWEntity() == Holder));
    }

    /// <summary>Offers the child to the holder from above, without waiting for it to arrive.</summary>
    protected bool Offer(SWEntity child, float x = 0, float z = 0)
    {
        var (ray, hit) = Aim(x, z);
        return child.SetParent(Holder, ray, hit).Result;
    }

    /// <summary>Spawns an entity, drops it on the holder and lets it arrive.</summary>
    protected SWEntity Drop(string id, float x = 0, float z = 0)
    {
        var child = SpawnAside(id);
        Assert.True(Offer(child, x, z));
        LetArrive();
        return child;
    }

    protected void LetArrive() => World.Host.Advance(0.25f);

    /// <summary>The same entity after a restart.</summary>
    protected SWEntity Again(SWEntity before) => World.Find(before.InstanceId)!;

    protected void Restart()
    {
        World.Restart();
        World.LoadStage();
    }
}
