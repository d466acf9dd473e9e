/*
 * Tests the radio emitters and receivers as plain objects, without scene components. They meet on
 * a channel name held in a reference, and each must have its name before Initialize, with SetUp
 * following for the receivers. What is heard goes to the shared trace.
 */
namespace CobaltMarten.Tests;

public sealed class RadioObjectTests : LogicTest
{
    [Fact]
    public void A_typed_receiver_hears_only_its_own_kind_and_a_list_emitter_sends_its_slots()
    {
        var typed = Listening(new RadioReceiverInt(), "int");
        var untyped = Listening(new RadioReceiver(), "any");
        typed.DataReceived += value => Trace.Add($"int {value}");
        untyped.DataReceived += value => Trace.Add(value is object?[] slots ? string.Join('|', slots) : $"any {value}");
        var emitter = new RadioEmitter { channel = VRef.Basic.String("c") };
        emitter.Initialize(Context, onlyEssentials: false);
        emitter.SetUp();

        // The static type of the payload decides who hears it. The boxed 3 reaches the untyped
        // receiver alone, the float reaches neither, and the int 4 reaches the typed one alone.
        emitter.Emit((object)3);
        emitter.Emit(2.5f);
        emitter.Emit(4);
        // The middle slot has a reference that yields no value. It is sent as null and keeps its
        // place, which Join shows as the gap in "1||s".
        var list = Ready(new IN_RadioEmitterList
        {
            emitter = emitter, datas = [VRef.Basic.Int(1), new FloatRef(new BasicLogicUnitRefType()), VRef.Basic.String("s")],
        });
        list.Evaluate(default(TimeSession));

        Assert.Equal("any 3 int 4 1||s", TakeTrace());
    }

    [Fact]
    public void A_trigger_listens_under_its_prefix_and_skips_units_that_are_gone()
    {
        var unit = Play(new SimpleLogicUnit(), new Scripted(name: "run", trace: Trace));
        unit.Stop();
        Trace.Clear();
        // The dead reference comes first, so the living unit runs only if the receiver carries on
        // past it.
        var receiver = new RadioReceiverLogicUnitTrigger
        {
            channelName = VRef.Basic.String("door"),
            logicUnits = [new LogicUnitRef(new WeakLogicUnitReferenceRefType { idRef = "gone" }), new LogicUnitRef(
                new WeakLogicUnitReferenceRefType { idRef = unit.Id })],
        };
        receiver.Initialize(Context, onlyEssentials: false);
        receiver.SetUp();
        var plain = new RadioEmitter { channel = VRef.Basic.String("door") };
        plain.Initialize(Context, onlyEssentials: false);

        // A plain emitter on the same name "door" must not start the unit; the trigger's own
        // emitter below does.
        plain.Emit((object?)null);
        Assert.DoesNotContain("run", Trace);
        var trigger = new RadioEmitterLogicUnitTrigger { channel = VRef.Basic.String("door") };
        trigger.Initialize(Context, onlyEssentials: false);
        trigger.Emit();
        Assert.Single(Trace, step => step == "run");
    }

    private T Listening<T>(T receiver, string name)
        where T : RadioReceiverBase
    {
        receiver.channelName = VRef.Basic.String("c");
        receiver.Initialize(Context.WithName(name), onlyEssentials: false);
        receiver.SetUp();
        return receiver;
    }
}
