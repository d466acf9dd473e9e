/*
 * Runs craft workflows on a table built from JSON and checks what comes out of them and in which
 * order. Table turns the strings from Workflow and LogicContainer into a template and spawns it,
 * Put lays the inputs in its slots, and TryCraft starts a workflow by name. A workflow with a
 * progress or a waiting logic unit then needs the host to step or advance before it delivers.
 * Outcomes are read from the slots, the reported errors and World.Notes, where the actions in the
 * JSON leave their words in the order they run.
 */
using CobaltMarten;
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class WorkflowTests : KitchenTest
{
    private const string Egg = """{ "$type": "EntityRecipeInput", "entityId": "egg", "required": true, "matchSetting": {} }""";
    private const string Cake = """{ "$type": "EntityRecipeOutput", "outputEntityId": "cake" }""";
    private const string OneSecond = """{ "$type": "IN_Wait", "duration": 1 }""";
    /// <summary>
    /// Points to a container component on the table itself, so a table with this progress has to be
    /// given a LogicContainer too.
    /// </summary>
    private const string Logic = """{ "$type": "LogicUnitCraftProgressConf", "logicContainer": ".:SimpleLogicContainer" }""";

    private static EntityCraftingProcessor Crafting => EntityCraftingProcessor.Instance;

    /// <summary>
    /// With customCancelActions off, a cancel runs the end actions instead, which is why the second
    /// row still shows end. The missing presented and done tell it apart from a success.
    /// </summary>
    [Theory]
    [InlineData(false, false, "start,end,presented,done")]
    [InlineData(false, true, "start,end")]
    [InlineData(true, false, "start,end,presented,done")]
    [InlineData(true, true, "start,cancelled")]
    public void A_craft_time_of_zero_ends_on_the_next_tick_with_the_actions_for_its_outcome(
        bool custom, bool cancel, string expected)
    {
        var table = Table(Workflow("make", $$"""
            { "$type": "CommonActionsCraftProgressConf", "customCancelActions": {{(custom ? "true" : "false")}},
              "actionsOnStart": [{{Note("start")}}], "actionsOnEnd": [{{Note("end")}}],
              "actionsOnCancelled": [{{Note("cancelled")}}] }
            """));
        Put("egg", table, 0);

        Crafting.TryCraft(table, "make");
        // The start actions run inside TryCraft, but even a craft time of zero waits for a tick to
        // end. That gap is what lets the cancel below still take effect.
        Assert.Equal(["start"], World.Notes);
        if (cancel)
            Crafting.TryCancel(table, "make");

        World.Host.Step(3);
        Assert.Equal(expected, string.Join(',', World.Notes));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The second attempt at slow is refused in both rows because its own progress is running. The
    /// shareAllProgress of slow decides about other, whose own setting stays false.
    /// </summary>
    [Theory]
    [InlineData("true", "slow")]
    [InlineData("false", "slow,other")]
    public void A_running_progress_blocks_itself_and_when_shared_every_other_workflow(string shared, string expected)
    {
        var table = Table($"{Workflow("slow", Timer("slow", shared))}, {Workflow("other", Timer("other", "false"))}");
        Put("egg", table, 0);

        foreach (var name in (string[])["slow", "slow", "other"])
            Crafting.TryCraft(table, name);

        Assert.Equal(expected, string.Join(',', World.Notes));

        static string Timer(string note, string shared) => $$"""
            { "$type": "CommonActionsCraftProgressConf", "shareAllProgress": {{shared}}, "actionsOnStart": [{{Note(note)}}] }
            """;
    }

    [Theory]
    [InlineData(false, "start,end,start")]
    [InlineData(true, "start,cancelled,start")]
    public void Starting_a_progress_again_cancels_its_running_task_as_a_cancel_would(bool custom, string expected)
    {
        var table = Table(Workflow("make", $$"""
            { "$type": "CommonActionsCraftProgressConf", "customCancelActions": {{(custom ? "true" : "false")}},
              "actionsOnStart": [{{Note("start")}}], "actionsOnEnd": [{{Note("end")}}],
              "actionsOnCancelled": [{{Note("cancelled")}}] }
            """));
        var (progress, controller) = ProgressOf(table);

        // Goes straight to the controller, since TryCraft refuses a workflow whose progress is
        // running. The second call ends the first task before it starts its own, so the cancel or
        // end note stands between the two starts.
        var first = controller.BeginProgress(progress, new CommonRecipeCraftResult { CraftTime = 2 });
        var second = controller.BeginProgress(progress, new CommonRecipeCraftResult { CraftTime = 2 });

        Assert.Equal(expected, string.Join(',', World.Notes));
        Assert.Equal(RunningTask.FinishReason.Cancelled, first.Outcome);
        Assert.True(controller.CheckIsRunning(progress));
        World.Host.Advance(2.1);
        Assert.Equal(RunningTask.FinishReason.Success, second.Outcome);
        Assert.False(controller.CheckIsRunning(progress));
        // With nothing left running, Cancel has nothing to do and says so with false.
        Assert.False(controller.Cancel(progress));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 5)]
    public void A_progress_lasts_the_craft_time_of_its_result_or_else_its_fallback(bool timed, double seconds)
    {
        var table = Table(Workflow("make", $$"""
            { "$type": "CommonActionsCraftProgressConf", "fallbackCraftTime": 5, "actionsOnEnd": [{{Note("end")}}] }
            """));
        var (progress, controller) = ProgressOf(table);

        // A plain object carries no craft time, so the fallback of 5 applies. The checks at 0.1
        // before and 0.1 after the expected end, such as 1.9 and 2.1, pin the duration down from
        // both sides.
        controller.BeginProgress(progress, timed ? new CommonRecipeCraftResult { CraftTime = 2 } : new object());
        World.Host.Advance(seconds - 0.1);
        Assert.Empty(World.Notes);
        World.Host.Advance(0.2);
        Assert.Equal(["end"], World.Notes);
    }

    [Fact]
    public void A_craft_that_its_own_end_actions_start_is_refused_since_the_progress_still_runs()
    {
        const string Again = """{ "$type": "TriggerCraftActionConf", "workflowName": "make" }""";
        var table = Table(Workflow("make", $$"""
            { "$type": "CommonActionsCraftProgressConf", "actionsOnStart": [{{Note("start")}}], "actionsOnEnd": [{{Again}}] }
            """));
        Put("egg", table, 0);

        Crafting.TryCraft(table, "make");
        World.Host.Step(5);

        // The single start is the proof of the refusal, as an accepted second craft would have
        // noted start again.
        Assert.Equal("start,presented,done", string.Join(',', World.Notes));
        Assert.Equal("cake||", Slots(table));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_table_that_goes_during_its_craft_leaves_no_output_behind()
    {
        var table = Table(Workflow("make", """{ "$type": "CommonActionsCraftProgressConf" }"""));
        Put("egg", table, 0);

        Crafting.TryCraft(table, "make");
        table.Destroy();
        World.Host.Step(5);

        // The egg goes together with the table that holds it, so an empty registry rules out both
        // a leftover input and a stray cake.
        Assert.Empty(SimWorldMan.EntityRegistry.Entities);
        Assert.Empty(World.Notes);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Two_workflows_share_the_controller_of_their_progress_and_each_cancels_alone()
    {
        static string Timed(string name) => $$"""
            { "$type": "CommonActionsCraftProgressConf", "customCancelActions": true,
              "actionsOnEnd": [{{Note(name + " ended")}}], "actionsOnCancelled": [{{Note(name + " cancelled")}}] }
            """;
        var table = Table($"{Workflow("slow", Timed("slow"))}, {Workflow("other", Timed("other"))}");
        Put("egg", table, 0);
        var workflows = table.Workflows()!;
        Assert.Same(workflows[0]!.Progress!.Controller, workflows[1]!.Progress!.Controller);

        // Both crafts can start from the one egg because an input stays in its slot while a
        // progress runs. Cancelling slow leaves the shared controller's other task alone, so
        // exactly one cake comes out.
        Crafting.TryCraft(table, "slow");
        Crafting.TryCraft(table, "other");
        Crafting.TryCancel(table, "slow");
        World.Host.Step(5);

        Assert.Equal("slow cancelled,other ended,presented,done", string.Join(',', World.Notes));
        Assert.Equal("cake||", Slots(table));
    }

    [Fact]
    public void A_workflow_whose_condition_fails_does_not_even_match_its_recipes()
    {
        // The condition wants one child in slot 1, but the egg lies in slot 0. The workflow is
        // given no coreLogic, so the attempt has to stop at the condition and cannot lean on
        // recipes.
        var table = Table("""
            { "$type": "CompositeRecipeCraftWorkflowConf", "name": "make",
              "condition": { "$type": "CheckSlotChildrenCount", "slotIndex": 1, "targetValue": 1 } }
            """);
        Put("egg", table, 0);

        Crafting.TryCraft(table, "make");
        // An attempt on the egg itself has to pass without an error as well.
        Crafting.TryCraft(World.Spawn("egg"), "make");

        Assert.Equal("egg||", Slots(table));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The column atOnce is read right after TryCraft and inTheEnd after 1.5 seconds. A unit
    /// without instructions succeeds within the call, so the egg is gone at once, though the cake
    /// appears only when time moves on. A unit that breaks, at its start or after a wait, leaves
    /// the egg where it was.
    /// </summary>
    [Theory]
    [InlineData(OneSecond, "egg||", "cake||")]
    [InlineData("", "||", "cake||")]
    [InlineData("""{ "$type": "IN_Wait", "duration": 1 }, { "$type": "BrokenInstruction" }""", "egg||", "egg||")]
    [InlineData("""{ "$type": "BrokenInstruction" }""", "egg||", "egg||")]
    public void A_logic_unit_presents_the_result_only_when_it_succeeds(string instructions, string atOnce, string inTheEnd)
    {
        var table = Table(Workflow("make", Logic), LogicContainer(instructions));
        Put("egg", table, 0);

        Crafting.TryCraft(table, "make");
        Assert.Equal(atOnce, Slots(table));
        World.Host.Advance(1.5);
        Assert.Equal(inTheEnd, Slots(table));
        // A failed unit has to end the craft too, or the workflow would count as running and
        // refuse later attempts.
        Assert.False(table.IsCrafting(table.Workflows()![0]));
    }

    [Fact]
    public void A_logic_unit_runs_again_for_a_craft_that_its_own_result_starts()
    {
        const string Again = """{ "$type": "TriggerCraftActionConf", "workflowName": "make" }""";
        var table = Table(Workflow("make", Logic, onPresent: Again), LogicContainer(OneSecond));
        Put("egg", table, 0);
        Put("egg", table, 0);

        // Two eggs feed two crafts of one second each. The first ends near 1 and starts the second
        // from its onPresent action, so at 1.5 one egg is left, and at 2.5 there are two cakes.
        // The unit must therefore be ready to run again by the time its result is presented.
        Crafting.TryCraft(table, "make");
        World.Host.Advance(1.5);
        Assert.Equal("egg+cake||", Slots(table));
        World.Host.Advance(1);
        Assert.Equal("cake+cake||", Slots(table));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_unit_of_another_copy_does_not_end_a_craft_although_it_has_the_same_id()
    {
        // The fixed id comes from the template, so the second table spawned from it below has a
        // unit that is also called oven.
        var early = Table(Workflow("make", Logic), LogicContainer(OneSecond, """ "id": "oven", "useRandomId": false """));
        var late = World.Spawn("table");
        foreach (var table in (SWEntity[])[early, late])
        {
            Put("egg", table, 0);
            Crafting.TryCraft(table, "make");
            // The early craft starts at 0 and the late one at 0.6. After the loop the clock shows
            // 1.2: the early unit ended at 1 and the late one has 0.4 to go, so an end signal
            // matched by id alone would give the late table its cake too soon.
            World.Host.Advance(0.6);
        }

        Assert.Equal(("cake||", "egg||"), (Slots(early), Slots(late)));
        World.Host.Advance(0.6);
        Assert.Equal("cake||", Slots(late));
    }

    [Fact]
    public void A_craft_logic_container_has_its_blackboard_ready_for_its_unit_and_takes_it_along_when_it_goes()
    {
        // Has to be registered before the wait below can take its duration from a blackboard
        // reference.
        VariablesConfig.RegisterBBRefSolver(new BlackboardGUIRefSolver());
        var table = Table(Workflow("make"), """
            { "$type": "CraftLogicUnitContainer",
              "blackboard": { "variables": [{ "name": "seconds", "variable": { "$type": "FloatRef", "value": 2 } }] },
              "logicUnit": { "instructions": [
                { "$type": "IN_Wait", "duration": { "blackboard": ".:CraftLogicUnitContainer", "variable": "seconds" } }
              ] } }
            """);
        var container = table.GetComponent<CraftLogicUnitContainer>()!;
        // The board's id is kept here so that the master can still be asked for it once the
        // container is gone.
        var (unit, boardId) = (container.LogicUnit, container.Blackboard!.Id);

        // Run directly and not through a craft. The unit is still waiting at 1.8 and done at 2.2,
        // which shows that the duration of 2 came from the blackboard.
        unit.Run();
        World.Host.Advance(1.8);
        Assert.Equal(LogicUnitState.Running, unit.State);
        World.Host.Advance(0.4);
        Assert.Equal(LogicUnitState.Ready, unit.State);

        Assert.NotNull(BlackboardMaster.Get(boardId));
        table.Destroy();
        World.Host.Step();
        Assert.Null(BlackboardMaster.Get(boardId));
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_input_that_its_slot_would_not_let_go_is_consumed_for_good()
    {
        // An Or over no conditions does not hold, so the slot refuses to let its child go.
        // Consuming the egg has to get past that refusal, and the restart shows that the egg is
        // gone from the saved data too.
        var table = Table(Workflow("make"), slotFields: """ "dettachCondition": { "$type": "Or", "conditions": [] } """);
        Put("egg", table, 0);

        Crafting.TryCraft(table, "make");
        World.Host.Step(3);
        Restart();

        Assert.Equal("cake||", Slots(World.Single("table")));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_synchronised_output_in_a_slot_that_leaves_positions_alone_is_saved_where_its_input_was()
    {
        var table = Table(Workflow("make", sync: "true"), slotFields: """ "resetTransformOnPlaced": "Dont" """);
        // The position is set after the egg is in its slot. With resetTransformOnPlaced at Dont
        // the slot will not correct the cake's position, so the cake has to take it over from the
        // egg.
        Put("egg", table, 0).Transform.position = new Vector3(4, 5, 6);

        Crafting.TryCraft(table, "make");
        World.Host.Step(3);
        Restart();

        Assert.Equal("cake||", Slots(World.Single("table")));
        Assert.Equal(new Vector3(4, 5, 6), World.Single("cake").Transform.position);
    }

    /// <summary>
    /// Recipe entries use the slot of their own index unless mapped: egg 0 goes to slot 2, milk 1
    /// stays at slot 1, cake 0 at slot 0 and juice 1 goes to slot 2. With 3 milk the recipe takes 2
    /// and leaves 1, the egg becomes a cake and the glass gets 4 juice. With 1 milk the second
    /// input fails, so the egg stays as well.
    /// </summary>
    [Theory]
    [InlineData(3, "cake|cup|cup", 1, 4)]
    [InlineData(1, "|cup|egg+cup", 1, 0)]
    public void A_mixed_recipe_with_mapped_slots_moves_entities_and_matters_or_nothing(
        int milk, string slots, int milkLeft, int juice)
    {
        var table = Table(Workflow(
            "make",
            inputs: $$"""{{Egg}}, { "$type": "MatterRecipeInput", "required": true, "matterId": "milk", "dumpAmount": 2 }""",
            outputs: $$"""{{Cake}}, { "$type": "MatterRecipeOutput", "matterId": "juice", "fillAmount": 4 }""",
            options: """
                "inputSlotMappings": [{ "recipeSlotIndex": 0, "entitySlotIndex": 2 }],
                "outputSlotMappings": [{ "recipeSlotIndex": 1, "entitySlotIndex": 2 }]
                """));
        Put("egg", table, 2);
        var (jug, glass) = (Put("cup", table, 1), Put("cup", table, 2));
        Matters(jug).TryFill(0, "milk", milk, fullAmountFill: true);

        Crafting.TryCraft(table, "make");
        World.Host.Step(3);

        Assert.Equal((slots, milkLeft, juice), (Slots(table), Content(jug).Amount, Content(glass).Amount));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The glass holds at most 5. With fullAmountFill the recipe fills it to the brim whatever the
    /// amount, so 1 still gives 5. Without it the amount is added and cut at the brim: 0 + 4 gives
    /// 4, and 3 + 4 gives 5.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0, 5)]
    [InlineData(true, 1, 2, 5)]
    [InlineData(false, 4, 0, 4)]
    [InlineData(false, 4, 3, 5)]
    public void A_matter_output_fills_what_its_container_has_room_for_when_it_allows_that(
        bool fillUp, int amount, int juice, int juiceAfter)
    {
        var table = Table(Workflow(
            "make",
            outputs: $$"""
                { "$type": "MatterRecipeOutput", "matterId": "juice", "fillAmount": {{amount}},
                  "fullAmountFill": {{(fillUp ? "true" : "false")}} }
                """));
        Put("egg", table, 0);
        var glass = Put("cup", table, 0);
        // On this call the flag does not top the glass up: a start of 0 has to stay 0 for the
        // third row to end at 4.
        Matters(glass).TryFill(0, "juice", juice, fullAmountFill: true);

        Crafting.TryCraft(table, "make");

        // Read without a step, because with no progress the egg is consumed and the juice filled
        // within TryCraft.
        Assert.Equal(("cup||", ("juice", juiceAfter)), (Slots(table), Content(glass)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_synchronised_output_takes_the_place_of_its_input_and_one_without_an_input_its_own_slot()
    {
        const string Tool = """{ "$type": "EntityRecipeInput", "entityId": "flour", "keepItem": true, "matchSetting": {} }""";
        // Cake 0 belongs to the egg, which is mapped to slot 2, so it lands there and not in slot
        // 0. Cake 1 is paired with the flour, which is kept and frees no place, so it falls back
        // to slot 1, its own index.
        var table = Table(Workflow(
            "make",
            inputs: $"{Egg}, {Tool}",
            outputs: $"{Cake}, {Cake}",
            options: """ "inputSlotMappings": [{ "recipeSlotIndex": 0, "entitySlotIndex": 2 }] """,
            sync: "true"));
        Put("egg", table, 2);
        Put("flour", table, 1);

        Crafting.TryCraft(table, "make");
        World.Host.Step(5);
        Restart();

        // The order of two children within a slot is not part of the check, so both orders are
        // brought to one form.
        Assert.Equal("|cake+flour|cake", Slots(World.Single("table")).Replace("flour+cake", "cake+flour"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_synchronised_output_of_an_input_that_left_its_slot_is_saved_where_that_was()
    {
        var table = Table(Workflow("make", """{ "$type": "CommonActionsCraftProgressConf" }""", sync: "true"));
        var egg = Put("egg", table, 0);
        Crafting.TryCraft(table, "make");
        // Taking the egg out does not cancel this craft. The cake can no longer inherit a slot
        // from it and takes the egg's position in the world.
        egg.RemoveFromParent();
        egg.Transform.position = new Vector3(4, 5, 6);

        World.Host.Step(5);
        Restart();

        Assert.Equal(new Vector3(4, 5, 6), World.Single("cake").Transform.position);
    }

    [Fact]
    public void An_entry_mapped_past_the_last_slot_and_an_unknown_workflow_are_reported()
    {
        // The table has slots 0 to 2, so index 3 is one past the end. The mapping is checked
        // before anything is consumed, which is why the egg is still there afterwards.
        var table = Table(Workflow("make", options: """ "outputSlotMappings": [{ "entitySlotIndex": 3 }] """));
        Put("egg", table, 0);

        Crafting.TryCraft(table, "make");
        // Workflow names are case-sensitive, so this one is unknown. The errors are compared in
        // the order of these two calls.
        Crafting.TryCraft(table, "Make");

        Assert.Equal("egg||", Slots(table));
        Assert.Collection(
            Errors,
            error => Assert.Contains("提供的outputSlot数量不足", error),
            error => Assert.Contains("找不到名为\"Make\"的craft workflow", error));
    }

    /// <summary>
    /// Looks at the first workflow only, and that one must have been given a progress.
    /// </summary>
    private static (ICraftProgressConf Progress, CraftProgressControllerBase Controller) ProgressOf(SWEntity table)
    {
        var progress = table.Workflows()![0]!.Progress!;
        return (progress, Assert.IsAssignableFrom<CraftProgressControllerBase>(progress.Controller));
    }

    /// <summary>
    /// playOnEnable is off so that the unit waits for a craft to run it. An empty unitFields leaves
    /// a trailing comma in the JSON, which the reader has to accept; the same goes for onPresent in
    /// Workflow.
    /// </summary>
    private static string LogicContainer(string instructions, string unitFields = "") => $$"""
        { "$type": "SimpleLogicContainer", "playOnEnable": false,
          "logicUnit": { "instructions": [{{instructions}}], {{unitFields}} } }
        """;

    /// <summary>
    /// The defaults turn one egg into one cake without a progress. Arguments are pasted in as raw
    /// JSON, so options must be a list of fields without braces. A delivered result notes presented
    /// first, and then done from the entity presenter.
    /// </summary>
    private static string Workflow(
        string name,
        string progress = "null",
        string inputs = Egg,
        string outputs = Cake,
        string options = "",
        string sync = "false",
        string onPresent = "") => $$"""
        { "$type": "CompositeRecipeCraftWorkflowConf", "name": "{{name}}", "progress": {{progress}},
          "coreLogic": { "options": { {{options}} }, "recipeGroup": { "$type": "CompositeRecipeGroupAssetRef", "asset": {
            "recipes": [{ "inputEntires": [{{inputs}}], "outputEntries": [{{outputs}}] }] } } },
          "resultPresentConf": { "actionsOnPresent": [{{Note("presented")}}, {{onPresent}}], "presentConfs": [
            { "$type": "GeneralEntityCraftResultPresenterConf", "syncInputParent": {{sync}},
              "onPresentResult": [{{Note("done")}}] },
            { "$type": "GeneralMatterCraftResultPresenterConf" }
          ] } }
        """;

    /// <summary>
    /// Builds a table with three slots, each placed at the child node A, B or C; slotFields goes
    /// into all three. It registers the template under one fixed name, so a test calls it once and
    /// gets further copies with World.Spawn, as the test with two ovens does.
    /// </summary>
    private SWEntity Table(string workflows, string components = "", string slotFields = "")
    {
        string[] places = ["A", "B", "C"];
        var slots = places.Select(place =>
            $$"""{ "ioConf": { "$type": "BasicSlotIOConf", "transform": "./{{place}}", {{slotFields}} } }""");
        World.AddTemplate(
            "table",
            $$"""
            {{Saved}}, "sections": [
              { "$type": "SlotGroupConf", "slots": [{{string.Join(',', slots)}}] },
              { "$type": "EntityCraftingConf", "workflows": [{{workflows}}] }
            ]
            """,
            components: components,
            children: string.Join(',', places.Select(place => $$"""{ "name": "{{place}}" }""")));
        return World.Spawn("table");
    }
}

/// <summary>An instruction that puts its logic unit into the error state.</summary>
public sealed class BrokenInstruction : Instruction
{
    public override EvalResult Evaluate(TimeSession time) => throw new InvalidOperationException("broken");

    /// <summary>
    /// Evaluate throws without calling this method, so it is the exception and not this result that
    /// breaks the unit.
    /// </summary>
    protected override EvalResult OnEvaluate(TimeSession time) => EvalResult.Failed;
}
