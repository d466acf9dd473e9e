/*
 * Checks how a state machine and a conditional unit decide what runs next. LoadMachine builds
 * states a, b and c; leaving a marks a- and then waits a second, which gives a test time to act
 * during a transition. The marks show the order in which exits and entries ran.
 */
using CobaltMarten.CSM;

namespace CobaltMarten.Tests;

public sealed class DecisionTests : ActorTest
{
    /// <summary>
    /// The request arrives while a is still waiting in its exit towards b. Weak lets b be entered
    /// first and then runs the exit of a again before c, Strong starts that exit anew, and Force
    /// goes straight to c. Case is ignored: cold finds the name Cold and B the id b.
    /// </summary>
    [Theory]
    [InlineData(ConditionInfo.Method.Weak, "b+ a- c+")]
    [InlineData(ConditionInfo.Method.Strong, "a- c+")]
    [InlineData(ConditionInfo.Method.Force, "c+")]
    public void A_request_treats_the_transition_under_way_by_its_method(ConditionInfo.Method method, string marks)
    {
        var machine = LoadMachine("");
        machine.SetNextStateById("B");
        Host.Step(2);
        Assert.Equal(("a-", "Awake", true), (TakeMarks(), machine.CurrentState, machine.IsTransitioning));

        machine.SetNextState("cold", method);
        Host.Advance(3);
        Assert.Equal((marks, "c", false), (TakeMarks(), machine.CurrentStateId, machine.IsTransitioning));
    }

    [Fact]
    public void A_condition_leads_only_out_of_the_current_state()
    {
        var condition = $$"""{ "$type": "BoolCheckCondition", "value": {{Flag}} }""";
        var machine = LoadMachine(
            $$"""{ "fromStateId": "c", "toStateId": "a", "transitionMethod": "Force", "condition": {{condition}} }""");
        Board.Set("flag", true);

        machine.SetNextStateById("b");
        Host.Advance(2);
        // The flag is true, but the condition starts from c, so b stays.
        Assert.Equal("b", machine.CurrentStateId);

        machine.SetNextStateById("c");
        Host.Step(2);
        // Entering c lets the condition lead on to a. The log has one entry, for that move, and
        // none for the two requested ones.
        Assert.Equal(("a", 0), (machine.CurrentStateId, machine.TransitionLogs.Single()));

        machine.SetNextState("nowhere");
        Host.Step();
        Assert.Contains("无法找到名为: nowhere的状态", Host.Failures.Single().Message);
    }

    [Fact]
    public void A_conditional_unit_waits_for_its_condition_and_cancels_the_other_action()
    {
        var container = Load<ConditionalRunLogicContainer>($$"""
            { "$type": "ConditionalRunLogicContainer", "logicUnit": {
              "condition": { "$type": "RunInstrCondition", "instruction": {{Wait(0.25f)}} },
              "inverseResult": {{Flag}}, "cancelOther": true,
              "actionOnSuccess": { "$type": "RunInstrAction",
                "instruction": { "$type": "IN_MotionFloat", "duration": 9, "to": 9, "result": {{X}} } },
              "actionOnFailure": { "$type": "RunInstrAction", "instruction": {{Mark("no")}} } } }
            """);
        Host.Advance(0.2);
        Assert.Equal(0, XValue);

        // The condition takes 0.25 s, so x is still 0 at 0.2 s and moving by 0.7 s. The flag then
        // inverts the second run: the failure action marks no, and cancelOther stops the
        // nine-second motion, which leaves x at a value above 0.
        Host.Advance(0.5);
        Board.Set("flag", true);
        container.Run();
        Host.Advance(0.5);
        var stoppedAt = XValue;
        Host.Advance(1);
        Assert.Equal(("no", stoppedAt, true), (TakeMarks(), XValue, stoppedAt > 0));
    }

    private CrudeStateMachineLU LoadMachine(string conditions)
    {
        var machine = Load<CrudeStateMachine>($$"""
            { "$type": "CrudeStateMachine", "stateMachine": { "defaultStateId": "a", "conditions": [{{conditions}}], "states": [
              { "id": "a", "name": "Awake", "onExit": [{{Mark("a-")}}, {{Wait(1)}}] },
              { "id": "b", "name": "Busy", "onEnter": [{{Mark("b+")}}] },
              { "id": "c", "name": "Cold", "onEnter": [{{Mark("c+")}}] } ] } }
            """);
        Host.Step();
        return machine.StateMacheLU;
    }
}
