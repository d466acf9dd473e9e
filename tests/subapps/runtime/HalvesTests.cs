/*
 * Calls, for one implementation after another, the half that it does not serve. Unserved holds the
 * rows, with the object's own flag, the wrong call and the name of the right method. The theory
 * then checks that the refusal names that method and that the flag agrees with it.
 */
namespace Lumwick.Orvu.SubAppSys.Tests;

/// <summary>The contracts whose implementations serve either their synchronous or their asynchronous half.</summary>
public sealed class HalvesTests
{
    /// <summary>
    /// The second value is true for a synchronous object. The plain action middleware has a false
    /// IsAsyncProcess, so its row says true, calls ProcessAsync and expects to be sent to Process.
    /// The null arguments require the refusal to come before they are used.
    /// </summary>
    public static TheoryData<string, bool, Action, string> Unserved => new()
    {
        { "action middleware", Sync(new Scene.ActionMiddleware(() => { }, default)), () =>
            new Scene.ActionMiddleware(() => { }, default).ProcessAsync(null!), "Process" },
        { "async action middleware", Sync(new Scene.AsyncActionMiddleware(() => Task.CompletedTask, default)), () =>
            new Scene.AsyncActionMiddleware(() => Task.CompletedTask, default).Process(null!), "ProcessAsync" },
        { "gate", !new FuncDownloadableMiddleware(_ => null).IsAsyncOperation, () =>
            new FuncDownloadableMiddleware(_ => null).DownloadableAsync(null!, default), "Downloadable" },
        { "async gate", !new AsyncFuncDownloadableMiddleware(null).IsAsyncOperation, () =>
            new AsyncFuncDownloadableMiddleware(null).Downloadable(null!), "DownloadableAsync" },
        { "stage handler", !new Noting().IsAsync, () => new Noting().HandleAsync(null!), "Handle" },
        { "async stage handler", !new AutoCopyEmbededSubAppStageHandler().IsAsync, () =>
            new AutoCopyEmbededSubAppStageHandler().Handle(null!), "HandleAsync" },
        { "code locator", !new AppMainAppDomainLocator().IsAsync, () => new AppMainAppDomainLocator().Locate("farm"), "LocateAsync" },
    };

    [Theory]
    [MemberData(nameof(Unserved))]
    public void The_half_that_is_not_served_names_the_one_its_flag_asks_for(
        string kind, bool synchronous, Action call, string served)
    {
        // The exception must be thrown by the call itself: a failure kept in the returned task
        // would be dropped by the Action and go unseen.
        var failure = Assert.Throws<NotSupportedException>(call);
        Assert.Equal(!served.EndsWith("Async", StringComparison.Ordinal), synchronous);
        // The comma ends the name, so that "Process" is not satisfied by a message about
        // "ProcessAsync".
        Assert.True(failure.Message.Contains($"call {served},", StringComparison.Ordinal), $"{kind}: {failure.Message}");
    }

    private static bool Sync(Scene.ISwitchSceneMiddleware middleware) => !middleware.IsAsyncProcess;

    private sealed class Noting() : StageHandler(SubAppStageValue.Started)
    {
        public override void Handle(SubApp subApp)
        {
        }
    }
}
