/*
 * Checks the life of a server request: Post sends an attempt through base/postRequest, and the
 * answer comes back as a message that carries the attempt's callback_key. An error or a timeout
 * leads to another attempt while the budget lasts. Each request must end in one outcome, kept in
 * _outcomes, and a failure is also reported as an event unless it was cancelled. Time passes only
 * when App is advanced.
 */
namespace Lumwick.Orvu.Tests;

public sealed class ServerRequestTests : HostFixture
{
    private readonly List<string> _outcomes = [];

    private List<RouteCall> Attempts => Native.CallsOf("base/postRequest");

    private List<RouteCall> Reports => Native.CallsOf("analysis/quorlenRecordEvent");

    [Fact]
    public void A_request_succeeds_once_after_two_errors()
    {
        // The count includes the attempt being answered, so attempts one and two get "500" and the
        // third gets "0".
        Native.Serve(_ => new { resultCode = Attempts.Count < 3 ? "500" : "0", resultMessage = "", data = 7 });

        Post();
        App.Advance(1);
        // Answers the finished third attempt again; no second outcome may follow.
        Native.AnswerRequest(Attempts[2], new { status = 1 });
        App.Advance(20);

        Assert.Equal(["ok 7"], _outcomes);
        Assert.Equal(3, Attempts.DistinctBy(call => call["callback_key"].AsString()).Count());
        Assert.Equal(
            """{"url":"https://a/b","headers":"{}","callback_obj":"NativePluginEventHandler","callback_method":"""
            + "\"SERVER_DATA_EXCHANGE_CALLBACK\",\"callback_key\":\"\",\"post_params\":\"payload\"}",
            Attempts[0].Json!.Replace(Attempts[0]["callback_key"].AsString()!, ""));
        Assert.Empty(Reports);
    }

    /// <summary>
    /// Status 5 is tried again until the budget is spent, and a budget of 0 still allows one
    /// attempt. Answers whose code or status cannot be read fail at once, without a retry. Null
    /// stands for no answer, so all three attempts time out.
    /// </summary>
    [Theory]
    [InlineData("""{"status":1}""", 3, "ok ", 1)]
    [InlineData("""{"status":5,"info":"busy"}""", 3, "5 busy", 3)]
    [InlineData("""{"status":5,"info":"busy"}""", 0, "5 busy", 1)]
    [InlineData("""{"resultCode":"abc","resultMessage":"no"}""", 3, "400 no", 1)]
    [InlineData("""{"resultCode":"0"}""", 3, "999 无法获取状态及信息", 1)]
    [InlineData("""{"status":"busy"}""", 3, "999 无法获取状态及信息", 1)]
    [InlineData("""{"status":"1"}""", 3, "ok ", 1)]
    [InlineData(null, 3, "990 请求超时", 3)]
    public void The_answer_decides_between_success_retry_and_one_reported_failure(
        string? answer, byte budget, string outcome, int attempts)
    {
        Native.Serve(_ => LWJson.Deserialize(answer));

        Post(budget);
        // Long enough for three timeouts of 2 and the pauses between attempts.
        App.Advance(30);

        Assert.Equal([outcome], _outcomes);
        Assert.Equal(attempts, Attempts.Count);
        Assert.Equal(outcome == "ok " ? [] : ["ORVU_LWSVR_REQ_ERR"], Reports.Select(call => call["eventName"].AsString()));
    }

    [Fact]
    public void Late_and_malformed_answers_are_not_taken_and_a_wrapped_one_is()
    {
        Post();
        // Outlasts the timeout of 2, so the first attempt is given up and the second is waiting
        // when the late answers arrive.
        App.Advance(2.5);
        Native.AnswerRequest(Attempts[0], new { status = 1 });
        Native.AnswerRequest(Attempts[0], new { status = 1 });
        App.Step();
        var key = Attempts[1]["callback_key"];
        // The last one carries the right key with a number in place of an object. None of them may
        // end the waiting attempt, which the next message still completes.
        foreach (var malformed in new[] { "{\"", "5", "", $"{{{key}:5}}" })
            LWServerDataRequest.HandleMessageCallback(malformed);
        Assert.Empty(_outcomes);

        // Here the whole message is a JSON string that holds the object, and it has to be
        // unwrapped before the key is looked up.
        LWServerDataRequest.HandleMessageCallback(LWJson.Serialize($"{{{key}:{{\"status\":1,\"data\":2}}}}"));

        Assert.Equal(["ok 2"], _outcomes);
    }

    /// <summary>
    /// The cancellation is raised off the main thread, yet the failure must arrive on it, which
    /// Note checks. The answer that follows must not add a second outcome.
    /// </summary>
    [Fact]
    public void Cancelling_from_a_worker_fails_once_on_the_main_thread_and_is_not_reported()
    {
        using var cancellation = new CancellationTokenSource();
        Post(token: cancellation.Token);

        App.Run(cancellation.CancelAsync(), delta: 0);
        Native.AnswerRequest(Attempts[0], new { status = 1 });
        App.Advance(10);

        Assert.Equal(["991 请求被取消"], _outcomes);
        Assert.Empty(Reports);
        // With a token that is already cancelled, Post throws and does not call the failure
        // handler.
        Assert.Throws<OperationCanceledException>(() => Post(token: cancellation.Token));
    }

    [Fact]
    public void A_host_that_refuses_the_route_fails_the_request_at_once()
    {
        Native.Fail("base/postRequest");

        // Done before Post returns: no frame is run and the remaining attempts are not waited for.
        Assert.True(Post().IsDone);
        Assert.Equal(["999 应用层访问错误！"], _outcomes);
    }

    private LWServerDataRequest Post(byte attempts = 3, CancellationToken token = default) => LWServerDataRequest.Post(
        "https://a/", "/b", "payload", data => Note($"ok {data}"), failure => Note($"{failure.status} {failure.info}"),
        headers: null, timeout: 2f, token, attempts);

    /// <summary>
    /// Replaces an outcome that arrives on another thread, so every comparison of _outcomes also
    /// checks the thread.
    /// </summary>
    private void Note(string outcome) => _outcomes.Add(Engine.IsMainThread ? outcome : "off the main thread");
}
