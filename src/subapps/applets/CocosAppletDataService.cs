/*
 * Sends two kinds of request to the package-data service, both through one retry pipeline and both
 * ended by Dispose. CheckUpdateInfo asks about installed applets and stores the answer by applet
 * id; GetUpdateInfo and CheckNeedsUpdate only look into that store and send nothing.
 * GetDownloadInfo asks afresh at each call and keeps nothing. Read turns a reply of either kind
 * into its result or an exception, and the type of that exception decides whether the pipeline
 * tries again.
 */
using JQV.Impl.Requests;
using Lumwick.Orvu.Product;
using Polly;
using Polly.Retry;

namespace Lumwick.Orvu.CocosApplets;

/// <summary>Asks the package-data service which applets have an update, and where an applet's archives are.</summary>
public sealed class CocosAppletDataService : IDisposable
{
    private const string TestService = "packagedata-test";
    private const string ProductionService = "packagedata";
    private const string NotANumber = "id必须为数字！";
    private const int RuntimeVersion = 1_000_000;
    private const float TimeoutSeconds = 10f;
    /// <summary>
    /// Repeats after the first request, so up to three requests in all, with waits of 5 s and then
    /// 10 s.
    /// </summary>
    private const int Retries = 2;

    private static readonly TimeSpan RetryDelayStep = TimeSpan.FromSeconds(5);

    private readonly Log.ILogger _logger = Log.GetLogger(nameof(CocosAppletDataService));
    /// <summary>
    /// Keyed by the applet's Id, not by the server's package number. A later answer overwrites
    /// entries but removes none; RemoveUpdateInfo does that.
    /// </summary>
    private readonly Dictionary<string, AppletUpdatePackageInfoResponse> _shouldUpdatePackages = [];
    private readonly CancellationTokenSource _tokenSrc = GlobalToken.CreateSource();
    private readonly CancellationToken _globalToken;

    // Built at the first request, as start-up rarely makes one and building it takes long the first time.
    private readonly Lazy<ResiliencePipeline> _pipeline;

    public CocosAppletDataService()
    {
        // Kept as a copy because a disposed source throws when its Token is read, while the copy
        // stays usable.
        _globalToken = _tokenSrc.Token;
        // Read now, not in the factory, so the pipeline keeps the clock of construction time
        // however late the first request comes.
        var clock = Time.Clock;
        _pipeline = new(() => new ResiliencePipelineBuilder { TimeProvider = clock }.AddRetry(RetryOptions()).Build());
    }

    /// <summary>The base address for the current server mode, under the deployment's service domain.</summary>
    public static string GetServerUrl() =>
        LWServerDataRequest.GetMainstayBaseUrl(LWServerDataRequest.ServerMode == 0 ? TestService : ProductionService);

    /// <summary>Asks in the background about those of the applets that are installed. A failure is logged.</summary>
    public void CheckUpdateInfo(IEnumerable<string> ids) => CheckUpdateInfoAsync([.. ids]).Forget();

    /// <summary>Null when the applet is up to date, or the server has not answered yet.</summary>
    public AppletUpdatePackageInfoResponse? GetUpdateInfo(string id) => _shouldUpdatePackages.GetValueOrDefault(id);

    public bool CheckNeedsUpdate(string id) => _shouldUpdatePackages.ContainsKey(id);

    public void RemoveUpdateInfo(string id) => _shouldUpdatePackages.Remove(id);

    /// <param name="retryCount">Which request of its download this is, from 1.</param>
    /// <param name="level">The level of the previous answer, or 0.</param>
    public async Task<AppletDownloadPackageInfoResponse> GetDownloadInfo(
        string numberId, CancellationToken token, int retryCount, int level)
    {
        // Also refuses null and numbers beyond the int range. It stands outside the pipeline, so
        // it is not retried.
        if (!int.TryParse(numberId, out _))
            throw new InvalidOperationException(NotANumber);

        // Built once per call: the pipeline's own repeats send the same RetryCount and Level, and
        // only a new call changes them.
        var query = new Dictionary<string, string>
        {
            ["PackageID"] = numberId,
            ["ResourceTypeCode"] = Util.GetFidelityString(),
            ["GECocos2DVerID"] = $"{RuntimeVersion}",
            ["IsReadDefaultLang"] = "1",
            ["Lang"] = Sys.Info.Language,
            ["RetryCount"] = $"{retryCount}",
            ["Level"] = $"{level}",
        };
        // Either the caller's token or Dispose ends the request and the waits between attempts.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _globalToken);
        return await _pipeline.Value.RunAsync(
            $"子包{numberId}下载请求", () => RequestDownloadInfo(numberId, query, linked.Token), linked.Token);
    }

