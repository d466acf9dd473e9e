/*
 * Sets up a world for crafting and quest tests from the JSON examples in the guide, so that a
 * broken example fails the tests. The constructor adds the templates, then Open registers the
 * processors and the matter provider, and only then is the stage loaded. Restart repeats the last
 * two steps on the saved data.
 */
using System.Text.RegularExpressions;
using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>A world with crafting and quests, and with the content that the guide to them shows.</summary>
public abstract class KitchenTest : IDisposable
{
    private static readonly string Guide = ReadGuide();

    protected KitchenTest()
    {
        // Example returns an empty string for a name the guide lacks, and a block ends at the
        // first backtick.
        World.AddTemplateFile("pot", Example("pot.template.json"));
        World.AddTemplateFile("cup", Example("cup.template.json"));
        foreach (var food in (string[])["egg", "flour", "cake"])
            World.AddTemplate(food, TestWorld.Saved);

        Open();
        World.LoadStage();
    }

    protected TestWorld World { get; } = new();

    /// <summary>
    /// The query is lazy, so each enumeration sees the failures up to that moment.
    /// </summary>
    protected IEnumerable<string> Errors => World.Host.Failures.Select(failure => failure.ToString());

    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The block of the guide that begins with that comment.</summary>
    protected static string Example(string name) => Regex.Match(Guide, $"// {name}\n([^`]+)").Groups[1].Value;

    protected static EntityMattersController Matters(SWEntity entity) => entity.GetController<EntityMattersController>()!;

    protected static (string? Id, int Amount) Content(SWEntity entity, int container = 0) =>
        (Matters(entity).GetInfo(container).matterId, Matters(entity).GetInfo(container).amount);

    /// <summary>The entity ids in each slot, as "a+b||c".</summary>
    protected static string Slots(SWEntity holder) => string.Join('|', SlotGroupConf.Of(holder).Select(slot =>
    {
        List<SWEntity> occupants = [];
        slot.TryCollectOccupants(occupants);
        return string.Join('+', occupants.Select(occupant => occupant.EntityId));
    }));

    protected SWEntity Put(string id, SWEntity holder, int slot)
    {
        // Spawned well away from the origin, then put straight into the slot without a ray.
        var entity = World.Spawn(id, new Vector3(9, 9, 9));
        Assert.True(entity.DirectlySetParent(holder, slot));
        return entity;
    }

    protected void Restart()
    {
        World.Restart();
        // The world was torn down, so the processors and provider must be set again before the
        // stage restores its entities.
        Open();
        World.ReloadStage();
    }

    private static string ReadGuide()
    {
        // The name must match the embedded resource exactly, otherwise the stream is null.
        using var reader = new StreamReader(typeof(KitchenTest).Assembly.GetManifestResourceStream("crafting.md")!);
        return reader.ReadToEnd();
    }

    private void Open()
    {
        SimWorldMan.RegisterProcessor<EntityCraftingProcessor>();
        SimWorldMan.RegisterProcessor<QuestTriggerProcessor>();
        SimWorldMan.RegisterProcessor<CentralQuestProcessor>();
        SimWorldMan.SetInstance(World.AddAsset<SimpleMatterProvider>("matters", Example("matters.asset.json")));
    }
}
