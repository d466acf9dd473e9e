/*
 * Answers queries through the one processor registered for a key. The public forms differ in how
 * the answer arrives, and all meet in the private Query, which checks token, key and mode, turns
 * the data into JSON and calls Ask. An answer that is still pending is wrapped by Cancellable. A
 * missing processor, a wrong mode or a processor that throws gives a failed answer, while an empty
 * key throws.
 */
namespace JQV.Impl.Casting;

public sealed partial class Caster
{
    private readonly Dictionary<string, Cast.IQueryProcessor> _queryDict = [];

    public void AddQueryProcessor(Enum key, Cast.IQueryProcessor processor) => AddQueryProcessor(key.ToString(), processor);

    public void AddQueryProcessor(string key, Cast.IQueryProcessor processor)
    {
        if (!_queryDict.TryAdd(key, processor))
            throw new InvalidOperationException($"已经有名为{key}的processor在之前注册了！");
    }

    public void RemoveQueryProcessor(Enum key) => RemoveQueryProcessor(key.ToString());

    public void RemoveQueryProcessor(string key) => _queryDict.Remove(key);

    public Cast.Answer Query(Enum key, object? data = null) => Query(key.ToString(), data);

    public Cast.Answer Query(string key, object? data = null) => Query(isAsync: false, key, data, CancellationToken.None);

    public Task<Cast.Answer> QueryAsync(Enum key, CancellationToken token, object? data = null) =>
        QueryAsync(key.ToString(), token, data);

    public async Task<Cast.Answer> QueryAsync(string key, CancellationToken token, object? data = null)
    {
        var answer = Query(isAsync: true, key, data, token);
        await answer;
        return answer;
    }

    public void QueryCallback(Enum key, Action<Cast.Answer> callback, object? data = null) =>
        QueryCallback(key.ToString(), callback, data);

    public void QueryCallback(string key, Action<Cast.Answer> callback, object? data = null)
    {
        var answer = Query(isAsync: true, key, data, CancellationToken.None);
        answer.GetAwaiter().OnCompleted(() => callback?.Invoke(answer));
    }

    private static Cast.AnswerResult Failure(Exception? cause = null) => new(success: false, data: null, cause);

    /// <summary>
    /// Called when the modes differ, so the processor's own mode names the method to use instead.
    /// </summary>
    private static Cast.Answer WrongMode(bool processorIsAsync)
    {
        var (mode, method) = processorIsAsync ? ("异步", nameof(QueryAsync)) : ("同步", nameof(Query));
        var misuse = new InvalidOperationException($"名为key的请求为{mode}方法，请改用{method}请求");
        Log.Exception(misuse);
        return new(Failure(misuse));
    }

    private static Cast.Answer Ask(Cast.IQueryProcessor processor, LWJsonObject? data, CancellationToken token)
    {
        try
        {
            return processor.Process(data, token) ?? new(Failure());
        }
        catch (Exception failure)
        {
            // Cancellation is an expected end, so it is not logged, yet it still gives a failed
            // answer.
            if (failure is not OperationCanceledException)
                Log.Exception(failure);

            return new(Failure(failure));
        }
    }

    /// <summary>An answer of the asker's own, which the token can end without touching the processor's.</summary>
    private static Cast.Answer Cancellable(Cast.Answer pending, CancellationToken token)
    {
        var answer = new Cast.Answer();
        // Subscribed before the token is registered, because a token that is already cancelled
        // runs its callback at once and must find Forward there to remove.
        pending.Complete += Forward;
        var registration = token.Register(() =>
        {
            // Detached first, so that a late answer does not set a second result.
            pending.Complete -= Forward;
            answer.SetResult(Failure(new OperationCanceledException()));
        });
        // Takes the callback off the token once the answer is done, as the token may outlive the
        // query.
        answer.GetAwaiter().OnCompleted(() => registration.Unregister());
        return answer;

        void Forward() => answer.SetResult(pending.RawResult);
    }

    private Cast.Answer Query(bool isAsync, string key, object? data, CancellationToken token)
    {
        if (token.IsCancellationRequested)
            return new(Failure(new OperationCanceledException($"名为{key}的请求token取消")));
        if (string.IsNullOrEmpty(key))
            throw new ArgumentNullException(nameof(key));

        if (!_queryDict.TryGetValue(key, out var processor))
        {
            Log.Info($"未注册名为{key}请求处理对象。");
            return new(Failure());
        }

        if (processor.IsAsync != isAsync)
            return WrongMode(processor.IsAsync);

        // Other data reaches the processor as a JSON copy, so it cannot change the asker's object;
        // an LWJsonObject is passed as it is.
        var json = data is null or LWJsonObject ? (LWJsonObject?)data : LWJson.Deserialize(LWJson.Serialize(data));
        var answer = Ask(processor, json, token);
        // A finished answer has nothing left to cancel, so it needs no wrapper.
        return answer.IsDone ? answer : Cancellable(answer, token);
    }
}
