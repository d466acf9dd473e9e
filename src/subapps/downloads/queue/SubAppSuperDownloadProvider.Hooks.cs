/*
 * Holds the two sets of hooks that other code can put into the download queue. Downloadable asks
 * the middlewares one after another whether an entry may be downloaded, and TriggerStageHandler
 * tells the handlers of one stage that an entry has reached it. Both hand back the first objection
 * as a returned exception, with null for none, and both walk a copy of their set.
 */
namespace Lumwick.Orvu.SubAppSys;

public sealed partial class SubAppSuperDownloadProvider
{
    private readonly HashSet<IDownloadStageHandler> _stageHandlers = [];
    private readonly HashSet<IDownloadableMiddleware> _downloadableMiddlewares = [];
    private CancellationTokenSource? _cts;

    public void AddStageHandler(IDownloadStageHandler stageHandler) =>
        _stageHandlers.Add(stageHandler ?? throw new ArgumentNullException(nameof(stageHandler)));

    public void RemoveStageHandler(IDownloadStageHandler? stageHandler) => _stageHandlers.Remove(stageHandler!);

    public void AddDownloadableMiddleware(IDownloadableMiddleware middleware) =>
        _downloadableMiddlewares.Add(middleware ?? throw new ArgumentNullException(nameof(middleware)));

    public void RemoveDownloadableMiddleware(IDownloadableMiddleware? middleware) => _downloadableMiddlewares.Remove(middleware!);

    /// <summary>
    /// A gate that throws refuses with its error. A new check cancels the one that is still waiting for a gate.
    /// </summary>
    public async Task<Exception?> Downloadable(IDownloadEntry entry, CancellationToken token)
    {
        var earlier = _cts;
        // Linked to the caller's token, so either the caller or a later check can end this one.
        var check = (_cts = CancellationTokenSource.CreateLinkedTokenSource(token)).Token;
        earlier.Terminate();
        try
        {
            foreach (var gate in _downloadableMiddlewares.ToArray())
            {
                var refusal = gate.IsAsyncOperation ? await gate.DownloadableAsync(entry, check) : gate.Downloadable(entry);
                // An async gate may answer after its check was cancelled. Its answer, even a null
                // that would permit, then becomes Cancelled; a synchronous gate's answer stands.
                if (gate.IsAsyncOperation && check.IsCancellationRequested)
                    refusal = CheckCancelled();

                Logger.Info($"正在确认是否可下载: sync, {gate.GetType().FullName}, ex: {refusal}");
                if (refusal is not null)
                    return refusal;
            }

            return null;
        }
        catch (Exception failure)
        {
            // A cancellation thrown by a gate becomes the same returned error as above, so callers
            // have one form to test.
            return failure is OperationCanceledException ? CheckCancelled() : failure;
        }
    }

    public Exception? TriggerStageHandler(SubAppSuperDownloadStage stage, IDownloadEntry? entry)
    {
        if (entry is null || _stageHandlers.Count == 0)
            return null;

        // A copy, because a handler may remove itself.
        foreach (var handler in _stageHandlers.ToArray())
        {
            if (handler.Stage != stage)
                continue;

            Logger.Info($"开始触发事件：{stage}, Handler: {handler.GetType().FullName}");
            // The first failure ends the round, so the handlers after it do not hear of this
            // stage.
            if (handler.OnStage(entry) is { } failure)
                return failure;
        }

        return null;
    }

    private static DL.DownloadErrorException CheckCancelled() => new(DL.ErrorType.Cancelled, "请求被取消");
}
