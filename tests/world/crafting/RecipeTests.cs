/*
 * Checks how entity, matter and composite recipes match the items in their slots and what results
 * they give. Most tests splice JSON fragments into an asset, spawn entities in the test world,
 * call GetResult and compare the outcome as a short text or by its records. A null result means
 * that the recipe does not match, while an empty text means a match without records. The asset
 * types at the end are named by $type in that JSON, and their field names are its keys.
 */
using System.Collections;
using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class RecipeTests : KitchenTest
{
    /// <summary>
    /// Bare JSON members without braces, so that a case can append more members before they are
    /// spliced into an entry.
    /// </summary>
    private const string Egg = """ "entityId": "egg", "matchSetting": {} """;
    private const string Milk = """ "matterId": "milk", "required": true """;
    private const string FirstContainer = """ "matchSetting": { "matchMethod": "ByIndex" } """;

    /// <summary>
    /// Slot 1 holds an egg in each case, yet "flour" in slot 0 finds it only with
    /// exactSlotIndexMatch off. In "flour egg egg" the first fit is item 1, counted from zero.
    /// </summary>
    [Theory]
    [InlineData(Egg, "flour egg egg", "slot 0, item 1")]
    [InlineData(Egg, "flour", "")]
    [InlineData($"""{Egg}, "required": true""", "flour", null)]
    [InlineData($"""{Egg}, "required": true, "successOnEmpty": true""", "", "")]
    [InlineData($"""{Egg}, "failOnMany": true""", "egg egg", null)]
    [InlineData($"""{Egg}, "required": true, "exactSlotIndexMatch": false""", "flour", "slot 1, item 0")]
    [InlineData(""" "entityId": "egg", "required": true """, "egg", null)]
    [InlineData(""" "entityId": "egg", "required": true, "matchSetting": { "variantPolicy": "Except" } """, "egg", null)]
    public void An_entity_input_takes_the_first_fit_in_both_forms_of_the_match(string input, string firstSlot, string? expected)
    {
        var recipe = Book($$""" "entities": { "inputEntries": [{ {{input}} }] } """).entities;
        // Dropping empty entries makes "" an empty slot; without it, Split would give one empty id
        // to spawn.
        List<SWEntity>[] slots =
        [
            [.. firstSlot.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(id => World.Spawn(id))],
            [World.Spawn("egg")],
        ];
        var pot = World.Spawn("pot");

        // The typed and the untyped overload get the same slots and must agree. Each result is
        // turned into text before the next match runs, so the check does not depend on how long
        // records last.
        Assert.Equal(expected, Describe(recipe.GetResult(pot, new ReadOnlySpan<IReadOnlyList<SWEntity>>([.. slots]), new())));
        Assert.Equal(expected, Describe(((ICommonRecipe)recipe).GetResult(pot, new ReadOnlySpan<IList>([.. slots]), new())));

        // Instance ids differ from run to run, so a record is described by its place in the slot.
        // An item that is not in that slot would show as -1.
        string? Describe(ICommonRecipeCraftResult? result) => result is null ? null : string.Concat(
            from EntityRecipe.InputInfo record in result.InputInfo
            let position = slots[record.slotIndex].FindIndex(item => item.InstanceId == record.instanceId)
            select $"slot {record.slotIndex}, item {position}");
    }

    /// <summary>
    /// The provider knows only a brown cake. A blue egg therefore gives no output, unless
    /// forceSpawn makes it fall back to the plain variant.
    /// </summary>
    [Theory]
    [InlineData("brown", "false", "brown")]
    [InlineData("blue", "false", null)]
    [InlineData("blue", "true", "plain")]
    public void An_output_takes_the_variant_of_its_input_when_it_has_that_variant(string variant, string force, string? expected)
    {
        // The force value is text because a C# bool would print as True, which is not valid JSON.
        var recipe = Book($$"""
            "entities": {
              "inputEntries": [{ "entityId": "egg", "matchSetting": { "variantPolicy": "Ignore" } }],
              "outputEntries": [
                { "outputEntityId": "cake", "matchInputVariantId": true, "outputVariantId": "plain", "forceSpawn": {{force}} }
              ]
            }
            """).entities;
        // The egg must be loaded before the provider is replaced below, since the new one lists
        // nothing but the cake.
        var egg = SimWorldMan.EntityProvider!.LoadEntity("egg", null)!;
        egg.SetIdentity("egg", variant);
        egg.TryInitialize(default);
        SimWorldMan.SetInstance(World.AddAsset<SimpleEntityProvider>(
            "cakes", """{ "$type": "SimpleEntityProvider", "entities": [{ "entityId": "cake", "variantId": "brown" }] }"""));

        Assert.Equal(expected, recipe.GetResult(egg, [(IReadOnlyList<SWEntity>)[egg]], new())?.outputInfo.Single().variantId);
    }

    /// <summary>
    /// Cup 1 holds 3 of milk, so dumping 3 works and 4 does not, unless fullAmountDump is set; the
    /// record then still says 4. Juice goes into cup 0, the empty one.
    /// </summary>
    [Theory]
    [InlineData($$""" "inputEntries": [{ {{Milk}}, "dumpAmount": 3 }] """, "dump 3 from 1")]
    [InlineData($$""" "inputEntries": [{ {{Milk}}, "dumpAmount": 4 }] """, null)]
    [InlineData($$""" "inputEntries": [{ {{Milk}}, "dumpAmount": 4, "fullAmountDump": true }] """, "dump 4 from 1")]
    [InlineData($$""" "inputEntries": [{ {{Milk}}, "successOnContainerEmpty": true }] """, "")]
    [InlineData($$""" "inputEntries": [{ "matterId": "milk", {{FirstContainer}} }] """, null)]
    [InlineData(""" "outputEntries": [{ "matterId": "juice", "fillAmount": 2 }] """, "fill 2 into 0")]
    [InlineData(""" "outputEntries": [{ "matterId": "juice", "fillAmount": 2, "fullAmountFill": true }] """, "fill 5 into 0")]
    [InlineData(""" "outputEntries": [{ "matterId": "sand", "fillAmount": 1 }] """, null)]
    public void A_matter_recipe_picks_among_an_empty_cup_and_one_with_three_of_milk(string entries, string? expected)
    {
        var recipe = Book($$""" "matters": { {{entries}} } """).matters;
        List<SWEntity> cups = [World.Spawn("cup"), World.Spawn("cup")];
        Matters(cups[1]).TryFill(0, "milk", 3, fullAmountFill: true);
        // The default entry in front has no cup, and the recipe has to pass over it. It also moves
        // each cup up by one, so cups[1] is at index 2 of the slot; the expected texts count by
        // cups.
        IReadOnlyList<MatterRecipeCraftInfo> slot =
            [default, .. cups.Select(cup => new MatterRecipeCraftInfo(cup, Matters(cup)))];

        var result = recipe.GetResult(cups[0], [slot], new());

        Assert.Equal(expected, result is null ? null : string.Concat([
            .. result.inputInfo.Select(input => $"dump {input.dumpAmount} from {Cup(input.instanceId)}"),
            .. result.outputInfo.Select(output => $"fill {output.fillAmount} into {Cup(output.instanceId)}")]));

        int Cup(uint id) => cups.FindIndex(cup => cup.InstanceId == id);
    }

    [Fact]
    public void The_result_of_a_composite_recipe_outlasts_the_next_match()
    {
        var recipe = World.AddAsset<CompositeRecipeGroupAsset>("group", $$"""
            { "$type": "CompositeRecipeGroupAsset",
              "recipes": [{ "craftTime": 4, "inputEntires": [{ "$type": "EntityRecipeInput", {{Egg}} }] }] }
            """).Recipes.Single();
        var egg = World.Spawn("egg");

        // Both matches run before either result is checked. If they shared their records, the
        // second match, with its empty slot, would wipe out the egg in the first.
        var first = recipe.GetResult(egg, [(IReadOnlyList<SWEntity>)[egg]], new())!;
        var second = recipe.GetResult(egg, [(IReadOnlyList<SWEntity>)[]], new())!;

        Assert.Single(first.InputInfo.Cast<object>());
        Assert.Empty(second.InputInfo);
        Assert.Equal(4, first.CraftTime);
    }

    [Fact]
    public void A_group_reference_stands_for_an_asset_with_recipes_of_its_own_kind_only()
    {
        // The book must exist before the shelf, which refers to it by name in both of its fields.
        Book($$""" "entities": { "inputEntries": [{ {{Egg}} }] } """);
        var shelf = World.AddAsset<RecipeShelf>("shelf", """
            { "$type": "RecipeShelf", "entities": { "asset": "book.asset.json" }, "matters": { "asset": "book.asset.json" } }
            """);
        ICommonRecipeGroup<EntityRecipeCraftResult, SWEntity> untyped = shelf.entities;

        Assert.Equal("book", shelf.entities.Name);
        Assert.Equal("egg", shelf.entities.Recipes.Single().InputEntires.Single().entityId);
        Assert.Same(shelf.entities.Recipes.Single(), untyped.Recipes.Single());
        // RecipeBook implements only the entity group interface, so the matter reference to the
        // same asset finds no group, and reading its recipes throws an error that names the
        // missing interface.
        Assert.Null(shelf.matters.Proxy);
        Assert.Contains(nameof(IMatterRecipeGroup), Assert.Throws<NullReferenceException>(() => shelf.matters.Recipes).Message);
    }

    [Fact]
    public void The_records_of_the_last_match_end_with_the_world()
    {
        ICommonRecipe recipe = Book($$""" "entities": { "inputEntries": [{ {{Egg}} }] } """).entities;
        var egg = World.Spawn("egg");
        var borrowed = recipe.GetResult(egg, [new List<SWEntity> { egg }], new())!.InputInfo;
        // Without this check, the last assertion would also pass for a match that never had
        // records.
        Assert.NotEmpty(borrowed);

        Restart();

        Assert.Empty(borrowed);
    }

    /// <summary>
    /// The name is fixed because the shelf refers to book.asset.json.
    /// </summary>
    private RecipeBook Book(string members) => World.AddAsset<RecipeBook>("book", $$"""{ "$type": "RecipeBook", {{members}} }""");
}

/// <summary>Typed recipes in packed form, as a sub-app would hold them.</summary>
public sealed class RecipeBook : ConfigAsset, IEntityRecipeGroup, IAfterLoad, IBeforeStore
{
    [Packed] public EntityRecipe entities = new();
    [Packed] public MatterRecipe matters = new();

    [Authored]
    private SelfSerializeContext? _serializeCtx;

    /// <summary>
    /// Only the entity recipe is offered as a group; the matter recipe is reached through its
    /// field.
    /// </summary>
    public IEnumerable<EntityRecipe> Recipes => [entities];

    /// <summary>
    /// Storing and loading go through the same context field, so a change to one hook needs its
    /// counterpart in the other.
    /// </summary>
    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad() => PackedFields.Load(this, ref _serializeCtx);
}

/// <summary>Refers to groups of typed recipes, as a sub-app's asset would.</summary>
public sealed class RecipeShelf : ConfigAsset
{
    public EntityRecipeGroupAssetRef entities = new();
    public MatterRecipeGroupAssetRef matters = new();
}
