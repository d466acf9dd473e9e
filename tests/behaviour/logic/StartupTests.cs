/*
 * Runs the real startup on a headless host and checks two things: a scene file brings its logic to
 * life, and the clean-up lets a collectible assembly go. The first test loads the room and follows
 * the counter unit through activation, deactivation and destruction. The second loads this
 * assembly again into its own load context, calls StartSubApp there by reflection, cleans up and
 * waits for the context to be collected. Both use IN_Count, which adds its step to the scene's
 * "score" at every evaluation, so the score tells how often it ran.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class StartupTests : IDisposable
{
    // The unit comes first in the file, and its instruction binds to a blackboard that comes later.
    private const string Room = """
        { "nodes": [
          { "name": "Counter", "components": [{
            "$type": "SimpleLogicContainer",
            "logicUnit": { "useRandomId": false, "id": "counter", "instructions": [
              { "$type": "IN_Count", "total": { "blackboard": "#Board", "variable": "score" } }
            ] }
          }] },
          { "name": "Board", "components": [{
            "$type": "SceneBlackboard",
            "val": { "variables": [{ "name": "score", "variable": { "$type": "IntRef", "value": 0 } }] }
          }] }
        ] }
        """;

    private readonly HeadlessHost _host = new();

    public StartupTests()
    {
        File.WriteAllText(Path.Combine(_host.DataFolder, "room.scene.json"), Room);
        // The room file is only written at this point. Tests load it themselves, after subscribing
        // or loading whatever has to be there first.
        _host.Run(CobaltMartenStartup.Initialize());
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_container_from_a_scene_file_follows_its_node_and_writes_to_the_scene_blackboard()
    {
        var states = new List<LogicUnitState>();
        // Subscribed before the room is loaded, or the first Ready and Running would be missed.
        SignalBus.ProbeFast<LogicUnitStateChangeSignal>(
            LogicUnitStateChangeSignal.BuildTopic("counter"), this, (_, change) => states.Add(change.State));

        LoadRoom();
        var counter = SceneNode.Find("Counter")!;
        // Loading evaluates the unit once and two steps add two, which makes 3. The five steps
        // with the node inactive add nothing.
        _host.Step(2);
        counter.SetActive(false);
        _host.Step(5);
        Assert.Equal(3, Score());

        counter.SetActive(true);
        // Reactivating evaluates at once, so the score is 4, while Runs is still 1: the unit was
        // paused and resumed, and the instruction did not begin again.
        var instruction = (IN_Count)counter.GetComponent<SimpleLogicContainer>()!.LogicUnit.Instructions[0];
        Assert.Equal((4, 1), (Score(), instruction.Runs));
        // Variables carry the name of their field, even the private "_step" declared in the base
        // class. byHand is marked with IgnoreCodeGeneration and stays without a name.
        Assert.Equal(("total", "_step", null), (instruction.total!.Name, instruction.StepName, instruction.byHand.Name));

        counter.DestroyNow();
        Assert.Equal("Ready Running Paused Running Paused Destroyed", string.Join(' ', states));
        Assert.Null(LogicUnitMaster.Get("counter"));
        Assert.Empty(_host.Failures);

        static int Score() => BlackboardDomain.Current!.CurrentScene!.Get<int>("score");
    }

    [Fact]
    public void After_the_clean_up_an_assembly_that_added_instructions_is_collected()
    {
        // Lives across scenes and belongs to this copy of the assembly, so its blackboard outlasts
        // the sub-app that gets bound to it.
        var keeper = new SceneNode("keeper").KeepAcrossScenes().AddComponent<Keeper>();
        var code = PlayAndUnloadSubApp();
        // Unloading a load context is cooperative: it completes only when nothing refers to its
        // types any more, and that can take several collections with finalizers in between. Ten
        // attempts bound the wait if a reference remains.
        for (var attempt = 0; attempt < 10 && code.IsAlive; attempt++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(code.IsAlive);
        Assert.Null(BlackboardDomain.Current);

        // Writes the variable that a sub-app instruction was bound to; the blackboard still has to
        // work, and without logging a failure.
        keeper.Blackboard.Set("score", 9);
        Assert.Empty(_host.Failures);
        Assert.True(SignalBus.Tree.IsEmpty);
    }

    /// <summary>
    /// What the sub-app leaves behind: a failed instruction, a forgotten collector, live subscriptions and its types' members.
    /// </summary>
    /// <remarks>One of its instructions is bound to a blackboard that stays.</remarks>
    internal static void StartSubApp()
    {
        // Executes inside the second copy, so Scripted, IN_Count and the lambdas below are that
        // copy's and keep its load context alive wherever they are stored. Each statement that
        // leaves one in a static place needs a counterpart in the clean-up.
        var node = new SceneNode("sub-app");
        var failing = new Scripted(() => throw new InvalidOperationException());
        var unit = new OneLineInstrLogicUnit { instruction = failing, TickMode = LogicUnitTickMode.FixedTick };
        var ctx = new InitializeContext(node, CentralErrorProcessor.CreateCollector(node));
        unit.Initialize(ctx, onlyEssentials: false);
        LogicUnitMaster.Register(unit, ctx, allowDuplicateId: true);
        CentralErrorProcessor.OnErrorCollected += (_, _) => { };
        SignalBus.Probe<Scripted>("sub/app", node.GetDestroyable(), (_, _) => { });
        SignalBus.Emit("sub/app", failing);
        unit.Run();

        // Looked up by interface, because Keeper in this copy is a different type from the one on
        // the node and a cast to it would fail.
        var keeper = (EngineObject?)SceneNode.Find("keeper")!.GetComponent<IBlackboardContainer>();
        var variable = new BlackboardGUIRef { targetObject = keeper, targetVarRefPath = "score" };
        var score = new BlackboardIntRefType { refInfo = variable };
        var counter = new IN_Count { total = new IntRef(score) };
        // Initialising resolves the reference, which ties an instruction of the sub-app to the
        // surviving blackboard; the assertion makes sure that the tie really exists.
        counter.TryInitialize(null, ctx, onlyEssentials: false);
        Assert.True(score.IsValid);
        Assert.NotNull(CobmarTypeCache.GetMember(typeof(Scripted), nameof(Scripted.State)));
    }

    private void LoadRoom() => Scenes.Load(new AssetFolder(_host.DataFolder).Scene("room.scene.json"));

    // A second copy of this assembly plays the sub-app.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference PlayAndUnloadSubApp()
    {
        // The context and its assembly stay local to this method, which is not inlined, so that
        // the caller's frame does not keep them alive. Only a weak reference leaves.
        var context = new AssemblyLoadContext("sub-app", isCollectible: true);
        var subApp = context.LoadFromAssemblyPath(GetType().Assembly.Location);
        // Loaded after the second copy, so the scene's "IN_Count" is created from that copy, as
        // the assertion further down confirms.
        LoadRoom();
        subApp.GetType(GetType().FullName!)!
            .GetMethod(nameof(StartSubApp), BindingFlags.Static | BindingFlags.NonPublic)!
            .Invoke(null, null);
        _host.Step(3);
        Assert.Same(subApp, ((SimpleLogicUnit)LogicUnitMaster.Get("counter")!).Instructions[0].GetType().Assembly);
        Assert.Single(_host.Failures);

        // An empty scene first replaces the room, then the clean-up drops what static state still
        // holds, and only then is the context unloaded. Clearing the log removes the one expected
        // failure, so the caller can check for new ones.
        Scenes.Load(new SceneSource("launcher", _ => []));
        CobaltMartenStartup.CleanupOnDomainUnload();
        _host.Step(3);
        _host.ClearLog();
        context.Unload();
        return new WeakReference(context);
    }

    private sealed class Keeper : ErrorCollectorOwner, IBlackboardContainer
    {
        /// <summary>
        /// Holds "score" as a plain integer starting at 0, the variable that StartSubApp binds to
        /// by path.
        /// </summary>
        public Blackboard Blackboard { get; } = new("kept", board => board.Add("score", VRef.Basic.Int(0)));

        protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
            Blackboard.Initialize(ctx, onlyEssentials);
    }

    public abstract class Stepping : BasicInstruction
    {
        /// <summary>
        /// Private and in an abstract base on purpose of the naming check: StepName exposes the
        /// name it was given, and Step its value of 1.
        /// </summary>
        private readonly IntRef _step = VRef.Basic.Int(1);

        public string? StepName => _step.Name;

        protected int Step => _step.Value;
    }

    public sealed class IN_Count : Stepping
    {
        public IntRef? total;

        [IgnoreCodeGeneration]
        public IntRef byHand = VRef.Basic.Int(0);

        public int Runs { get; private set; }

        protected override void OnBegin() => Runs++;

        /// <summary>
        /// Does not finish, so the score counts evaluations while Runs counts how often the
        /// instruction began.
        /// </summary>
        protected override EvalResult OnEvaluate(TimeSession time)
        {
            total!.Value += Step;
            return EvalResult.Running;
        }
    }
}
