/*
 * Checks how the static SignalBus matches patterns to topics, in what order it calls listeners,
 * how long they last, and what happens to changes made during a delivery. Most tests subscribe
 * through Listen, whose callback writes a name to _heard, then call Hear, which clears that list,
 * emits the topic and joins what was heard. The random tests check the bus against a second
 * implementation, either the recursive Matches or the slot lists of TreeModel. The bus and the
 * lists are shared by all samples of a run, so samples use one thread and leave the tree empty for
 * the next.
 */
using System.Runtime.CompilerServices;
using CsCheck;
using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten.Tests;

public sealed class SignalBusTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host, the owner and the
    /// list start fresh, and Dispose ends the host after each case.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly SimpleDestroyable _owner = new();
    private readonly List<string> _heard = [];

    /// <summary>
    /// Each row must be refused by Probe and by Emit alike. The length is checked before blanks are
    /// trimmed: 512 letters pass in Topics_at_the_limits_are_delivered, but the same letters and
    /// one blank, 513 characters, do not. Eighteen segments are one too many. The last two rows put
    /// a wildcard inside a segment and a "#" before the end.
    /// </summary>
    public static TheoryData<string?, Type> BadTopics => new()
    {
        { null, typeof(ArgumentNullException) },
        { "  ", typeof(ArgumentNullException) },
        { " / ", typeof(IndexOutOfRangeException) },
        { "//", typeof(ArgumentException) },
        { new string('a', 512) + " ", typeof(IndexOutOfRangeException) },
        { string.Join('/', Enumerable.Repeat('a', 18)), typeof(IndexOutOfRangeException) },
        { "a/b+", typeof(ArgumentException) },
        { "a/#/b", typeof(ArgumentException) },
    };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Order comes from the tree and not from the subscriptions. In the second row "a/#" creates
    /// "a" as the first child of the root, so the whole matches below "a" precede "+/b"; "#" is met
    /// one level above "a/#" and so leads the rest matches. The fourth row shows that letter case
    /// counts, and the last two that "#" needs at least one segment of its own: "a/b/#" misses
    /// "a/b", and "a/#" misses "a".
    /// </summary>
    [Theory]
    [InlineData("a/b a/+ +/b # a/#", "a/b", "a/b a/+ +/b # a/#")]
    [InlineData("a/# # +/b a/+ a/b", "a/b", "a/+ a/b +/b # a/#")]
    [InlineData("+/b a/+ a/b", "a/b", "+/b a/+ a/b")]
    [InlineData("a/# a/b/# A/b a a/b/c", "a/b", "a/#")]
    [InlineData("a/# +/+ +", "a", "+")]
    public void Whole_matches_come_in_tree_order_and_then_the_rest_matches(string patterns, string topic, string order)
    {
        foreach (var pattern in patterns.Split(' '))
            Listen(pattern);

        Assert.Equal(order, Hear(topic));
    }

    /// <summary>
    /// The root's children are x, + and y in places 0, 1 and 2. The owner's end frees 0 and then 2,
    /// so "a" takes place 2, behind "+", and "b" takes place 0, before it. Freeing in subscription
    /// order, y and then x, would swap the two and change both answers.
    /// </summary>
    [Fact]
    public void A_new_node_takes_the_place_that_was_freed_last()
    {
        var leaving = new SimpleDestroyable();
        Listen("x");
        Listen("+");
        Listen("y", leaving);
        Listen("x", leaving);
        SignalBus.UnProbe("x", _owner);

        // The owner's nodes go in tree order, x and then y, whatever the order of its subscriptions.
        leaving.Dispose();
        Listen("a");
        Listen("b");

        Assert.Equal(("+ a", "b +"), (Hear("a"), Hear("b")));
    }

    [Fact]
    public void Any_pattern_hears_exactly_the_topics_that_it_matches_and_leaves_nothing_behind()
    {
        var topics = Gen.OneOf("a", "b").Array[1, 3];
        // A "#" can only come last, since Probe refuses a pattern such as "a/#/b".
        var patterns = Gen.Select(
            Gen.OneOf("a", "b", "+").Array[0, 3], Gen.OneOf("a", "+", "#"), (start, end) => start.Append(end).ToArray());
        Gen.Select(patterns.Array[1, 8], topics).Sample(
            (subscribed, topic) =>
            {
                foreach (var pattern in subscribed)
                    Listen(string.Join('/', pattern));

                // A pattern drawn twice is expected twice, because each subscription has its own
                // listener. Both sides are sorted before they are compared, as this test leaves
                // the order to the ones that use TreeModel.
                var expected = subscribed.Where(pattern => Matches(pattern, topic)).Select(pattern => string.Join('/', pattern));
                Hear(string.Join('/', topic));
                Assert.Equal(expected.Order(), _heard.Order());
                SignalBus.UnProbe(_owner);
                Assert.True(SignalBus.Tree.IsEmpty);
            },
            threads: 1);

        // Walks pattern and topic together, one segment at a time. "#" needs at least one segment
        // left, so ["a", "#"] matches ["a", "b"] but not ["a"]; without "#" both must run out at
        // the same time.
        static bool Matches(string[] pattern, string[] topic) => (pattern, topic) switch
        {
            (["#"], [_, ..]) or ([], []) => true,
            ([var wanted, .. var rest], [var segment, .. var tail]) => (wanted == "+" || wanted == segment) && Matches(rest, tail),
            _ => false,
        };
    }

    [Fact]
    public void Deliveries_follow_the_tree_order_as_nodes_come_and_go()
    {
        var segment = Gen.OneOf("a", "b", "c", "+");
        var pattern = Gen.Select(
            segment.Array[0, 2], Gen.OneOf("a", "b", "+", "#"), (start, end) => string.Join('/', start.Append(end)));
        var topic = Gen.OneOf("a", "b", "c").Array[1, 3].Select(segments => string.Join('/', segments));
        CheckDeliveriesInTreeOrder(pattern, topic);
    }

    [Fact]
    public void Deliveries_follow_the_tree_order_as_patterns_share_and_leave_long_runs_of_segments()
    {
        // Patterns beside one another under one segment, as those of many entities under an event's name.
        var segment = Gen.OneOf("a", "ab", "+");
        // Patterns have two to six segments. "a" and "ab" begin alike, so a comparison that
        // stopped at the shared letter would show up as a wrong delivery.
        var pattern = Gen.Select(
            segment.Array[0, 4], Gen.OneOf("a", "+", "#"), (start, end) => string.Join('/', start.Prepend("e").Append(end)));
        var topic = Gen.OneOf("a", "ab").Array[0, 5].Select(segments => string.Join('/', segments.Prepend("e")));
        CheckDeliveriesInTreeOrder(pattern, topic);
    }

    /// <summary>
    /// Subscribes, unsubscribes, dismisses owners and emits at random, and compares each delivery with a plain tree.
    /// </summary>
    private void CheckDeliveriesInTreeOrder(Gen<string> pattern, Gen<string> topic)
    {
        // Step kinds: 's' subscribes for _owner, 'g' for the guest, 'u' drops one subscription,
        // 'd' ends the guest and 'e' emits. Every step is applied to the bus and to the model, and
        // each 'e' compares the exact sequence of ids.
        var step = Gen.OneOf(
            Gen.Select(Gen.OneOf('s', 'g'), pattern, (kind, text) => (Kind: kind, Text: text)),
            Gen.Int[0, 9].Select(index => (Kind: 'u', Text: $"{index}")),
            Gen.Const((Kind: 'd', Text: "")),
            topic.Select(text => (Kind: 'e', Text: text)));

        // One tree for all samples, as the root keeps the places that its children left.
        var model = new TreeModel();
        var heard = new List<int>();
        // Ids run on through all samples, so a listener left over from an earlier sample could not
        // pass for a new one.
        var ids = 0;
        step.Array[1, 40].Sample(
            steps =>
            {
                var guest = new SimpleDestroyable();
                var subscriptions = new List<(string Pattern, Action Callback, int Id, bool ByGuest)>();
                foreach (var (kind, text) in steps)
                {
                    if (kind is 's' or 'g')
                    {
                        // Declared inside the loop, so that each callback captures its own id and
                        // is a distinct delegate. UnProbe can then tell two subscriptions to the
                        // same pattern apart.
                        var id = ids++;
                        Action callback = () => heard.Add(id);
                        SignalBus.Probe(text, kind == 'g' ? guest : _owner, callback);
                        model.Add(text, id);
                        subscriptions.Add((text, callback, id, kind == 'g'));
                    }
                    else if (kind == 'u' && subscriptions.Count > 0)
                    {
                        // The drawn digit is wrapped to the current count: 7 with three
                        // subscriptions picks index 1. With no subscriptions the step does
                        // nothing.
                        var subscription = subscriptions[int.Parse(text) % subscriptions.Count];
                        SignalBus.UnProbe(subscription.Pattern, subscription.Callback);
                        model.Remove(subscription.Pattern, subscription.Id);
                        subscriptions.Remove(subscription);
                    }
                    else if (kind == 'd')
                    {
                        DismissGuest();
                        guest = new SimpleDestroyable();
                    }
                    else if (kind == 'e')
                    {
                        heard.Clear();
                        SignalBus.Emit(text, null);
                        Assert.Equal(model.Deliver(text), heard);
                    }
                }

                // The bus and the model must be emptied in the same order, the guest's listeners
                // first and then the rest. The order in which the root's places are freed decides
                // where the next sample's nodes go.
                DismissGuest();
                SignalBus.UnProbe(_owner);
                model.RemoveEverywhere(_ => true);
                Assert.True(SignalBus.Tree.IsEmpty);

                // Every node of the guest goes, in the order of a walk over the tree.
                void DismissGuest()
                {
                    guest.Dispose();
                    var gone = subscriptions.Where(entry => entry.ByGuest).Select(entry => entry.Id).ToHashSet();
                    model.RemoveEverywhere(gone.Contains);
                    subscriptions.RemoveAll(entry => entry.ByGuest);
                }
            },
            iter: 1000,
            threads: 1);
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so an ArgumentNullException would not do where the row
    /// names ArgumentException. The tree must stay empty, which shows that a refused Probe leaves
    /// no half-built path of nodes.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTopics))]
    public void A_bad_topic_is_refused_and_changes_nothing(string? topic, Type error)
    {
        Assert.Throws(error, () => SignalBus.Probe(topic, _owner, () => { }));
        Assert.Throws(error, () => SignalBus.Emit(topic, null));
        Assert.True(SignalBus.Tree.IsEmpty);
    }

    /// <summary>
    /// The longest topic, 512 characters, and the deepest, 17 segments, are still accepted;
    /// BadTopics holds the cases just beyond them.
    /// </summary>
    [Fact]
    public void Topics_at_the_limits_are_delivered()
    {
        Listen("#");

        Assert.Equal(("#", "#"), (Hear(new string('a', 512)), Hear(string.Join('/', Enumerable.Repeat('a', 17)))));
    }

    /// <summary>
    /// The first Emit and 254 nested ones reach the callback, which makes 255 runs; the Emit made
    /// by the last run is refused. The bus has to throw this itself, as .NET does not let code
    /// catch a real stack overflow. Hearing "calm" afterwards proves that the nesting count went
    /// back down while the exception passed through.
    /// </summary>
    [Fact]
    public void Endless_nesting_ends_in_a_catchable_error()
    {
        var depth = 0;
        SignalBus.Probe("echo", _owner, () => SignalBus.Emit("echo", ++depth));
        Listen("calm");

        Assert.Throws<StackOverflowException>(() => SignalBus.Emit("echo", 0));
        Assert.Equal((255, "calm"), (depth, Hear("calm")));
    }

    /// <summary>
    /// Meddle runs first and removes itself and Leaver, yet Leaver is still called, as the delivery
    /// keeps the listeners it began with. Its exception stops the "t" listener from being reached.
    /// The waiting changes are applied all the same, so the next emit finds only "t" and then the
    /// joiner.
    /// </summary>
    [Fact]
    public void Changes_made_during_a_delivery_wait_for_its_end_even_when_it_fails()
    {
        void Meddle()
        {
            // Callbacks are matched by equality of target and method, as naming a local function
            // can make a new delegate each time.
            SignalBus.UnProbe(Meddle);
            SignalBus.UnProbe("t", Leaver);
            SignalBus.Probe("t", _owner, () => _heard.Add("joiner"));
        }

        void Leaver()
        {
            _heard.Add("leaver");
            throw new TimeoutException();
        }

        SignalBus.Probe("t", _owner, Meddle);
        SignalBus.Probe("t", _owner, Leaver);
        Listen("t");

        Assert.Throws<TimeoutException>(() => SignalBus.Emit("t", null));
        Assert.Equal(["leaver"], _heard);
        Assert.Equal("t joiner", Hear("t"));
    }

    [Fact]
    public void Deliveries_inside_one_another_keep_the_changes_of_each_node_apart()
    {
        // "a" delivers, inside it "b", inside that "a" again, and inside that "c". Each node calls the listeners it had when its
        // outermost delivery began, and what leaves it goes once that delivery ends.
        var (inner, meddled) = (false, false);
        void A1()
        {
            _heard.Add("a1");
            if (!inner)
                SignalBus.Emit("b", null);
        }

        void A2()
        {
            _heard.Add("a2");
            if (inner)
                SignalBus.Emit("c", null);
        }

        void B1()
        {
            _heard.Add("b1");
            if (meddled)
                return;

            meddled = true;
            Listen("a", "a3");
            SignalBus.UnProbe("a", A2);
            inner = true;
            SignalBus.Emit("a", null);
            inner = false;
        }

        void B2() => _heard.Add("b2");

        void C1()
        {
            _heard.Add("c1");
            SignalBus.UnProbe("c", C1);
            SignalBus.UnProbe("b", B2);
        }

        SignalBus.Probe("a", _owner, A1);
        SignalBus.Probe("a", _owner, A2);
        SignalBus.Probe("b", _owner, B1);
        SignalBus.Probe("b", _owner, B2);
        SignalBus.Probe("c", _owner, C1);

        // The inner delivery of "a" still calls A2 and not a3, although both changes were asked
        // for before it began. B2 is heard after C1 removed it, and the outer delivery of "a" then
        // ends with A2.
        Assert.Equal("a1 b1 a1 a2 c1 b2 a2", Hear("a"));
        // A1, a3 and B1 are left; A2, B2 and C1 went as the deliveries of their nodes ended.
        Assert.Equal(3, SignalBus.ListenerCount);
        Assert.Equal(("a1 b1 a3", "b1", ""), (Hear("a"), Hear("b"), Hear("c")));
        SignalBus.UnProbe(_owner);
        Assert.True(SignalBus.Tree.IsEmpty);
    }

    /// <summary>
    /// The nodes are chosen when the emit begins, but their listeners are read only when each
    /// node's turn comes. "late" joins "+/b", which is chosen and still waiting, so it is heard at
    /// once. "a/#" and the second "#" are new nodes and have to wait for the next emit, while the
    /// first "#" listener is gone before its turn.
    /// </summary>
    [Fact]
    public void An_emit_calls_the_listeners_that_its_nodes_have_when_their_turn_comes()
    {
        var meddled = false;
        SignalBus.Probe("a/b", _owner, () =>
        {
            _heard.Add("a/b");
            if (meddled)
                return;

            meddled = true;
            Listen("+/b", "late");
            Listen("a/#", "new node");
            SignalBus.UnProbe("#", _owner);
            Listen("#", "new root rest");
        });
        Listen("+/b");
        Listen("#");

        Assert.Equal("a/b +/b late", Hear("a/b"));
        Assert.Equal("a/b +/b late new root rest new node", Hear("a/b"));
    }

    /// <summary>
    /// An int passed as such and one passed as object reach the same listeners. The string fits
    /// IComparable and the untyped listener but not int; that mismatch is logged as one failure and
    /// does not stop the listener after it.
    /// </summary>
    [Fact]
    public void A_typed_listener_hears_what_fits_and_the_rest_is_logged()
    {
        SignalBus.Probe<IComparable>("t", _owner, (_, data) => _heard.Add($"comparable {data}"));
        SignalBus.Probe<int>("t", _owner, (_, data) => _heard.Add($"int {data}"));
        SignalBus.Probe("t", _owner, (topic, data) => _heard.Add($"{topic.Span} {data}"));

        SignalBus.Emit("t", 1);
        SignalBus.Emit("t", (object)2);
        SignalBus.Emit("t", "x");

        Assert.Equal(["comparable 1", "int 1", "t 1", "comparable 2", "int 2", "t 2", "comparable x", "t x"], _heard);
        Assert.EndsWith("不匹配的Data类型，实际类型：System.String，监听者类型：System.Int32", Assert.Single(_host.Failures).Message);
    }

    /// <summary>
    /// The plain object has no other reference, so its listener falls silent once the object is
    /// collected, even before Purge. The node's listener survives the same collection and ends with
    /// DestroyNow. Subscribing for the destroyed node afterwards is logged as a failure and does
    /// not throw.
    /// </summary>
    [Fact]
    public void Listeners_last_as_long_as_their_owners()
    {
        var node = new SceneNode();
        ListenForUnreferencedOwners(node);
        GC.Collect();
        Assert.Equal("node", Hear("t"));

        node.DestroyNow();
        SignalBus.Purge();
        Assert.True(SignalBus.Tree.IsEmpty);
        Assert.Equal("found invalid object: CobaltMarten.EngineDestroyable", Assert.Single(_host.Log).Message);

        Listen("t", node.GetDestroyable());
        Assert.EndsWith("refObj is null", Assert.Single(_host.Failures).Message);
    }

    /// <summary>
    /// The weak reference has no target. If the bus looked through it for the real owner, the
    /// listener would count as dead and nothing would be heard.
    /// </summary>
    [Fact]
    public void An_owner_that_is_itself_a_weak_reference_is_held_as_it_is()
    {
        SignalBus.ProbeFast("t", new WeakReference(null), () => _heard.Add("kept"));

        Assert.Equal("kept", Hear("t"));
    }

    /// <summary>
    /// Two subscriptions by one owner to one pattern count as two, so four patterns and the pair on
    /// "a/b" make six.
    /// </summary>
    [Fact]
    public void The_listener_count_takes_in_every_pattern_and_drops_the_listeners_of_a_destroyed_owner()
    {
        var leaving = new SimpleDestroyable();
        foreach (var pattern in (string[])["a", "a/+/c", "a/#", "#"])
            Listen(pattern);

        Listen("a/b", leaving);
        Listen("a/b", leaving);
        Assert.Equal(6, SignalBus.ListenerCount);

        leaving.Dispose();
        Assert.Equal(4, SignalBus.ListenerCount);
        SignalBus.UnProbe(_owner);
        Assert.Equal(0, SignalBus.ListenerCount);
    }

    /// <summary>
    /// The bus takes its turn among the OnDestroy listeners at the owner's first subscription,
    /// between "before" and "after". Dropping "a" must not lose that turn: "before" still counts b
    /// and c, and "after" counts none.
    /// </summary>
    [Fact]
    public void An_owner_s_end_ends_its_listeners_in_turn_with_its_other_destroy_listeners()
    {
        var leaving = new SimpleDestroyable();
        leaving.OnDestroy!.AddListener(() => _heard.Add($"before {SignalBus.ListenerCount}"));
        Listen("a", leaving);
        Listen("b", leaving);
        Listen("c", leaving);
        leaving.OnDestroy.AddListener(() => _heard.Add($"after {SignalBus.ListenerCount}"));

        // The first subscription goes, and with it the one that heard of the owner's end; the others still end with it.
        SignalBus.UnProbe("a", leaving);
        Assert.Equal("b", Hear("b"));
        _heard.Clear();
        leaving.Dispose();

        Assert.Equal(["before 2", "after 0"], _heard);
        Assert.True(SignalBus.Tree.IsEmpty);
    }

    /// <summary>
    /// The staying listener keeps the node of "a/b" in the tree, either by sitting on it or by
    /// sitting on its child "a/b/c". The node must then hold nothing of the listener that created
    /// it. The second collection takes objects that the first one only queued for their finalizers.
    /// </summary>
    [Theory]
    [InlineData("a/b")]
    [InlineData("a/b/c")]
    public void A_pattern_outlives_its_first_listener_which_keeps_neither_its_owner_nor_its_callback(string staying)
    {
        var (owner, callback) = ListenAndLeave("a/b", staying);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(owner.IsAlive || callback.IsAlive);
        // One of the two topics is heard and the other gives an empty string, so joining them
        // yields just the staying pattern.
        Assert.Equal((1, staying), (SignalBus.ListenerCount, Hear("a/b") + Hear("a/b/c")));
    }

    [Fact]
    public void A_shared_segment_stands_in_the_tree_in_place_of_a_copy_and_changes_nothing_that_is_heard()
    {
        // Beside other children, so that each id makes a node of its own, as the ids of entities do; enough of them that the
        // table of children has room for the next few.
        Listen("e/+/x", "any");
        for (var i = 0; i < 8; i++)
            Listen($"e/{i}/x");

        // The cost of one eight-character string. All ids measured below have that length, so one
        // copy more or less shows as exactly this number of bytes.
        var copy = Allocated(() => _ = "1f2e3d4c".AsSpan().ToString());
        long Subscribe(string id, bool share)
        {
            var pattern = $"e/{id}/x";
            // new string(id) makes a separate object with the same text, so sharing has to go by
            // content. It and the pattern are made before the measurement starts, and null clears
            // what was shared before.
            SignalBus.ShareSegment(share ? new string(id) : null);
            return Allocated(() => Listen(pattern, id));
        }

        // Once each way first, so that neither side pays for a first call.
        (_, _) = (Subscribe("10000000", share: false), Subscribe("20000000", share: true));
        var (copying, sharing) = (Subscribe("1f2e3d4b", share: false), Subscribe("1f2e3d4c", share: true));

        // The text shared last is kept for a segment of its own text only.
        var other = Allocated(() => Listen("e/1f2e3d4a/x", "1f2e3d4a"));

        Assert.Equal((copy, copying), (copying - sharing, other));
        Assert.Equal(
            ("any 1f2e3d4b", "any 1f2e3d4c", "any 1f2e3d4a"),
            (Hear("e/1f2e3d4b/x"), Hear("e/1f2e3d4c/x"), Hear("e/1f2e3d4a/x")));
    }

    /// <summary>
    /// Kept out of line so that no local of the calling test still refers to the owner or the
    /// callback when the collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference Owner, WeakReference Callback) ListenAndLeave(string pattern, string staying)
    {
        var (leaving, heard) = (new SimpleDestroyable(), new List<string>());
        Action callback = () => heard.Add("gone");
        SignalBus.Probe(pattern, leaving, callback);
        Listen(staying);
        leaving.Dispose();
        return (new WeakReference(leaving), new WeakReference(callback));
    }

    /// <summary>
    /// Kept out of line so that the new object is unreachable as soon as this method returns.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ListenForUnreferencedOwners(SceneNode node)
    {
        SignalBus.ProbeWeak("t", new object(), () => _heard.Add("collected"));
        SignalBus.Probe("t", node.GetDestroyable(), () => _heard.Add("node"));
    }

    /// <summary>The tree as a plain list of slots per node, walked level by level.</summary>
    private sealed class TreeModel
    {
        private readonly Node _root = new(null, "");

        public void Add(string pattern, int id)
        {
            var node = _root;
            foreach (var segment in pattern.Split('/'))
                node = node.Children.FirstOrDefault(child => child?.Segment == segment) ?? node.AddChild(segment);

            node.Listeners.Add(id);
        }

        /// <summary>
        /// The path must exist: First throws for a pattern that was not added.
        /// </summary>
        public void Remove(string pattern, int id)
        {
            var node = _root;
            foreach (var segment in pattern.Split('/'))
                node = node.Children.First(child => child?.Segment == segment)!;

            node.Listeners.Remove(id);
            // Climbs from the node for as long as each one is left empty, and stops at the root,
            // which stays. A parent below the root that has become empty is unhooked on the next
            // turn, so its free places no longer matter; the root's are kept for later children.
            while (node.Parent is { } parent && node.IsEmpty)
            {
                var slot = parent.Children.IndexOf(node);
                parent.Children[slot] = null;
                if (parent.IsEmpty && parent.Parent is not null)
                    parent.Free.Clear();
                else
                    parent.Free.Push(slot);

                node = parent;
            }
        }

        public void RemoveEverywhere(Predicate<int> match) => RemoveBelow(_root, match);

        /// <summary>
        /// Goes down one level per segment and keeps the whole matches in slot order. With "a/#",
        /// "#" and "a/b" added and the topic "a/b", the frontier ends as "a/b", while rest collects
        /// "#" at the first level and "a/#" at the second, so the order is "a/b", "#", "a/#".
        /// </summary>
        public List<int> Deliver(string topic)
        {
            List<Node> frontier = [_root];
            var rest = new List<Node>();
            foreach (var segment in topic.Split('/'))
            {
                var next = new List<Node>();
                foreach (var child in frontier.SelectMany(node => node.Children.OfType<Node>()))
                {
                    if (child.Segment == "#")
                        rest.Add(child);
                    else if (child.Segment == "+" || child.Segment == segment)
                        next.Add(child);
                }

                frontier = next;
            }

            return [.. frontier.Concat(rest).SelectMany(node => node.Listeners)];
        }

        /// <summary>
        /// Empties the children before testing the node itself, so a branch that held only matching
        /// listeners goes in one walk. Slots are freed in ascending order, which makes the highest
        /// one the first to be used again.
        /// </summary>
        private static void RemoveBelow(Node node, Predicate<int> match)
        {
            for (var slot = 0; slot < node.Children.Count; slot++)
            {
                if (node.Children[slot] is not { } child)
                    continue;

                child.Listeners.RemoveAll(match);
                RemoveBelow(child, match);
                if (!child.IsEmpty)
                    continue;

                node.Children[slot] = null;
                node.Free.Push(slot);
            }
        }

        private sealed class Node(Node? parent, string segment)
        {
            public Node? Parent { get; } = parent;

            public string Segment { get; } = segment;

            /// <summary>
            /// Removed children leave a null, so the others keep their places and with them their
            /// order of delivery.
            /// </summary>
            public List<Node?> Children { get; } = [];

            public Stack<int> Free { get; } = [];

            public List<int> Listeners { get; } = [];

            public bool IsEmpty => Listeners.Count == 0 && Children.All(child => child is null);

            public Node AddChild(string segment)
            {
                var child = new Node(this, segment);
                // The place freed last is used first; the list grows only when none is free.
                if (Free.TryPop(out var slot))
                    Children[slot] = child;
                else
                    Children.Add(child);

                return child;
            }
        }
    }

    private void Listen(string pattern, IDestroyable? owner = null) => Listen(pattern, pattern, owner);

    /// <summary>
    /// Without an owner the listener belongs to _owner, so UnProbe(_owner) ends it.
    /// </summary>
    private void Listen(string pattern, string name, IDestroyable? owner = null) =>
        SignalBus.Probe(pattern, owner ?? _owner, () => _heard.Add(name));

    /// <summary>
    /// Counts only the current thread, so work on other threads does not disturb the result.
    /// </summary>
    private static long Allocated(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Emit calls the listeners before it returns, so the list is complete here. A topic that
    /// nobody hears gives an empty string.
    /// </summary>
    private string Hear(string topic)
    {
        _heard.Clear();
        SignalBus.Emit(topic, null);
        return string.Join(' ', _heard);
    }
}
