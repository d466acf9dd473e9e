namespace Lumwick.Zorv.Tests;

public class BackgroundJobsTests : HostedTest
{
    [Fact]
    public void Waiters_are_dormant_until_installed_and_then_served_by_priority()
    {
        NoteWhenServed("first", 0).Forget();
        NoteWhenServed("second", 0).Forget();
        NoteWhenServed("urgent", 5).Forget();
        Host.Advance(1);
        AssertCalls("");

        BackgroundJobs.Initialize(60);
        Host.Step();
        AssertCalls("urgent first second");

        async Task NoteWhenServed(string name, int priority)
        {
            await BackgroundJobs.Wait(0.1f, priority: priority).Task;
            Calls.Add(name);
        }
    }

    [Fact]
    public void In_slow_frames_only_time_outs_and_cancellation_end_a_wait()
    {
        BackgroundJobs.Initialize(60);
        var load = UnsafeGlobalTimer.AddFrameLoop(null, () => Spend(milliseconds: 40));
        using var source = new CancellationTokenSource();
        var patient = BackgroundJobs.Wait(0, throwOnTimeout: true).Task;
        var lenient = BackgroundJobs.Wait(0.1f).Task;
        var strict = BackgroundJobs.Wait(0.1f, throwOnTimeout: true).Task;
        var cancelled = BackgroundJobs.Wait(0, source.Token).Task;

        Host.Step();
        source.Cancel();
        Assert.Equal((0.04f, false, true), (BackgroundJobs.AverageFrameTime, lenient.IsCompleted, cancelled.IsCanceled));
        Host.Step();
        Assert.Equal((true, false), (lenient.IsCompletedSuccessfully, patient.IsCompleted));
        Assert.IsType<BackgroundJobTimeoutException>(strict.Exception?.InnerException);

        UnsafeGlobalTimer.Remove(load);
        UnsafeGlobalTimer.AddFrameLoop(null, () => Spend(milliseconds: 8));
        Host.Step(5);
        Assert.True(patient.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_caller_that_keeps_waiting_cannot_hold_the_frame()
    {
        BackgroundJobs.Initialize(60);
        WorkAsync().Forget();

        Host.Step();
        AssertCalls("job job job job");

        async Task WorkAsync()
        {
            for (var i = 0; i < 100; i++)
            {
                await BackgroundJobs.Wait().Task;
                Calls.Add("job");
                Spend(milliseconds: 5);
            }
        }
    }

    private void Spend(int milliseconds) => Host.Clock.Advance(TimeSpan.FromMilliseconds(milliseconds));
}
