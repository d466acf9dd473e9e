using System.Runtime.CompilerServices;

namespace Lumwick.Zorv.Tests;

public class TaskUtilTests : HostedTest
{
    [Fact]
    public void Tasks_resume_in_the_eight_phases_of_one_frame_in_order()
    {
        Func<CancellationToken, Task>[] phases =
        [
            TaskUtil.PreUpdate, TaskUtil.Update, TaskUtil.PostUpdate, TaskUtil.RoutineStage,
            TaskUtil.PreLateTick, TaskUtil.LateTick, TaskUtil.PostLateTick, TaskUtil.EndOfFrame,
        ];
        Host.Run(WalkAsync());

        Assert.Equal(phases.Select(phase => $"{phase.Method.Name}+1"), Calls);

        async Task WalkAsync()
        {
            await TaskUtil.EndOfFrame();
            var frame = Time.FrameCount;
            await Task.WhenAll(Enumerable.Reverse(phases).Select(async phase =>
            {
                await phase(default);
                Calls.Add($"{phase.Method.Name}+{Time.FrameCount - frame}");
            }));
        }
    }

    [Fact]
    public void A_task_asked_for_inside_its_own_phase_waits_a_frame()
    {
        Host.Run(LoopAsync());

        async Task LoopAsync()
        {
            await TaskUtil.Update();
            var frame = Time.FrameCount;
            await TaskUtil.Update();
            await TaskUtil.WaitLateTick();
            Assert.Equal(frame + 1, Time.FrameCount);
        }
    }

    [Fact]
    public void Delays_are_unscaled_unless_asked_and_cancel_in_their_phase()
    {
        using var source = new CancellationTokenSource();
        Time.Scale = 0;
        var unscaled = TaskUtil.Delay(0.5f);
        var scaled = TaskUtil.Delay(0.1f, ignoreTimeScale: false, source.Token);
        var late = TaskUtil.WaitLateTick(source.Token);

        Host.Step(1, 0.25);
        Assert.Equal((false, true), (unscaled.IsCompleted, late.IsDone));
        Host.Step(1, 0.25);
        source.Cancel();
        Assert.Equal((true, false), (unscaled.IsCompleted, scaled.IsCompleted));
        Host.Step();
        Assert.True(scaled.IsCanceled);
        Assert.Throws<OperationCanceledException>(() => TaskUtil.WaitLateTick(source.Token));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_controlled_routine_is_abandoned_with_its_controller(bool disposed)
    {
        var controller = new TaskRunnerController("Game");
        var promise = new RunnerPromise<int>(controller);
        var machine = new WaitsOneUpdate(promise);

        promise.Start(ref machine);
        controller.Disposed = disposed;
        Host.Step(2);

        Assert.Equal(!disposed, promise.Task.IsCompleted);
        Assert.Equal(disposed, Logged.Contains("RunnerController for asm: Game is disposed"));
    }

    private struct WaitsOneUpdate(RunnerPromise<int> promise) : IAsyncStateMachine
    {
        private bool _waited;

        public void MoveNext()
        {
            if (_waited)
            {
                promise.SetResult(1);
                return;
            }

            _waited = true;
            var awaiter = TaskUtil.Update().GetAwaiter();
            promise.AwaitUnsafeOnCompleted(ref awaiter, ref this);
        }

        public readonly void SetStateMachine(IAsyncStateMachine stateMachine) => promise.SetStateMachine(stateMachine);
    }
}
