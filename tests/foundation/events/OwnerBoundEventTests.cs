/*
 * Checks listener order, ownership and changes made during a dispatch, for delegates and for
 * listener objects. AssertCalls compares the calls noted since its last use. The cases in
 * ObjectsJoiningDuringADispatch are written against Probe: the theory picks a case by name, wraps
 * either a plain SimpleEvent or one with an int argument, runs the case and expects the same
 * string from both. Targets are the listener objects; they note their name and then run Then,
 * through which a test changes the event in mid-dispatch.
 */
using Lumwick.Zorv.Tests;

namespace Verdalis.Tests;

public class OwnerBoundEventTests : HostedTest
{
    private readonly SimpleEvent _event = new();
    private readonly SimpleDestroyable _owner = new();

    [Fact]
    public void Ownerless_listeners_run_first_and_owned_ones_end_with_their_owner()
    {
        _event.AddListener(_owner, Note("owned"));
        _event.AddListener(new SimpleDestroyable(), Note("other"));
        _event.AddListener(() => throw new InvalidOperationException());
        _event.AddListener(Note("free"));

        // "free" was added last but has no owner, so it runs before the owned listeners; the
        // throwing listener ahead of it does not stop the rest.
        _event.Trigger();
        AssertCalls("free owned other");
        _owner.Dispose();
        _event.Trigger();
        AssertCalls("free other");
    }

    [Fact]
    public void Requests_made_during_a_dispatch_are_applied_once_after_it()
    {
        var shared = Note("shared");
        _event.AddListener(Change);
        _event.AddListener(shared);
        _event.AddListener(shared);
        _event.AddListener(_owner, shared);

        // Only three calls are noted, so the nested Trigger adds none and the removals wait.
        // Afterwards one of the three shared registrations is left, followed by the added
        // listener, in each of the next two dispatches.
        _event.Trigger();
        AssertCalls("shared shared shared");
        _event.Trigger();
        _event.Trigger();
        AssertCalls("shared added shared added");

        void Change()
        {
            _event.Trigger();
            _event.RemoveListener(Change);
            _event.RemoveListener(shared);
            _event.AddListener(Note("added"));
        }
    }

    [Fact]
    public void Removing_all_ends_the_dispatch_and_drops_its_additions()
    {
        // The addition asked for before RemoveAllListeners is dropped with the rest, and the owned
        // listener, still due in this dispatch, is not reached.
        _event.AddListener(() => _event.AddListener(Note("added")));
        _event.AddListener(_event.RemoveAllListeners);
        _event.AddListener(_owner, Note("owned"));

        _event.Trigger();
        _event.Trigger();

        AssertCalls("");
    }

    [Fact]
    public void A_lone_listener_behaves_as_one_of_many()
    {
        var lone = Note("lone");
        _event.AddListener(lone);
        _event.AddListener(_owner, Note("owned"));
        _event.Trigger();
        // Note returns a new delegate each time, so this one matches nothing and the registered
        // listener stays.
        _event.RemoveListener(Note("lone"));
        _event.Trigger();
        AssertCalls("lone owned lone owned");

        _event.RemoveListener(lone);
        _event.Trigger();
        // Being ownerless, RemoveAllListeners runs before the owned listener and ends that
        // dispatch without a call. The final "lone lone" comes from registering the same delegate
        // twice.
        _event.AddListener(_event.RemoveAllListeners);
        _event.Trigger();
        _event.AddListener(lone);
        _event.AddListener(lone);
        _event.Trigger();
        AssertCalls("owned lone lone");
    }

    [Fact]
    public void A_listener_object_takes_its_turn_among_the_delegates_and_leaves_as_they_do()
    {
        var first = new Target("first", Calls);
        var second = new Target("second", Calls);
        _event.AddListener(first);
        _event.Trigger();
        _event.AddListener(Note("free"));
        _event.AddListener(second);
        _event.Trigger();
        _event.RemoveListener(first);
        _event.Trigger();
        AssertCalls("first first free second free second");

        // Inside a dispatch the lone object may leave at once; what else is asked there waits for the dispatch to end.
        var alone = new SimpleEvent();
        var leaving = new Target("leaving", Calls);
        // The second target is added and removed within one dispatch and so is not called; the
        // first takes the place of the leaving object and answers the next two triggers.
        leaving.Then = () =>
        {
            alone.RemoveListener(leaving);
            alone.AddListener(second);
            alone.RemoveListener(second);
            alone.AddListener(first);
        };
        alone.AddListener(leaving);
        alone.Trigger();
        alone.Trigger();
        alone.Trigger();
        AssertCalls("leaving first first");
    }

