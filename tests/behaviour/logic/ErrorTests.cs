/*
 * Follows an error from the place where it is raised to the collector that stores it, the
 * listeners that hear of it and the failures logged by the host. The first tests use units and
 * scripted instructions that fail; later ones cover links, blackboards and the central registry of
 * collectors. Collector, Owner and Context are inherited through LogicTest, which is why the
 * registry already lists the root named actor next to the ones a test adds.
 */
using System.Runtime.CompilerServices;
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class ErrorTests : LogicTest
{
    [Fact]
    public void A_throwing_instruction_fails_at_every_run_while_its_siblings_go_on()
    {
        var (thrower, sibling) = (Throwing(), new Scripted());
        var announced = 0;
        Collector.OnErrorPushed!.AddListener(_ => announced++);

        var unit = Play(new SimpleLogicUnit(), thrower, sibling);
        unit.Run();

        Assert.Equal((InstructionState.ErrorEncountered, EvalResult.Failed), (thrower.State, thrower.EvalResult));
        Assert.Equal((2, LogicUnitState.Ready), (sibling.Evaluations, unit.State));
        // Both runs are logged by the host, but listeners hear of the error once and the collector
        // stores it once.
        Assert.Equal((2, 1), (Host.Failures.Count, announced));
        Assert.Same(thrower.Error, Assert.Single(Collector.Errors!));
    }

    [Fact]
    public void An_instruction_that_throws_while_ending_has_failed()
    {
        var (thrower, next) = (new Scripted { Ending = () => throw new InvalidOperationException() }, new Scripted());

        Play(new SimpleLogicUnit { stopOnFailed = true }, thrower, next);

        Assert.Equal((InstructionState.ErrorEncountered, 0), (thrower.State, next.Evaluations));
    }

    [Fact]
    public void A_unit_fails_again_when_it_is_run_again()
    {
        // The unit is given no instruction, so it fails on starting and once more on the explicit
        // run.
        var unit = Start(new OneLineInstrLogicUnit());
        unit.Run();

        Assert.Equal((LogicUnitState.ErrorEncountered, 2), (unit.State, Host.Failures.Count));
    }

    [Fact]
    public void The_message_names_everything_that_the_error_passed()
    {
        var unit = Play(new SimpleLogicUnit());
        var thrower = Throwing();
        // Initialising with the unit as parent and with its collector makes the error pass through
        // the unit, which adds the LU line to the message.
        thrower.TryInitialize(unit, new InitializeContext(Owner, unit.ErrorCollector), onlyEssentials: false);

        thrower.Evaluate(default);

        Assert.Equal(
            $"EX: [TimeoutException] late\nIN: Scripted\nLU: SimpleLogicUnit (SimpleLogicUnit,{unit.Id})\nROOT: stage/actor\n",
            Collector.Errors![0].ToString().ReplaceLineEndings("\n"));
        Assert.Same(Owner, Assert.Single(Host.Failures).Context);
    }

    [Fact]
    public void A_collector_keeps_the_latest_five_errors_until_they_are_resolved()
    {
        // Six errors go into a collector that keeps five, so number 0 drops out; resolving number
        // 3 then leaves 1, 2, 4 and 5.
        var throwers = Enumerable.Range(0, 6).Select(_ => Ready(Throwing())).ToList();
        throwers.ForEach(thrower => thrower.Evaluate(default));

        throwers[3].ErrorCollector!.Resolve(throwers[3]);

        Assert.Equal([1, 2, 4, 5], Collector.Errors!.Select(error => throwers.IndexOf((Scripted)error.ErrorSource.Target!)));
    }

    [Fact]
    public void A_link_reports_in_the_name_of_its_target_and_stores_nothing()
    {
        var reporters = new List<IErrorCollector>();
        CentralErrorProcessor.OnErrorCollected += (_, collector) => reporters.Add(collector);
        var link = CentralErrorProcessor.CreateCollector(Collector, Owner.Transform);

        link.PushError(new ComponentError(new TimeoutException(), Owner.Transform));
        link.Dispose();

        // The link passes the error on under its target's name, and disposing it must leave the
        // target registered.
        Assert.Equal([Collector], reporters);
        Assert.Empty(Collector.Errors!);
        Assert.Equal([Collector], CentralErrorProcessor.AllCollectors);
    }

    [Fact]
    public void A_blackboard_hands_its_variables_errors_on_as_its_own()
    {
        var board = new Blackboard("farm", assembling => assembling.Add("score", VRef.Basic.Int(0)));
        board.Initialize(Context, onlyEssentials: false);
        var score = board.GetVariable("score", byId: false)!;
        var heard = new List<Error>();
        Collector.OnErrorPushed!.AddListener(heard.Add);

        // The same error is raised twice on purpose: the board must store and announce it only
        // once.
        score.EncounterError(new TimeoutException("late"));
        score.EncounterError(new TimeoutException("late"));

        var error = Assert.IsType<BlackboardError>(Assert.Single(Collector.Errors!));
        Assert.Equal(
            $"EX: [TimeoutException] late\nVAR: score, REF: BasicInt\nBB: farm ({board.Id})\nROOT: stage/actor\n",
            error.ToString().ReplaceLineEndings("\n"));
        Assert.Single(heard);
        Assert.Same(score.Error, Assert.Single(score.ErrorCollector!.Errors!));
    }

    [Fact]
    public void The_registry_lists_each_live_root_once_under_its_latest_collector()
    {
        var roots = Enumerable.Range(0, 40).Select(i => new SceneNode($"root{i}")).ToList();
        var collectors = roots.Select(root => CentralErrorProcessor.CreateCollector(root)).ToList();
        // Disposing the odd half leaves twenty roots; with ten later ones and actor the registry
        // must list thirty-one.
        collectors.Where((_, i) => i % 2 == 1).ToList().ForEach(collector => collector.Dispose());
        var replaced = CentralErrorProcessor.CreateCollector(Collector, roots[0]);
        var later = roots.Take(10).Select(root => CentralErrorProcessor.CreateCollector(new SceneNode($"{root.Name}'"))).ToList();

        var live = CentralErrorProcessor.AllCollectors.ToList();
        string[] kept = ["actor", .. roots.Where((_, i) => i % 2 == 0).Select(root => root.Name), .. later.Select(Root)];
        // Both sides are sorted, because this test is about membership and the next one about
        // order.
        Assert.Equal(kept.Order(StringComparer.Ordinal), live.Select(Root).Order(StringComparer.Ordinal));
        Assert.Same(replaced, live.Single(collector => collector.RootObject == roots[0]));
    }

    [Fact]
    public void The_registry_walks_its_roots_in_the_order_they_came_and_as_they_stand_while_it_is_walked()
    {
        var collectors = Enumerable.Range(0, 4).Select(i => CentralErrorProcessor.CreateCollector(new SceneNode($"root{i}"))).ToList();
        collectors[1].Dispose();

        // Enough to make the registry close up the places left behind.
        for (var i = 0; i < 40; i++)
            CentralErrorProcessor.CreateCollector(new SceneNode("brief")).Dispose();

        var late = CentralErrorProcessor.CreateCollector(new SceneNode("late"));

        var walked = new List<string>();
        foreach (var collector in CentralErrorProcessor.AllCollectors)
        {
            walked.Add(Root(collector));
            if (collector != collectors[0])
                continue;

            // Changes made in the middle of the walk: root2 has not been reached yet and must be
            // skipped, while the new root must wait for the next walk.
            collectors[2].Dispose();
            CentralErrorProcessor.CreateCollector(new SceneNode("during"));
        }

        Assert.Equal(["actor", "root0", "root3", "late"], walked);
        Assert.Equal(["actor", "root0", "root3", "late", "during"], CentralErrorProcessor.AllCollectors.Select(Root));
        // Keeps this collector reachable up to here, so that a garbage collection cannot remove it
        // from the expected lists.
        GC.KeepAlive(late);
    }

    [Fact]
    public void The_registry_keeps_no_root_alive()
    {
        var root = RegisterForgotten();
        // The second collection reclaims objects that were held back until their finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(root.IsAlive);
        Assert.Equal([Collector], CentralErrorProcessor.AllCollectors);
    }

    private static string Root(IErrorCollectorWithRootObject collector) => collector.RootObject.Name;

    /// <summary>
    /// Without inlining, the local reference to the root ends with this method, so the caller's
    /// frame cannot keep the node alive during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference RegisterForgotten()
    {
        var root = new SceneNode("forgotten");
        CentralErrorProcessor.CreateCollector(root);
        root.DestroyNow();
        return new WeakReference(root);
    }

    private static Scripted Throwing() => new(() => throw new TimeoutException("late"));
}
