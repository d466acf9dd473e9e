namespace Lumwick.Orvu.Product;

/// <summary>Calls a route of the host and reads its reply. The call blocks the main thread.</summary>
/// <remarks>It writes to the engine log, because the first routes are sent before any service is registered.</remarks>
public static class OpenProtocol
{
    public const int SuccessStatus = 1;
    public const int UnknownRouteStatus = 404;

    private static readonly string[] AlwaysSilent = ["lumwick://util/getNetworkType", "lumwick://util/getSDAvailableSizeByte"];
    private static readonly string[] CarrySecrets = ["lumwick://base/setKeyChain", "lumwick://base/getKeyChain"];
    private static readonly HashSet<string> UnknownRoutes = [];

    static OpenProtocol() => Engine.Stopped += Reset;

    /// <summary>The routes, with their scheme, whose calls and replies are never logged.</summary>
    public static List<string> SilentProtocolNames { get; } = [.. AlwaysSilent];

    /// <summary>A successful call may carry no data. Data that is not JSON comes back as a string value.</summary>
    public static (bool Success, LWJsonObject? Data) Invoke(string? route, object? argument = null) =>
        (InvokeSuccess(route, argument, out var data), data);

    /// <inheritdoc cref="Invoke"/>
    public static bool InvokeSuccess(string? route, object? argument, out LWJsonObject? data)
    {
        data = null;
        if (Compose(route, argument) is not { } call)
            return false;

        var bare = Route.Bare(call);
        var secret = CarrySecrets.Contains(bare);
        var logged = !SilentProtocolNames.Contains(bare) && Sys.InfoIfAvailable is { IsDebugBuild: true };
        if (logged)
            Log.Info(secret ? bare : call);

        var reply = LegacyFunctions.OpenProtocol(call);
        if (logged)
            Log.Info(secret ? bare : reply ?? "");

        if (string.IsNullOrEmpty(reply))
        {
            EngineLog.Error("应用层openprotocol接口返回有误！");
            return false;
        }

        if (ParseReply(reply, bare, secret) is not { IsDictionary: true } json)
            return AcceptBareReply(reply, out data);

        switch (json.To<OpenProtocolReturnData>())
        {
            case { Status: SuccessStatus } envelope:
                data = ReadData(envelope.Data, call, secret);
                return true;

            case { Status: UnknownRouteStatus }:
                UnknownRoutes.Add(bare);
                return false;

            default:
                return false;
        }
    }

    /// <summary>The text to send; null, after saying why, when there is nothing to send.</summary>
    private static string? Compose(string? route, object? argument)
    {
        if (string.IsNullOrEmpty(route))
        {
            EngineLog.Error("url is empty");
            return null;
        }

        route = Route.WithScheme(route);
        if (UnknownRoutes.Contains(route))
        {
            Log.Info($"已知不存在的路由,不再发送请求:{route}");
            return null;
        }

        try
        {
            return Route.WithArgument(route, argument);
        }
        catch (LWJsonSerializeException failure)
        {
            EngineLog.Error("序列化json失败");
            EngineLog.Exception(failure);
            return null;
        }
    }

    private static LWJsonObject? ParseReply(string reply, string bare, bool secret)
    {
        try
        {
            return LWJson.Deserialize(reply);
        }
        catch (LWJsonDeserializeException failure)
        {
            // The reader's complaint may quote the text.
            EngineLog.Error(secret ? $"The reply to {bare} is not JSON." : $"The reply to {bare} is not JSON: {failure.Message}");
            return null;
        }
    }

    /// <summary>Old routes of the iOS host answer without an envelope.</summary>
    private static bool AcceptBareReply(string reply, out LWJsonObject? data)
    {
        data = null;
        if (Sys.InfoIfAvailable is not { IsIOSPlatform: true })
            return false;

        Log.Info("当前路由可能使用旧的实现方式，现不做处理直接返回。");
        data = new LWJsonObject(reply);
        return true;
    }

    private static LWJsonObject? ReadData(string? text, string call, bool secret)
    {
        try
        {
            return LWJson.Deserialize(text);
        }
        catch (LWJsonDeserializeException)
        {
            var (route, shown) = secret ? (Route.Bare(call), "") : (call, text);
            // The first routes, for the app's configuration, are read before the log service is registered.
            EngineLog.KeptInRelease(
                $"路由：{route}, 返回的data数据:[{shown}]不是标准的json字符串，为了兼容性将其转为字符串.", LogType.Warning);
            return new LWJsonObject(text);
        }
    }

    private static void Reset()
    {
        UnknownRoutes.Clear();
        SilentProtocolNames.Clear();
        SilentProtocolNames.AddRange(AlwaysSilent);
    }

    /// <summary>The envelope of every reply.</summary>
    public sealed class OpenProtocolReturnData
    {
        public int Status { get; set; }

        public string? Message { get; set; }

        /// <summary>JSON text, plain text or nothing.</summary>
        public string? Data { get; set; }
    }
}
