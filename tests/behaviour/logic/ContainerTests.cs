/*
 * Checks how logic units live and die with the scene nodes that own them. The tests toggle or
 * destroy a node, step the host where a frame matters, and then compare unit states, registry
 * contents or recorded calls. The private classes at the end replace the hooks of a container and
 * a behaviour with ones that throw, to show what is reported and what still runs.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class ContainerTests : LogicTest
{
    // States after enabling, after the first frame, after disabling, and after enabling again and a frame.
    [Theory]
    [InlineData(true, false, false, false, "Running Running Paused Running", 1)]
    [InlineData(true, false, false, true, "Running Running Paused Running", 2)]
    [InlineData(false, true, false, false, "Ready Running Paused Paused", 1)]
    [InlineData(true, false, true, false, "Running Running Ready Running", 2)]
    public void Flags_decide_when_a_container_runs_pauses_or_restarts_its_unit(
        bool playOnEnable, bool playOnStart, bool stopOnDisable, bool restartOnPlay, string states, int runs)
    {
        var node = new SceneNode("box");
        // The node is switched off before the container is added, so that the flags and the
        // instruction are in place by the time it is first enabled.
        node.SetActive(false);
        var container = node.AddComponent<SimpleLogicContainer>();
        (container.playOnEnable, container.playOnStart, container.stopOnDisable, container.restartOnPlay) =
            (playOnEnable, playOnStart, stopOnDisable, restartOnPlay);
        // The instruction never finishes, so the unit leaves Running only through the container.
        container.LogicUnit.SetInstructions([new Scripted(() => EvalResult.Running, "walk", Trace)]);
        var seen = new List<LogicUnitState>();

        node.SetActive(true);
        seen.Add(container.LogicUnit.State);
        Host.Step();
        seen.Add(container.LogicUnit.State);
        node.SetActive(false);
        seen.Add(container.LogicUnit.State);
        node.SetActive(true);
        Host.Step();
        seen.Add(container.LogicUnit.State);

        Assert.Equal(states, string.Join(' ', seen));
        // The first two rows pass through the same states, and only this count separates resuming
        // (1) from restarting (2).
        Assert.Equal(runs, Trace.Count(step => step == "walk.begin"));
    }

    [Fact]
    public void A_container_that_cannot_build_its_unit_reports_in_its_own_name()
    {
        var container = new SceneNode("crate").AddComponent<Unbuildable>();

        var error = Assert.Single(container.ErrorCollector!.Errors!);
        Assert.Equal("EX: [InvalidOperationException] no recipe\nCOMP: crate\n", error.ToString().ReplaceLineEndings("\n"));
        Assert.Contains(Host.Failures, entry => entry.Message.Contains("COMP: crate"));
    }

    [Fact]
    public void The_registry_drops_units_whose_owner_is_gone_and_then_their_ids()
    {
        var (lost, kept, next) = (new SimpleLogicUnit(), new SimpleLogicUnit(), new SimpleLogicUnit());
        var gone = new SceneNode("gone");
        lost.Initialize(new InitializeContext(gone, Collector), onlyEssentials: false);
        // Bound to the node that is destroyed below, which is what makes this unit an orphan.
        LogicUnitMaster.Register(lost, new InitializeContext(gone, Collector), allowDuplicateId: true);
        Start(kept);
        Start(next);
        // A second registration of the same unit, which must still be listed once at the end.
        LogicUnitMaster.Register(next, Context, allowDuplicateId: true);
        gone.DestroyNow();

        // The node must be gone before this check, and purging comes second because an id is empty
        // only after its orphan has been dropped.
        LogicUnitMaster.CheckOrphanUnits();
        LogicUnitMaster.PurgeEmptyList();

        Assert.Empty(LogicUnitMaster.GetAll(lost.Id));
        var report = $"发现父对象已经删除了的逻辑单元: {lost.Id}: {lost.Name}, (SimpleLogicUnit)";
        Assert.Contains(Host.Failures, entry => entry.Message.Contains(report));
        Assert.Equal([next], LogicUnitMaster.GetAll(next.Id));
        Assert.Same(kept, LogicUnitMaster.Get(kept.Id));
    }

    [Fact]
    public void The_first_enabling_runs_the_initialisation_hook_once_even_when_it_throws()
    {
        var node = new SceneNode("host");
        node.SetActive(false);
        var behaviour = node.AddComponent<Hooked>();

        node.SetActive(true);
        node.SetActive(false);
        node.SetActive(true);

        // The node was enabled twice, yet each hook is recorded once: the exception does not make
        // the initialisation run again.
        Assert.Equal(["initialise", "enable"], behaviour.Calls);
        Assert.Contains(Host.Failures, entry => entry.Message.Contains("half-built"));
    }

    private sealed class Unbuildable : NonStandardLogicUnitContainer
    {
        public override IBasicLogicUnit? LogicUnit => null;

        protected override void OnInitializeContent(InitializeContext ctx, bool onlyEssentials) =>
            throw new InvalidOperationException("no recipe");
    }

    private sealed class Hooked : CobmarBehaviour
    {
        public List<string> Calls { get; } = [];

        protected override void OnIntialize()
        {
            // Recorded before the throw, so that a repeated call would show up in the list.
            Calls.Add("initialise");
            throw new InvalidOperationException("half-built");
        }

        protected override void DoEnable() => Calls.Add("enable");
    }
}