    [Fact]
    public void A_destroy_listener_object_ends_with_its_owner_as_a_listener_of_the_event_would()
    {
        var first = new Target("first", Calls);
        var failing = new Target("failing", Calls) { Then = () => throw new InvalidOperationException("end") };
        var owner = new SimpleDestroyable();
        var other = new SimpleDestroyable();
        ((IDestroyable)owner).AddDestroyListener(first);
        owner.OnDestroy!.AddListener(Note("later"));
        ((IDestroyable)other).AddDestroyListener(first);
        ((IDestroyable)other).RemoveDestroyListener(first);
        ((IDestroyable)other).AddDestroyListener(failing);

        // The first target was added to both objects but removed from the other one, so it is
        // noted once. The failing target notes its name before it throws, and its exception is
        // logged without keeping OnDestroy alive.
        owner.Dispose();
        other.Dispose();

        AssertCalls("first later failing");
        Assert.Equal("InvalidOperationException: end", Assert.Single(Host.Failures).Message);
        Assert.True(owner.OnDestroy is null && other.OnDestroy is null);
    }

    // Each case is run on an event without arguments and on one with an argument; a dispatch notes "|" before its calls.
    private static readonly Dictionary<string, (Action<Probe> Run, string Calls)> ObjectsJoiningDuringADispatch = new()
    {
        ["beside owned listeners only"] = (probe =>
        {
            var joined = false;
            probe.AddOwned("owned", () =>
            {
                // The flag limits the case to one registration; without it each dispatch would add
                // Late again. Late joins after the first dispatch and, being ownerless, then runs
                // ahead of "owned".
                if (!joined)
                    probe.Add(probe.Late);

                joined = true;
            });
            probe.Trigger();
            probe.Trigger();
            probe.Remove(probe.Late);
            probe.Trigger();
        }, "| owned | late owned | owned"),
        ["in the place of a lone object that left"] = (probe =>
        {
            probe.HandOver(probe.Late);
            probe.Trigger();
            probe.Trigger();
            probe.Remove(probe.Late);
            probe.Trigger();
        }, "| first | late |"),
        ["twice, leaving once for each registration"] = (probe =>
        {
            // Two registrations of one object give two calls, and each Remove takes away one: two
            // calls, then one, then none.
            probe.HandOver(probe.Late, probe.Late);
            probe.Trigger();
            probe.Trigger();
            probe.Remove(probe.Late);
            probe.Trigger();
            probe.Remove(probe.Late);
            probe.Trigger();
        }, "| first | late late | late |"),
        ["before a delegate added after it"] = (probe =>
        {
            probe.HandOver(probe.Late);
            // HandOver assigns Then, so this has to be appended after it; the order of the two
            // handlers also registers Late before "free".
            probe.First.Then += () => probe.AddFree("free");
            probe.Trigger();
            probe.Trigger();
            probe.Remove(probe.Late);
            probe.Trigger();
        }, "| first | late free | free"),
        ["leaving from its own call"] = (probe =>
        {
            probe.HandOver(probe.Late);
            // Late is removed during the second dispatch, after noting its call, so the third is
            // empty.
            probe.Late.Then = () => probe.Remove(probe.Late);
            probe.Trigger();
            probe.Trigger();
            probe.Trigger();
        }, "| first | late |"),
        ["leaving in the dispatch it joined in"] = (probe =>
        {
            probe.HandOver(probe.Late);
            // Runs after HandOver's handler in the same call, so Late is added and then removed
            // before a dispatch could reach it.
            probe.First.Then += () => probe.Remove(probe.Late);
            probe.Trigger();
            probe.Trigger();
        }, "| first |"),
    };

