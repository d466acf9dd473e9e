/*
 * Exercises a blackboard as a keyed store of variables: writing and refusing, announcing changes,
 * collecting errors, addressing scopes, registering by id, serving a domain or a scene, and being
 * copied with its node. The constructor assembles one board inside a holder and attaches two
 * recorders, one on the board's own event and one on the signal bus. Both append to the same list,
 * so a test can check what was announced and in which order. Tests that need a different life
 * cycle build their own boards and drive them through initialisation, the registry and disposal by
 * hand.
 */
using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten.Tests;

public sealed class BlackboardTests : VariableTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty and a
    /// test can compare its whole content.
    /// </summary>
    private readonly List<string> _heard = [];
    private readonly Blackboard _board;

    public BlackboardTests()
    {
        // Variables can be added only inside this callback, while the board is assembling. The
        // entries differ on purpose: a writable int, a float that refuses ints, a string, a
        // read-only int and a scope with one variable, addressed as "cow/age".
        _board = Hold(board =>
        {
            board.Add("score", VRef.Basic.Int(0));
            board.Add("speed", new FloatRef());
            board.Add("title", VRef.Basic.String("farm"));
            board.Add("limit", VRef.Basic.Int(9, readOnly: true));
            board.AddScope("cow", scope => scope.Add("age", VRef.Basic.Int(2)));
        }).Blackboard;

        _board.VariableChanged.AddListener(key => _heard.Add($"event {key}"));
        // The bus channel is built from the board's id, so the id has to be final before the probe
        // is attached.
        SignalBus.Probe<BlackboardVariableChangedSignal>(
            $"Cobmar/Blackboard/{_board.Id}/VariableChanged",
            new SimpleDestroyable(),
            (_, signal) => _heard.Add($"signal {signal.VariableName}"));
    }

    [Fact]
    public void A_write_is_announced_on_the_event_and_then_on_the_bus()
    {
        _board.Set("cow/age", 3);
        // Two writes leave one pair of entries in the list, yet the value read back is 4, so the
        // second write took effect too.
        _board.GetScope("cow")!.Set("age", 4);

        Assert.Equal(["event cow/age", "signal cow/age"], _heard);
        Assert.Equal(4, _board.Get<int>("cow/age"));
    }

    [Fact]
    public void Only_the_typed_attempt_skips_an_equal_number()
    {
        // Zero is already stored, so the typed attempt returns false and announces nothing. The
        // title is written back with the value just read from it and is skipped as well.
        Assert.False(_board.TrySet("score", 0));
        Assert.False(_board.TrySet("title", _board.Get("title")));
        Assert.Empty(_heard);

        // The cast selects the untyped overload, which counts an equal number as a write. Together
        // with the plain Set this makes two announced writes, each heard on the event and on the
        // bus, hence four entries.
        Assert.True(_board.TrySet("score", (object)0));
        _board.Set("score", 0);
        Assert.Equal(4, _heard.Count);
    }

    [Fact]
    public void A_refused_write_is_neither_reported_as_done_nor_announced()
    {
        // A refusal takes a different form for each call: the untyped attempt returns false for a
        // boxed int on a float, Set on the same key returns quietly, the read-only variable
        // throws, and the typed attempt throws InvalidCastException. None of them may reach the
        // recorders.
        Assert.False(_board.TrySet("speed", (object)1));
        Assert.False(_board.TrySet("missing", 1));
        _board.Set("speed", 1);
        Assert.Equal("Variable limit is readonly.", Assert.Throws<NotSupportedException>(() => _board.Set("limit", 1)).Message);
        Assert.Throws<InvalidCastException>(() => _board.TrySet("speed", 1));

        Assert.Empty(_heard);
        Assert.Contains(Host.Log, entry => entry.Message.Contains("Key missing is not exists"));
        Assert.Contains($"VAR: speed, REF: BasicFloat\nBB: board ({_board.Id})\nROOT: holder", Host.Failures[0].Message);
    }

    [Fact]
    public void Errors_are_kept_on_their_way_up_and_a_blackboard_wraps_all_that_passes_it()
    {
        var top = ((BoardHolder)_board.RootObject!).ErrorCollector!;
        var speed = _board.GetVariable("speed")!;
        var board = $"BB: board ({_board.Id})\nROOT: holder\n";

        // The failed write leaves its error in the collector of the variable itself. The board's
        // own collector holds a single entry afterwards, the timeout reported next, so the
        // variable's error is not kept there.
        Assert.False(_board.TrySet("speed", (object)1));
        _board.EncounterError(new TimeoutException("late"));

        Assert.Contains("VAR: speed, REF: BasicFloat", Assert.Single(speed.ErrorCollector!.Errors!).ToString());
        // The board's description is appended once in its own collector and twice by the time the
        // error arrives at the holder's, so the text grows on the way up.
        Assert.Equal(
            ["EX: [TimeoutException] late\n" + board, "EX: [TimeoutException] late\n" + board + board],
            [Assert.Single(_board.ErrorCollector!.Errors!).ToString(), top.Errors![^1].ToString()]);
        // Repeated reads must return one collector; a new one per read would lose the errors
        // gathered so far.
        Assert.Same(_board.ErrorCollector, _board.ErrorCollector);
    }

    [Fact]
    public void A_store_keeps_the_context_that_it_is_given_until_it_is_replaced()
    {
        var scope = _board.GetScope("cow")!;
        Assert.Null(scope.CurrentContext.EngineObject);

        scope.CurrentContext = Context;
        Assert.Equal((Owner, "speed"), (scope.CurrentContext.EngineObject, scope.CurrentContext.OptionalName));
        // Assigning the default context clears what was given before, which the null collector
        // shows.
        scope.CurrentContext = default;
        Assert.Null(scope.CurrentContext.ErrorCollector);
    }

    /// <summary>
    /// The flag, the event and the context are set in both orders, because storing one must not
    /// wipe out another. With true the context is assigned twice, once before and once after the
    /// flag and the event.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_blackboard_keeps_its_context_beside_its_flag_and_its_event_whichever_comes_first(bool contextFirst)
    {
        var board = new Blackboard();
        if (contextFirst)
            board.CurrentContext = Context;

        board.IsPrivate = true;
        board.VariableChanged.AddListener(key => _heard.Add(key));
        board.CurrentContext = Context;
        board.NotifyPropertyChange("hay");

        Assert.Equal((true, Owner, "hay"), (board.IsPrivate, board.CurrentContext.EngineObject, Assert.Single(_heard)));
    }

    [Fact]
    public void A_typed_write_that_the_source_refuses_is_not_done()
    {
        // The source stores the object that hosts a board. A bare new Blackboard has no host, so
        // the source refuses it by throwing, and the typed attempt turns that into false.
        var other = new BlackboardRef(new BasicBlackboardRefType { targetObject = Hold() });
        var board = Hold(each => each.Add("other", other)).Blackboard;

        Assert.False(board.TrySet("other", new Blackboard()));
    }

    [Fact]
    public void Keys_reach_one_level_of_scopes_by_name_or_id()
    {
        // The last entry is the scoped variable, so the name is "cow/age" and the id is its
        // counterpart for lookups by id.
        var (id, name) = _board.AllVariableInfos[^1];

        Assert.Equal(["score", "speed", "title", "limit", "cow/age"], _board.AllVariableNames);
        Assert.Same(_board.GetVariable(name), _board.GetVariableById(id));
        // Whatever follows the slash after an id is dropped, so the suffix does not disturb the
        // lookup.
        Assert.Equal(name, _board.GetNameById(id + "/ignored"));
        // Has does not follow a scoped name, though GetVariable finds the variable under it. An
        // unknown scope gives null on reading but throws on writing, and a second slash is refused
        // even on reading.
        Assert.False(_board.Has(name));
        Assert.Null(_board.GetVariable("pig/age"));
        Assert.Equal("找不到名为pig的scope", Assert.Throws<NullReferenceException>(() => _board.Set("pig/age", 1)).Message);
        Assert.Throws<ArgumentException>(() => _board.GetVariable("a/b/c"));
    }

    [Fact]
    public void Entries_come_and_go_only_while_assembling()
    {
        // The board left its assembling phase when its constructor returned, so adding, removing
        // and adding a scope are all refused. A name that contains a colon is rejected as well.
        Assert.Throws<NotSupportedException>(() => _board.Add("late", new IntRef()));
        Assert.Throws<NotSupportedException>(() => _board.Remove("cow/age"));
        Assert.Throws<NotSupportedException>(() => _board.AddScope("late"));
        Assert.Throws<InvalidOperationException>(() => new Blackboard("a:b"));

        var assembled = new Blackboard("assembled", board =>
        {
            // Add returns the id of the new entry, which is what RemoveById expects. The later
            // duplicate of "kept" throws without adding anything, so a single name remains.
            board.RemoveById(board.Add("gone", new IntRef()));
            board.Add("kept", new IntRef());
            Assert.Throws<ArgumentException>(() => board.Add("kept", new IntRef()));
        });
        Assert.Equal(["kept"], assembled.AllVariableNames);
    }

    [Fact]
    public void A_blackboard_is_registered_from_full_initialisation_to_disposal()
    {
        var id = _board.Id;
        // The board is initialised in full and then once more for essentials only. The registry
        // must still list it once.
        Ready(_board).Initialize(Context, onlyEssentials: true);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal([_board], BlackboardMaster.GetAll(id));

        // The variable is fetched before disposal so that its destroyed state can be checked
        // through the reference afterwards.
        var variable = _board.GetVariable("score")!;
        _board.Dispose();
        Assert.Null(BlackboardMaster.Get(id));
        Assert.True(variable.Destroyed);
    }

    [Fact]
    public void A_random_id_first_asked_for_after_disposal_or_a_clearing_of_the_registry_finds_nothing()
    {
        var disposed = Hold().Blackboard;
        // Neither id may be read before this point. The test is about an id that is made on first
        // request, once its board is already disposed or the registry already cleared; such an id
        // is well formed and unique but finds nothing.
        disposed.Dispose();
        var cleared = Hold().Blackboard;
        BlackboardMaster.Cleanup();

        string[] ids = [disposed.Id, cleared.Id];
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.All(ids, id => Assert.Null(BlackboardMaster.Get(id)));
        Assert.NotEqual(ids[0], ids[1]);
    }

    [Fact]
    public void A_shared_id_lists_its_holders_in_order_and_the_next_one_takes_the_place_of_one_that_goes()
    {
        var node = new SceneNode("gone");
        var (first, second, third, orphan) = (new Shared(), new Shared(), new Shared(), new Shared());
        // This board is tied to a node of its own, so that destroying the node later makes it an
        // orphan while the rest stay alive.
        orphan.Initialize(new InitializeContext(node, CentralErrorProcessor.CreateCollector(node)), onlyEssentials: true);
        // The second board is registered twice, yet the list below shows it once and in its first
        // position.
        foreach (var board in (Blackboard[])[first, second, second, orphan, third])
            BlackboardMaster.Register(board, allowDuplicateId: true);

        // With the id already in use, a registration that does not allow duplicates throws and
        // leaves the list unchanged.
        Assert.Throws<ArgumentException>(() => BlackboardMaster.Register(new Shared(), allowDuplicateId: false));
        Assert.Equal([first, second, orphan, third], BlackboardMaster.GetAll(Shared.SharedId));

        node.DestroyNow();
        // Dropping the orphan and then the first holder leaves second and third, and a lookup by
        // id now yields second, the next in line.
        BlackboardMaster.UnregisterOrphans(Shared.SharedId);
        BlackboardMaster.Unregister(first);
        Assert.Equal([second, third], BlackboardMaster.GetAll(Shared.SharedId));
        Assert.Equal((second, true), (BlackboardMaster.Get(Shared.SharedId), BlackboardMaster.IsAbandoned(orphan)));

        BlackboardMaster.Unregister(third);
        BlackboardMaster.Unregister(second);
        Assert.Null(BlackboardMaster.Get(Shared.SharedId));
        Assert.Empty(BlackboardMaster.GetAll(Shared.SharedId));
        // Once the last holder has gone the id is free again, so even a registration without
        // duplicates succeeds.
        BlackboardMaster.Register(third, allowDuplicateId: false);
        Assert.Same(third, BlackboardMaster.Get(Shared.SharedId));
    }

    [Fact]
    public void A_blackboard_first_initialised_for_inspection_is_never_initialised_in_full()
    {
        var board = new Blackboard("inspected", each => each.Add("a", VRef.Basic.Int(2)));
        var id = board.Id;

        board.Initialize(Context, onlyEssentials: true);
        // The earlier call for essentials settles the matter: this full initialisation does not
        // register the board, although its id and values stay readable.
        board.Initialize(Context, onlyEssentials: false);

        Assert.Equal((id, 2), (board.Id, board.Get<int>("a")));
        Assert.Null(BlackboardMaster.Get(id));
        Assert.Equal("key只支持一个scope，即一个斜杠", Assert.Throws<ArgumentException>(() => board.SetVariableVisible("a/b/c", true)).Message);
        // A missing scope throws even from the attempt that reports other refusals by returning
        // false.
        Assert.Equal("找不到名为pig的scope", Assert.Throws<NullReferenceException>(() => board.TrySet("pig/age", (object)1)).Message);
    }

    [Fact]
    public void A_domain_falls_back_to_temporary_blackboards()
    {
        var failed = new BlackboardDomain("app");
        // No loaders have been set at this point, so initialising throws. The same domain is
        // initialised again below, after they are set, and still has no long-term board.
        Assert.Throws<NullReferenceException>(() => Host.Run(failed.Initialize()));

        VariablesConfig.SetLongTermBBLoader(new DefaultLongTermBlackboardLoader());
        VariablesConfig.SetSceneBBLoader(new SceneBlackboardLoader());
        var domain = new BlackboardDomain("app");
        Host.Run(failed.Initialize());
        Host.Run(domain.Initialize());
        Host.Run(domain.SwitchSceneBlackboard(Owner.Scene));
        Assert.Null(failed.LongTerm);
        Assert.Same(domain, domain.LongTerm!.Domain);
        Assert.StartsWith("temp", domain.CurrentScene!.Name);

        // A blackboard component placed in the scene takes precedence over the temporary board at
        // the next switch.
        var placed = Owner.AddComponent<SceneBlackboard>();
        Host.Run(domain.SwitchSceneBlackboard(Owner.Scene));
        Assert.Same(placed.Blackboard, domain.CurrentScene);
    }

    [Fact]
    public void A_scene_keeps_its_first_blackboard()
    {
        var first = Owner.AddComponent<SceneBlackboard>();
        // Adding and destroying a second scene blackboard produces two failures in this order, and
        // the first one stays the scene's blackboard.
        new SceneNode("second").AddComponent<SceneBlackboard>().DestroyNow();

        Assert.Collection(
            Host.Failures,
            entry => Assert.Contains("中有多个", entry.Message),
            entry => Assert.Contains("无效实例", entry.Message));
        Assert.Same(first, SceneBlackboard.Get(Owner.Scene));

        first.DestroyNow();
        Assert.Null(SceneBlackboard.Get(Owner.Scene));
        // Destroying the component ends the scene's link to the board but does not unregister the
        // board itself.
        Assert.Same(first.Blackboard, BlackboardMaster.Get(first.Blackboard!.Id));
    }

    [Fact]
    public void A_copied_blackboard_behaves_as_one_made_by_its_constructor()
    {
        var carrier = new SceneNode("template").AddComponent<BoardCarrier>();
        carrier.board = new Blackboard("copied", board =>
        {
            board.Add("score", VRef.Basic.Int(5));
            board.AddScope("cow", scope => scope.Add("age", VRef.Basic.Int(2)));
            board.DisallowDuplicateId();
        });
        carrier.empty = new Blackboard();
        var template = carrier.board;
        var made = carrier.Node.Instantiate().GetComponent<BoardCarrier>()!;
        var (copy, empty) = (made.board!, made.empty!);

        Assert.NotSame(template, copy);
        // Before initialisation the copy still carries the template's id.
        Assert.Equal((template.Id, "copied", false, true), (copy.Id, copy.Name, copy.AllowDuplicateId, copy.IsIdRandomized));
        Assert.Equal(template.AllVariableInfos, copy.AllVariableInfos);
        Assert.Equal((carrier.empty.Id, carrier.empty.Name, 0), (empty.Id, empty.Name, empty.AllVariableInfos.Count));
        Assert.Same(copy, copy.GetScope("cow")!.Parent);
        Assert.Equal((false, false, false), (copy.IsPrivate, copy.Assembling, copy.IsInitialized));
        Assert.Equal((null, null, null), (copy.Domain, copy.RootObject, copy.CurrentContext.EngineObject));
        // A copy is closed to new entries just as an assembled board is, and so is its scope.
        Assert.Throws<NotSupportedException>(() => copy.Add("late", new IntRef()));
        Assert.Throws<NotSupportedException>(() => copy.AddScope("late"));
        Assert.Throws<NotSupportedException>(() => copy.GetScope("cow")!.Add("late", new IntRef()));
        Assert.Null(empty.GetScope("cow"));

        Ready(copy);
        // Looking up the template's id finds nothing while the copy is found under its own, so
        // initialising gave the copy a different id. The probe below must therefore be attached
        // after this step.
        Assert.Equal((Owner, null), (copy.RootObject, BlackboardMaster.Get(template.Id)));
        Assert.Same(copy, BlackboardMaster.Get(copy.Id));
        copy.VariableChanged.AddListener(key => _heard.Add($"event {key}"));
        SignalBus.Probe<BlackboardVariableChangedSignal>(
            $"Cobmar/Blackboard/{copy.Id}/VariableChanged",
            new SimpleDestroyable(),
            (_, signal) => _heard.Add($"signal {signal.VariableName}"));

        copy.Set("cow/age", 3);
        copy.Set("score", 6);
        Assert.Equal(["event cow/age", "signal cow/age", "event score", "signal score"], _heard);
        // The copy holds 3 and 6 while the template keeps 2 and 5, which shows that they share no
        // variables, not even inside the scope.
        Assert.Equal((3, 6, 2, 5), (copy.Get<int>("cow/age"), copy.Get<int>("score"), template.Get<int>("cow/age"), template.Get<int>("score")));

        var id = copy.Id;
        copy.Dispose();
        Assert.Null(BlackboardMaster.Get(id));
    }

    /// <summary>A blackboard with the id that all of its kind share.</summary>
    private sealed class Shared : Blackboard
    {
        public const string SharedId = "shared";

        public Shared() => Id = SharedId;
    }

    /// <summary>Carries blackboards in authored fields, as a template does.</summary>
    private sealed class BoardCarrier : Component
    {
        public Blackboard? board;
        public Blackboard? empty;
    }
}
