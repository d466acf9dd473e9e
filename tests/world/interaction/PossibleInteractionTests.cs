/*
 * Checks which interactions a door offers to another entity, when their display is visible, and
 * which entities a selector finds. The constructor registers the processors and adds the child,
 * cat and door templates before a test loads the room through Begin. Listing and trying go through
 * the door's controller, visibility through the controller or the display processor, and selection
 * through its own processor. Actions that run leave notes, which show what really happened.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class PossibleInteractionTests : InteractionTest
{
    public PossibleInteractionTests()
    {
        SimWorldMan.RegisterProcessor<InteractorsProcessor>();
        SimWorldMan.RegisterProcessor<InteractorSelectProcessor>();
        SimWorldMan.RegisterProcessor<InteractionsDisplayProcessor>();
        // The child is a player with the fixed id 5 and the cat has a dynamic id, which is what
        // the selectors tell apart.
        Add("child", """{ "$type": "InteractorStore", "isPlayer": true, "id": 5 }""");
        Add("cat", """{ "$type": "InteractorStore", "useDynamicId": true }""");
        // The bare FixedCondition does not hold, so the first "open" and "paint" are refused. The
        // second "open" and "knock" have no condition.
        Add("door", $$"""
            { "$type": "PossibleInteractionsGroupConf",
              "interactions": [
                { "name": "open", "selfCondition": { "$type": "FixedCondition" }, "actions": [{{Note("opened")}}] },
                { "name": "paint", "interactorCondition": { "$type": "FixedCondition" }, "actions": [{{Note("painted")}}] },
                { "name": "open", "actions": [{{Note("forced")}}] },
                { "name": "knock", "actions": [{{Note("knocked")}}] }],
              "display": { "$type": "RangeInteractionDisplay", "radius": 2,
                "onActions": [{{Note("on")}}], "offActions": [{{Note("off")}}],
                "selector": { "$type": "AdvanceInteractorSelector", "playerOnly": true, "selectMode": "Any" } } }
            """);
    }

    [Fact]
    public void Only_interactions_whose_conditions_hold_are_listed_and_only_the_first_of_a_name_is_tried()
    {
        var door = Begin("door").GetController<PossibleInteractionsController>()!;
        var cat = World.Spawn("cat");
        var names = new string?[4];

        // The method fills the buffer and returns the count, here 2. The "open" in the list comes
        // from the third entry, as the first one's condition fails.
        Assert.Equal(["open", "knock"], names[..door.GetPossibleInteractions(cat, names)]);

        // Trying "open" stops at the first entry of that name, so "forced" does not run although
        // the name is listed. "paint" fails its condition, and "kick" matches nothing and is
        // ignored.
        Array.ForEach(["open", "paint", "kick", "knock"], name => door.ActivateAction(cat, name));
        Assert.Equal(["knocked"], World.Notes);
    }

    [Fact]
    public void A_range_display_changes_once_as_a_selected_interactor_comes_and_goes()
    {
        var door = Begin("door").GetController<PossibleInteractionsController>()!;
        // The cat stands within the radius the whole time but is no player, so it must not switch
        // the display on.
        World.Spawn("cat", Start);
        var child = World.Spawn("child");

        // The radius of 2 includes its edge: 2 is visible and 2.001 is not.
        foreach (var (distance, visible) in ((float, bool)[])[(5, false), (2, true), (1, true), (2.001f, false)])
        {
            child.Transform.position = Start + Vector3.Right * distance;
            Host.Step(2);
            Assert.Equal(visible, door.CheckVisibility());
        }

        // Four positions give two notes, since starting out of range is no change and moving from
        // 2 to 1 is none either.
        Assert.Equal(["on", "off"], World.Notes);
    }

    [Fact]
    public void An_entity_is_visible_by_its_display_and_one_without_interactions_or_life_is_not()
    {
        Add("sign", """{ "$type": "PossibleInteractionsGroupConf", "display": { "$type": "AlwaysOnInteractionDisplay" } }""");
        var door = Begin("door");
        var (sign, cat) = (World.Spawn("sign"), World.Spawn("cat"));
        var displays = InteractionsDisplayProcessor.Instance;
        var range = displays.GetPUIndex(door.GetSection<PossibleInteractionsGroupConf>()!.display);

        // The door has no player in range, and the sign has a display but no interactions. Index 0
        // reports the cat visible although it has neither.
        Assert.Equal(
            (false, false, false, true, false),
            (displays.CheckVisibility(door), displays.CheckVisibility(sign), displays.CheckVisibility(cat),
                displays.CheckVisibilityFast(0, cat), displays.CheckVisibilityFast(range, door)));
        // For an entity without a display the unit is null and the index -1; a unit that was found
        // would give 0 here and fail the check.
        Assert.Equal(-1, displays.GetProcessUnit(cat, out var index) is null ? index : 0);

        cat.Destroy(false);
        Host.Step();
        Assert.False(displays.CheckVisibilityFast(0, cat));
        Assert.NotEqual(0, range);
        // Keeps the text before the first colon, without the prefix, and compares the messages in
        // the order in which they were logged.
        Assert.Equal(
            ["不支持的IInteractionDisplay", "无效的 IInteractionDisplay", "无效的 entity"],
            Host.Failures.Select(failure => failure.Message.Split(':')[0].Replace("[SimWorld] ", "")));
        Host.ClearLog();
    }

    [Theory]
    [InlineData(AdvanceInteractorSelector.SelectMode.Any, "child cat")]
    [InlineData(AdvanceInteractorSelector.SelectMode.SpecifyId, "child")]
    [InlineData(AdvanceInteractorSelector.SelectMode.AnyNonDynamic, "child")]
    [InlineData(AdvanceInteractorSelector.SelectMode.AnyDynamic, "cat")]
    public void Interactors_are_selected_by_their_ids(AdvanceInteractorSelector.SelectMode mode, string expected)
    {
        Begin("door");
        World.Spawn("cat");
        World.Spawn("child");
        List<SWEntity> found = [];

        // The order of the result is not that of spawning: the cat is spawned first, yet Any gives
        // "child cat".
        InteractorSelectProcessor.Instance.FindAll(new AdvanceInteractorSelector { selectMode = mode, specifyId = 5 }, found);

        Assert.Equal(expected, string.Join(' ', found.Select(entity => entity.EntityId)));
    }
}