    public static TheoryData<string, bool> JoiningCases
    {
        get
        {
            var cases = new TheoryData<string, bool>();
            // Each case name is paired with both event forms, so six cases give twelve runs.
            foreach (var name in ObjectsJoiningDuringADispatch.Keys)
            {
                cases.Add(name, false);
                cases.Add(name, true);
            }

            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(JoiningCases))]
    public void A_listener_object_that_joins_during_a_dispatch_waits_for_the_next_and_leaves_when_asked(string name, bool typed)
    {
        var (run, calls) = ObjectsJoiningDuringADispatch[name];
        Probe probe = typed ? new TypedProbe(Calls, _owner) : new UntypedProbe(Calls, _owner);

        run(probe);

        AssertCalls(calls);
        Assert.Empty(Host.Failures);
    }

    private sealed class Target(string name, List<string> calls) : ISimpleEventListener, ISimpleEventListener<int>
    {
        public Action? Then { get; set; }

        public void OnEvent() => Note(name);

        /// <summary>
        /// The expected argument leaves the bare name, so both event forms can share one expected
        /// string; another value would show in the call, as in "late(3)", and fail the comparison.
        /// </summary>
        public void OnEvent(int value) => Note(value == TypedProbe.Argument ? name : $"{name}({value})");

        private void Note(string call)
        {
            // The name is noted before Then runs, so a call still counts when Then throws or
            // removes the target.
            calls.Add(call);
            Then?.Invoke();
        }
    }

    /// <summary>One of the two event forms, seen through the calls the cases make.</summary>
    private abstract class Probe(List<string> calls, IDestroyable owner)
    {
        public Target First { get; } = new("first", calls);

        public Target Late { get; } = new("late", calls);

        protected List<string> Calls => calls;

        protected IDestroyable Owner => owner;

        /// <summary>Registers <see cref="First"/> alone, to leave in its first call and add the given objects.</summary>
        public void HandOver(params Target[] joining)
        {
            First.Then = () =>
            {
                // The removal comes before the additions, so the newcomers join when the lone
                // object has already asked to leave. It also keeps this handler from running in a
                // later dispatch and adding them again.
                Remove(First);
                foreach (var target in joining)
                    Add(target);
            };
            Add(First);
        }

        public void Trigger()
        {
            // Noted outside the event, so a dispatch without listeners still shows as a bare "|".
            calls.Add("|");
            Dispatch();
        }

        public abstract void Add(Target target);

        public abstract void Remove(Target target);

        public abstract void AddFree(string name);

        public abstract void AddOwned(string name, Action then);

        protected abstract void Dispatch();
    }

    private sealed class UntypedProbe(List<string> calls, IDestroyable owner) : Probe(calls, owner)
    {
        private readonly SimpleEvent _event = new();

        /// <summary>
        /// Target implements both listener interfaces; the cast picks the one without an argument,
        /// so OnEvent() is called.
        /// </summary>
        public override void Add(Target target) => _event.AddListener((ISimpleEventListener)target);

        public override void Remove(Target target) => _event.RemoveListener((ISimpleEventListener)target);

        public override void AddFree(string name) => _event.AddListener(() => Calls.Add(name));

        public override void AddOwned(string name, Action then) => _event.AddListener(Owner, () =>
        {
            Calls.Add(name);
            then();
        });

        protected override void Dispatch() => _event.Trigger();
    }

    private sealed class TypedProbe(List<string> calls, IDestroyable owner) : Probe(calls, owner)
    {
        /// <summary>
        /// Differs from the default of int, so an argument lost on the way would be noted as
        /// "first(0)".
        /// </summary>
        public const int Argument = 7;

        private readonly SimpleEvent<int> _event = new();

        public override void Add(Target target) => _event.AddListener((ISimpleEventListener<int>)target);

        public override void Remove(Target target) => _event.RemoveListener((ISimpleEventListener<int>)target);

        public override void AddFree(string name) => _event.AddListener(_ => Calls.Add(name));

        public override void AddOwned(string name, Action then) => _event.AddListener(Owner, _ =>
        {
            Calls.Add(name);
            then();
        });

        protected override void Dispatch() => _event.Trigger(Argument);
    }
}
