/*
 * Checks the objects that stand for an operation still under way: Cast.Answer, Response and the
 * Request facade that hands replies out. The tests attach waiters, settle the operation more than
 * once or from several threads, and check that the first outcome stays and each waiter runs once.
 * Time moves only when a test steps or advances the host, so routines and refresh times are exact.
 */
using System.Collections;
using Lumwick.Zorv;

namespace JQV.Tests;

public sealed class OperationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_kind_of_waiter_resumes_once_unless_its_owner_is_gone()
    {
        var answer = new Cast.Answer();
        var resumed = new List<string>();
        // Both owners get a callback, but gone is disposed before the answer arrives, so only
        // alive's may run.
        var (alive, gone) = (new SimpleDestroyable(), new SimpleDestroyable());
        Await().Forget();
        new SceneNode("waiter").AddComponent<Waiter>().StartRoutine(Routine());
        answer.AddCompleteCallback(alive, _ => resumed.Add("callback"));
        answer.AddCompleteCallback(gone, _ => resumed.Add("gone"));
        gone.Dispose();
        _host.Step(2);
        Assert.Empty(resumed);

        answer.SetResult(new Cast.AnswerResult(true, new { stars = 3 }));
        // A second result must change nothing: Success stays true, the JSON stays {"stars":3} and
        // no waiter runs again.
        answer.SetResult(new Cast.AnswerResult(false, null));
        _host.Step(2);

        Assert.Equal(["await", "callback", "routine"], resumed);
        Assert.Equal((true, "{\"stars\":3}"), (answer.Success, answer.Result?.ToString()));
        // The runtime may collect a local after its last use, so this keeps the owner reachable
        // until its callback has been checked.
        GC.KeepAlive(alive);

        async Task Await()
        {
            await answer;
            resumed.Add("await");
        }

        IEnumerator Routine()
        {
            yield return answer.Yield();
            resumed.Add("routine");
        }
    }

    [Fact]
    public void A_reply_that_races_its_cancellation_and_its_awaiter_ends_once()
    {
        // One round seldom hits a harmful interleaving of result, cancellation and registration,
        // hence the many repeats.
        for (var round = 0; round < 2000; round++)
        {
            using var cancellation = new CancellationTokenSource();
            var reply = new Response<string>(cancellation.Token);
            var resumed = 0;

            Parallel.Invoke(
                () => reply.SetResult("body", 200),
                cancellation.Cancel,
                () => reply.GetAwaiter().OnCompleted(() => Interlocked.Increment(ref resumed)));

            // Parallel.Invoke returns once its three delegates have ended, so the continuation
            // must have run inside one of them; one posted elsewhere could still be missing here.
            Assert.Equal(1, resumed);
            // Either outcome may win, but it must be whole: code 200 together with an exception,
            // or 999 with a body, fails.
            Assert.True(reply is { Code: 200, Result: "body", Exception: null }
                or { Code: 999, Result: null, Exception: not null });
        }
    }

    [Fact]
    public void A_reply_keeps_its_first_outcome_and_tells_it_once()
    {
        var cancelled = new Response<string>();
        var completions = 0;
        cancelled.Complete += () => completions++;

        // Cancelling comes first, so the 200 reply and the second cancel are ignored and Complete
        // fires once.
        cancelled.Cancel();
        cancelled.SetResult("late", 200);
        cancelled.Cancel();

        Assert.Equal(1, completions);
        Assert.True(cancelled is { IsDone: true, Code: 999, Result: null, CodeString: null, Exception: OperationCanceledException });

        var failed = new Response<string>();
        failed.SetResult(new IOException("down"), 990, "E_DOWN");
        failed.SetResult("late", 200);
        Assert.True(failed is { Code: 990, CodeString: "E_DOWN", Result: null, Exception: IOException });

        var answered = new Response<string>();
        answered.SetResult("body", 200);
        Assert.True(answered is { Code: 200, CodeString: null, Result: "body", Exception: null });
        // A token that is already cancelled settles the reply during construction, with no call to
        // Cancel.
        Assert.True(new Response<string>(new CancellationToken(canceled: true)) is { IsDone: true, Code: 999 });
    }

    [Fact]
    public void Requests_give_nothing_until_their_module_starts_and_then_reach_its_managers()
    {
        // Without a registered start the calls do not throw: they return null and (false, null),
        // and each reports one failure.
        Assert.Null(Request.HttpGet("http://farm"));
        Assert.Equal((false, null), Request.OpenProtocol("util/getAvailMemory"));
        Assert.Equal(2, _host.Failures.Count(failure => failure.Message == "无法找到名为Request的bootstrapper!"));

        var reply = new Response<LWJsonObject>();
        var sent = new List<object?>();
        // Keeps the three arguments compared below and answers with the prepared reply, so
        // Assert.Same can show that the facade passes the manager's object through unwrapped.
        var getAsync = (string url, object? getParams, Dictionary<string, string>? header, float timeout, CancellationToken token) =>
        {
            sent.AddRange([url, getParams, timeout]);
            return Task.FromResult<Request.IResponse<LWJsonObject>>(reply);
        };
        TestServices.Register("Request", () =>
        {
            Request.SetHttpRequestManager(Stub.Of<Request.IHttpRequestManager>());
            Request.SetLWServerRequestManager(Stub.Of<Request.ILWServerRequestManager>(new { Get1Async = getAsync }));
        });
        var query = new Dictionary<string, string> { ["page"] = "2" };

        Assert.Same(reply, _host.Run(Request.LWServerGetAsync("https://server/list", default, query)));
        // The call names no timeout, so the 10 is filled in on the way to the manager.
        Assert.Equal(["https://server/list", query, 10f], sent);
        // The start above sets two managers and leaves the open protocol one empty, which is
        // reported by its field name.
        Assert.Contains(_host.Failures, failure => failure.Message == "Request模块虽已经初始化完毕，但是_openProtoReqMan的值依然是Null，请检查!");
    }

    [Theory]
    [InlineData(5f, 2)]
    [InlineData(-1f, 3)]
    public void A_lazy_route_is_asked_again_only_after_its_refresh_time(float refresh, int expectedCalls)
    {
        var calls = 0;
        var invoke = (string route, object? argument) => (++calls > 0, (LWJsonObject?)null);
        TestServices.Register("Request", () =>
            Request.SetOpenProtocolRequestManager(Stub.Of<Request.IOpenProtocolRequestManager>(new { Invoke = invoke })));
        var memory = new Request.LazyProtocol("util/getAvailMemory", refresh);

        for (var i = 0; i < 3; i++)
        {
            // The reads fall at 0, 3 and 6 seconds. With a refresh time of 5 the second is served
            // from the first, giving 2 calls; with -1 each read asks again, giving 3.
            Assert.True(memory.GetValue().Success);
            _host.Advance(3);
        }

        Assert.Equal(expectedCalls, calls);
    }

    private sealed class Waiter : SceneBehaviour;
}