    /// <summary>Cancels the running requests and every later one.</summary>
    public void Dispose() => _tokenSrc.Terminate();

    private async Task CheckUpdateInfoAsync(string[] ids)
    {
        _logger.Info($"正在请求子包更新信息：{LWJson.Serialize(ids)}");
        try
        {
            var asked = InstalledByNumber(ids);
            var answer = await _pipeline.Value.RunAsync("更新信息请求", () => RequestUpdates(asked), _globalToken);
            _logger.Info(LWJson.Serialize(answer));
            // The index into asked is the package number, not a position, though both are int. A
            // number that was not asked about throws, and the catch below logs it; entries stored
            // before it remain.
            foreach (var update in answer?.packageInfoList ?? [])
                _shouldUpdatePackages[asked[update.packageID].Id] = update;

            _logger.Info(answer is null ? "更新信息请求失败..\n   无返回值" : "更新信息请求成功!");
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            _logger.Exception(failure);
        }
    }

    private OrderedDictionary<int, CocosAppletData> InstalledByNumber(string[] ids)
    {
        var installed = new OrderedDictionary<int, CocosAppletData>();
        foreach (var id in ids)
        {
            if (CocosAppletsMan.GetData(id, createIfNull: false) is not { Exists: true } applet)
                continue;

            // An applet without a usable number is logged and left out, while the others are still
            // asked about. Numbers must be unique, since Add throws on a second one and that ends
            // the whole check.
            if (int.TryParse(applet.NumberId, out var number))
                installed.Add(number, applet);
            else
                _logger.Error($"{id}: {NotANumber}");
        }

        return installed;
    }

    private async Task<AppletUpdateServerResponse?> RequestUpdates(OrderedDictionary<int, CocosAppletData> applets)
    {
        var body = Request.RequestBody.Json(new
        {
            ResourceTypeCode = Util.GetFidelityString(),
            GECocos2DVerID = RuntimeVersion,
            IsReadDefaultLang = 1,
            PackageResultList = applets
                .Select(applet => new { PackageID = applet.Key, Lang = Sys.Info.Language, VerID = applet.Value.Version })
                .ToList(),
        });
        var reply = await Request.LWServerPostAsync(
            $"{GetServerUrl()}PackageData/CheckPackageUpdate", _globalToken, requestBody: body, timeout: TimeoutSeconds);
        return Read<AppletUpdateServerResponse>(reply, "更新信息", _globalToken);
    }

    private async Task<AppletDownloadPackageInfoResponse> RequestDownloadInfo(
        string numberId, Dictionary<string, string> query, CancellationToken token)
    {
        var reply = Request.LWServerGet($"{GetServerUrl()}PackageData/GetPackageFileData", query, timeout: TimeoutSeconds);
        // The request takes no token, so cancellation is passed on by hand; a token that is
        // already cancelled calls Cancel at once. Disposing the registration keeps a later
        // cancellation from reaching a finished reply.
        using (token.Register(reply.Cancel))
            await reply;

        // An empty reply and one without fileDataInfo both end here, with an exception that the
        // pipeline does not retry.
        var info = Read<AppletDownloadServerResponse>(reply, $"子包{numberId}下载信息", token)?.fileDataInfo
            ?? throw new InvalidDataException("服务端数据无法转为AppletDownloadServerResponse");
        _logger.Info($"子包{numberId}下载信息请求成功!");
        return info;
    }

    private T? Read<T>(Request.IResponse<LWJsonObject> reply, string subject, CancellationToken token)
        where T : class
    {
        // Checked before the reply's own failure, so that a cancelled request surfaces as a
        // cancellation and is neither logged as failed nor retried.
        token.ThrowIfCancellationRequested();
        if (reply.Exception is not { } failure)
            return reply.Result?.To<T>();

        _logger.Info($"{subject}请求失败..\n{failure}");
        throw failure;
    }

    /// <summary>
    /// Only LWServerRequestException leads to another attempt; other exceptions reach the caller at
    /// once.
    /// </summary>
    private RetryStrategyOptions RetryOptions() => new()
    {
        MaxRetryAttempts = Retries,
        BackoffType = DelayBackoffType.Linear,
        Delay = RetryDelayStep,
        ShouldHandle = new PredicateBuilder().Handle<LWServerRequestException>(),
        OnRetry = failed =>
        {
            // Polly calls this before the wait and counts from 0, so the first failure logs 0.
            _logger.Info($"{failed.Context.OperationKey}: 第{failed.AttemptNumber}次请求开始");
            return default;
        },
    };
}
