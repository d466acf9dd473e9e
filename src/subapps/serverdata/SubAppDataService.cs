using Lumwick.Orvu.Product;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>The app's one data service, and the loop that asks it for the server's list until it has one or gives up.</summary>
public static class SubAppDataService
{
    public const float RETRY_INTERVAL = 5f;
    public const int RETRY_TIMES = 5;

    /// <summary>Raised when the loop ends: with true when a list was obtained; after false, a later start tries again.</summary>
    public static readonly SimpleEvent<bool> OnServiceStopped = new();

    /// <summary>
    /// Raised when an attempt fails and the loop waits to try again, and once when it finds the device offline: whoever
    /// waits for the list can say that it is late.
    /// </summary>
    public static readonly SimpleEvent OnAttemptMissed = new();

    private static float _interval;
    private static bool _isRequesting;
    private static CancellationTokenSource? _pause;

    static SubAppDataService() => Engine.Stopped += () =>
    {
        OnServiceStopped.RemoveAllListeners();
        OnAttemptMissed.RemoveAllListeners();
        (Current, _interval, _isRequesting, _pause) = (null!, 0, false, null);
    };

    /// <summary>Null until the app's start-up has installed one.</summary>
    public static ISubAppDataService Current { get; private set; } = null!;

    private static Log.ILogger Logger => SubAppDataHelper.Logger;

    public static void SetInstance(ISubAppDataService instance)
    {
        SubAppDataHelper.Init();
        Current = instance;
    }

    /// <summary>Starts the loop unless it runs. Only the main sub-app may. Time spent offline uses up no attempt.</summary>
    public static void StartService()
    {
        if (_isRequesting)
            return;

        if (!SubAppSystem.IsRootSubApp)
            Logger.Info("非Root子包，不允许StartService");
        else
            RequestLoop(Current ?? throw new NullReferenceException("please call \"SetInstance\" first!")).Forget();
    }

    /// <summary>Starts the loop, or ends the pause of one that waits, with all its attempts before it.</summary>
    public static void RetryNow()
    {
        if (!_isRequesting)
            StartService();
        else
            _pause?.Cancel();
    }

    public static void DeleteCache()
    {
        Logger.Info("正在强制删除服务器子包数据缓存");
        SubAppDataHelper.DeleteServerData();
    }

    private static async Task RequestLoop(ISubAppDataService service)
    {
        _isRequesting = true;
        try
        {
            var obtained = await RequestWithRetries(service);
            Logger.Info(obtained ? "Got Data, Stopping Daemon." : "请求次数达到上限，停止请求。");

            // Ended, a service answers every later request as done; one that gave up stays ready for a later start, which
            // resumes its chain where it stopped.
            if (obtained)
                service.Terminate();

            OnServiceStopped.Trigger(obtained);
            if (obtained)
                Analytics.Nerith.Event("ORVU_SA_DATA", "请求成功");
        }
        finally
        {
            _isRequesting = false;
        }
    }

    private static async Task<bool> RequestWithRetries(ISubAppDataService service)
    {
        var attemptsLeft = RETRY_TIMES;
        while (true)
        {
            if (Sys.Info.IsOffline)
                OnAttemptMissed.Trigger();

            while (Sys.Info.IsOffline)
            {
                (attemptsLeft, _interval) = (RETRY_TIMES, RETRY_INTERVAL);
                if (await Pause(_interval))
                    break;
            }

            if (await Attempt(service))
                return true;
            if (--attemptsLeft == 0)
                return false;

            Logger.Info($"剩余重试请求次数：{attemptsLeft}");
            OnAttemptMissed.Trigger();
            _interval += RETRY_INTERVAL;
            if (await Pause(_interval))
                (attemptsLeft, _interval) = (RETRY_TIMES, 0);
        }
    }

    /// <returns>Whether <see cref="RetryNow"/> cut it short.</returns>
    private static async Task<bool> Pause(float seconds)
    {
        using var pause = _pause = new CancellationTokenSource();
        try
        {
            await TaskUtil.Delay(seconds, pause.Token);
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
        finally
        {
            _pause = null;
        }
    }

    private static async Task<bool> Attempt(ISubAppDataService service)
    {
        Logger.Info("Trying Get Data");
        try
        {
            return await service.RequestAsync(CancellationToken.None);
        }
        catch (OperationCanceledException)
        {
            Logger.Info("服务器请求取消或超时");
        }
        catch (Exception failure)
        {
            Logger.Exception(failure);
        }

        return false;
    }
}
