/*
 * Downloads into a temporary file and publishes it as the target only after the request succeeds.
 * The waiting loop in RunAsync and the blocking one in ForceCompleteSync share the ending in
 * Conclude, which acts once. A failed request or publication names a PackagedCacheStep as the next
 * step, while cancellation ends the chain.
 */
namespace Lumwick.Zorv;

/// <summary>Copies a packaged file with a web request, and hands over to the zip reader when that fails.</summary>
internal sealed class EWRCacheStep : LoaderStep
{
    private readonly string _fromPath;
    private readonly CancellationToken _token;
    private readonly WebRequest _request;

    public EWRCacheStep(string fromPath, string toPath, CancellationToken token)
        : base(toPath)
    {
        _fromPath = fromPath;
        _token = token;
        _request = WebRequest.Get(PackagedAssetsLoader.GetInfoOrThrow(fromPath).readPath.ToEWRUrl(), new FileBody(TempPath));
        // A target that already exists is taken as the finished copy, and nothing is sent.
        if (File.Exists(toPath))
            End();
        else
            RunAsync().Forget();
    }

    private bool IsWaiting => !IsDone && !_request.IsDone && !_token.IsCancellationRequested;

    public override void ForceCompleteSync()
    {
        while (IsWaiting)
            Thread.Sleep(1);

        Conclude();
    }

    private async Task RunAsync()
    {
        _ = _request.Send();
        while (IsWaiting)
            await TaskUtil.Update();

        Conclude();
    }

    private void Conclude()
    {
        // After a forced completion, RunAsync still wakes up and arrives here, and must not end
        // the step twice.
        if (IsDone)
            return;

        _request.Dispose();
        // Cancellation is tested first, so that a cancelled request is not retried by the next
        // step.
        if (_token.IsCancellationRequested)
            End(new OperationCanceledException("cancelled", _token));
        else if (_request.Error is { } error)
            HandOver($"\n{_request.Url}\n{error}", failure: null);
        else
            TryPublish();

        DiscardTempFile();
    }

    private void TryPublish()
    {
        try
        {
            Publish();
            End();
        }
        catch (Exception cause) when (cause is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(cause.ToString());
            HandOver($", to: {ToPath}", new IOException($"无法将文件{_fromPath}拷贝至{ToPath}", cause));
        }
    }

    private void HandOver(string detail, Exception? failure)
    {
        EngineLog.Error($"无法使用EWR拷贝StreamingAssets:{_fromPath}{detail}");
        // The loader follows the next step once this one is done, so a failure given here does not
        // become the loader's result.
        End(failure, new PackagedCacheStep(_fromPath, ToPath, _token));
    }
}
