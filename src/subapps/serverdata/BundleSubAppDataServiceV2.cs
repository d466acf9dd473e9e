/*
 * Keeps the server's list in memory, loaded from disk at construction and replaced when the chain
 * of loading steps has delivered a new one. RequestAsync admits one run at a time and lets
 * RunAsync walk the steps, each fed with the state of the one before. A new list is saved at once,
 * but the checkers receive it only when Terminate is called, which also ends all fetching.
 */
using JQV.Impl.Requests;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Starts with the cached list, and refreshes it through a chain of steps that resumes where it last stopped.</summary>
public sealed class BundleSubAppDataServiceV2 : ISubAppDataService
{
    private readonly Log.ILogger _logger = SubAppDataHelper.Logger;
    private BundleSubAppDataModel? _serverData;
    private IDataLoadingStep[]? _steps;
    /// <summary>
    /// Survives between requests: a step that fails or throws is the one that the next request
    /// starts with.
    /// </summary>
    private int _curStepIndex;
    private bool _isRunning;

    /// <summary>Needs the registry of sub-apps to be initialised.</summary>
    public BundleSubAppDataServiceV2()
    {
        _serverData = SubAppDataHelper.LoadServerData<BundleSubAppDataModel>(out var isPreset);
        IsPresetData = isPreset;
        // Must come before the steps are built, because the second step is given the list, and
        // before the checkers are filled from it.
        CheckServerDataValid();
        _steps =
        [
            new DataLoadingStep1GetDataList(),
            new DataLoadingStep2V2GetSegmentData(_serverData),
            new DataLoadingStep3GetVerData(),
        ];
        SubAppMan.ForeachCheckers<AppMainSubAppInstallUpdateChecker>(UpdateCheckerData);
    }

    public bool HasData => _serverData is { SubApps.Length: > 0 };

    public bool HasServerData { get; private set; }

    public bool IsPresetData { get; private set; }

    public BundleSubAppDataModel.SubAppModel? GetData(string subAppId) =>
        _serverData?.Find(SubAppDataHelper.GetServerSubAppId(subAppId));

    public void Request() => RequestAsync().LogFailure();

    public Task<bool> RequestAsync() => RequestAsync(CancellationToken.None);

    /// <exception cref="NotSupportedException">A request is under way.</exception>
    public async Task<bool> RequestAsync(CancellationToken token)
    {
        // Keeps two runs from moving the step index at once. It stands outside the try, so a
        // refused call does not clear the flag of the run under way.
        if (_isRunning)
            throw new NotSupportedException("当前正在请求数据，不允许再次调用请求代码");

        _isRunning = true;
        try
        {
            if (Sys.Info.IsOffline)
                return false;

            // The steps are null after Terminate; a request made online then returns true without
            // fetching.
            if (_steps is null)
                _logger.Info("请求已完成，不用重新再请求");
            else
                await RunAsync(_steps, token);

            return true;
        }
        catch (Exception failure) when (failure is DL.DownloadErrorException or LWServerRequestException)
        {
            _logger.Info(failure);
            return false;
        }
        finally
        {
            _isRunning = false;
        }
    }

    public void Terminate()
    {
        // Hands out the latest list, so that the checkers no longer judge by the one from
        // construction.
        SubAppMan.ForeachCheckers<AppMainSubAppInstallUpdateChecker>(UpdateCheckerData);
        (_steps, HasServerData) = (null, true);
    }

    /// <summary>Hands a checker its sub-app's entry of the list.</summary>
    public void UpdateCheckerData(string id, AppMainSubAppInstallUpdateChecker checker) => checker.UpdateData(GetData(id));

    /// <summary>Discards a list that is older than the installed main sub-app.</summary>
    public void CheckServerDataValid()
    {
        if (!HasData)
            return;

        var installed = SubAppMan.DefaultSubAppData.InstalledVersion;
        // A list without the main sub-app is only logged and stays in use.
        if (GetData(SubAppMan.DefaultSubAppId) is not { } main)
        {
            _logger.Info("获取的服务器数据没有主体子包的数据");
        }
        else if (!Version.TryParse(main.VersionCode, out var listed) || listed < DottedVersion.Parse(installed))
        {
            _logger.Error($"服务器的默认子包版本号:{main.VersionCode}低于本地安装的版本号：{installed}，直接弃用服务器的数据。");
            _serverData = new();
        }
    }

    private async Task RunAsync(IDataLoadingStep[] steps, CancellationToken token)
    {
        for (; _curStepIndex < steps.Length; _curStepIndex++)
        {
            var step = steps[_curStepIndex];
            _logger.Info($"正在执行：{step.GetType().Name}");
            // The first step has no predecessor and gets null. Leaving the loop here skips the
            // increment, which is what makes resuming work.
            if (!await step.Run(steps.ElementAtOrDefault(_curStepIndex - 1)?.SuccessStateObject, _logger, token))
                break;
        }

        // Only the last step's state counts as the list. If it holds none, this throws before the
        // old list is replaced or the cache written, and RequestAsync does not catch it.
        _serverData = steps[^1].SuccessStateObject as BundleSubAppDataModel ?? throw new NotSupportedException("serverData");
        IsPresetData = false;
        SubAppDataHelper.SaveServerData(_serverData);
    }
}
