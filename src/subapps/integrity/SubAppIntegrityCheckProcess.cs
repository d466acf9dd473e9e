/*
 * Checks one sub-app in a single background task that the constructor starts and callers follow by
 * polling Progress, IsDone and Exception. CheckAll fetches the manifest, then walks its bundles
 * and files one at a time, and CheckFile hands a missing or differing file to RepairFile. The base
 * URL and the file total have to be set before the first bundle, because repairs and progress rely
 * on them. Failures and cancellation from any depth surface in BeginTask, which settles the state
 * and then has OnDone report it.
 */
using Lumwick.Orvu.Product;
using Reason = Lumwick.Orvu.SubAppSys.SubAppIntegrityCheckException.Reason;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// Compares a sub-app's installed files with the manifest of its version, and fetches those that differ or are gone.
/// </summary>
public sealed class SubAppIntegrityCheckProcess : ICheckProcess
{
    private const int Attempts = 3;
    private const int RepairParts = 3;

    /// <summary>
    /// Shared by the checks of all sub-apps until the engine stops, so that the country is not
    /// requested for each report.
    /// </summary>
    private static string? _country;

    private readonly Log.ILogger _logger = Log.GetLogger("IntegrityCheck");
    private readonly DateTimeOffset _startTime = Time.Clock.GetUtcNow();
    private readonly CancellationTokenSource _tokenSrc = GlobalToken.CreateSource();
    private readonly CancellationToken _token;
    private string _baseUrl = "";
    private int _totalFileCount;
    private int _curIndex;

    static SubAppIntegrityCheckProcess() => Engine.Stopped += () => _country = null;

    /// <summary>The check starts at once, in the background.</summary>
    public SubAppIntegrityCheckProcess(string subAppId)
    {
        (Id, _token) = (subAppId, _tokenSrc.Token);
        // Id and the token must be set before this call, since BeginTask runs on the caller's
        // thread up to its first unfinished await. Offline, the check is already done when the
        // constructor returns.
        BeginTask().Forget();
    }

    public string Id { get; }

    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    public int NumFileRepaired { get; private set; }

    public Exception? Exception { get; private set; }

    /// <summary>Ends the check, without a failure, before its next file or attempt.</summary>
    public void Stop() => _tokenSrc.Terminate();

    private static string GetCountry()
    {
        // A failed request stores "N/A" and is not repeated, while an empty reply is asked for
        // again the next time.
        if (string.IsNullOrEmpty(_country))
            _country = Request.OpenProtocol("base/getCountry") is (true, var reply) ? reply?.AsString() : "N/A";

        return _country ?? "";
    }

    private static string FolderUrlOf(SubAppManagementData data)
    {
        // The main sub-app is matched first, so it keeps its own folder in the standalone project
        // too. With project "p1", the id "main" gives main/p1 and "x12" gives subapp/x12; in the
        // standalone project "x12" gives standalone/x12.
        var folder = (data.Id, ZorvCfg.App.ProjectCode()) switch
        {
            (MainSubAppCtrl.SUBAPP_ID, var project) => $"main/{project}",
            (_, SubAppDataHelper.StandaloneProjectCode) => $"standalone/{data.Id}",
            _ => $"subapp/{data.Id}",
        };
        return AppUtil.UrlCombine(
            SubAppHosts.HotFix,
            Sys.Info.IsDebugBuild ? "debug" : "release",
            folder,
            SubAppDataHelper.GetPlatform(),
            data.InstalledVersion,
            SubAppDataHelper.GetFidelityString(upperCase: false).ToLowerInvariant());
    }

    private async Task BeginTask()
    {
        _logger.Info("integrity check begins");
        try
        {
            await CheckAll();
            Progress = 1;
            _logger.Info($"修复完毕，最终修复的文件数量：{NumFileRepaired}");
        }
        catch (OperationCanceledException)
        {
            _logger.Info("修复进程被手动中断");
        }
        catch (Exception failure)
        {
            // A failure that already carries a reason is kept. Others, such as the
            // InvalidDataException from CheckFile, are wrapped as Uncaught with the cause inside.
            Exception = failure as SubAppIntegrityCheckException ?? new(Reason.Uncaught, failure);
        }

        // Set after Progress and Exception, so that whoever sees it finds them final, and before
        // the report, so that an exception there cannot keep SubAppIntegrityChecker from dropping
        // this check.
        IsDone = true;
        Stop();
        OnDone();
    }

    private async Task CheckAll()
    {
        if (Sys.Info.IsOffline)
        {
            _logger.Error("no network");
            throw new SubAppIntegrityCheckException(Reason.NoNetwork);
        }

        if (SubAppMan.GetData(Id) is not { Exists: true } data)
            throw new SubAppIntegrityCheckException(Reason.SubAppDontExist);

        _baseUrl = FolderUrlOf(data);
        var manifest = await DownloadManifest();
        // Counts the files of skipped bundles as well, which is why CheckBundle adds those to the
        // index.
        _totalFileCount = manifest.bundles.Values.Sum(files => files.Count);
        foreach (var (bundleName, files) in manifest.bundles)
            await CheckBundle(data, bundleName, files);
    }

    private async Task<SubAppIntegrityManifest> DownloadManifest()
    {
        var url = $"{_baseUrl}/manifest.json";
        // Gives three tries, with 2, 1 and 0 remaining. Only a failed download is tried again; a
        // manifest that arrives but cannot be read throws out of the loop.
        for (var remaining = Attempts - 1; remaining >= 0; remaining--)
        {
            _logger.Info($"downloading manifest from {url}, tries remaining: {remaining}");
            var download = await DL.GetUrlAsync(url) ?? throw DL.NotRunning();
            _token.ThrowIfCancellationRequested();
            if (download.Exception is null)
            {
                _logger.Info("manifest download success");
                return await SubAppIntegrityManifest.GetManifest(download.ResultBytes(), _logger);
            }

            _logger.Info($"manifest download failed: {download.Exception}");
        }

        throw new SubAppIntegrityCheckException(Reason.DownloadFailed);
    }

    private async Task CheckBundle(SubAppManagementData data, string bundleName, Dictionary<string, string> filesAndHashes)
    {
        if (!data.IntegrityFileHashes.ContainsKey(bundleName) && !data.CheckIsInstalled(bundleName, CheckAccuracy.Medium))
        {
            _curIndex += filesAndHashes.Count;
            // A manifest without files has a total of 0, and Max keeps 0/0 from making Progress
            // NaN. The loop below needs no such guard, because a file in hand means a total of at
            // least 1.
            Progress = (float)_curIndex / Math.Max(_totalFileCount, 1);
            return;
        }

        _logger.Info($"开始检测bundle: {bundleName}");
        foreach (var (file, expected) in filesAndHashes)
        {
            _token.ThrowIfCancellationRequested();
            // Counts the files before this one: with four files it shows 0, 0.25, 0.5 and 0.75,
            // and BeginTask sets 1 at the end.
            Progress = (float)_curIndex++ / _totalFileCount;
            await CheckFile(data, file, expected);
        }
    }

    private async Task CheckFile(SubAppManagementData data, string file, string expected)
    {
        // Tested before the path is used, because RepairFile deletes and writes at the place it
        // names. One bad entry ends the whole check.
        if (!FolderPaths.IsBelow(data.WritableFolder, file))
            throw new InvalidDataException($"The manifest's path \"{file}\" leads out of the folder of {Id}.");
        if (string.IsNullOrWhiteSpace(expected))
            throw new InvalidDataException($"The manifest of {Id} has no hash for \"{file}\".");

        if (data.GetExistingFilePath(file) is not { } path)
        {
            _logger.Info($"file: {file}不存在，需要修复");
            // A missing file has no place of its own yet and goes to the writable folder, whereas
            // a differing one is replaced where it was found.
            await RepairFile(file, PathUtil.Combine(data.WritableFolder, file), expected);
            return;
        }

        // What lies in the app package cannot have changed.
        if (FolderPaths.Below(SubAppMan.RootDataFolder, path) is null)
            return;

        var hash = await GetFileHash(path);
        // The empty hash of a vanished file cannot match, since a blank expected hash was refused
        // above.
        if (hash.Equals(expected, StringComparison.OrdinalIgnoreCase))
            return;

        _logger.Info($"file: {file}的md5不匹配，需要修复!本地md5:{hash}，服务端md5:{expected}");
        await RepairFile(file, path, expected);
    }

    private Task<string> GetFileHash(string path)
    {
        _logger.Info($"reading file hash: {path}");

        // A file that went away since it was found has no hash, and is fetched again.
        return Task.Run(() => LWFileUtil.GetMD5HashFromFile(path) ?? "");
    }

    private async Task RepairFile(string relFilePath, string targetPath, string md5)
    {
        _logger.Info($"start repair file: {targetPath}");
        // Escaping covers the slashes too, so "a/b.bin" is requested as "a%2Fb.bin". The download
        // goes beside the target, which stays as it is until the move.
        var (url, staged) = ($"{_baseUrl}/{Uri.EscapeDataString(relFilePath)}", targetPath + ".repair");
        FiDi.Delete(staged);
        // Has no end condition: it is left by the break after a success, by cancellation, or by
        // the throw when the third try fails.
        for (var remaining = Attempts - 1; ; remaining--)
        {
            _token.ThrowIfCancellationRequested();
            _logger.Info($"start download url: {url} for file: {targetPath}, retryTimes remaining: {remaining}");
            var download = DL.DownloadFile(url, staged, new("md5", md5, resumable: false, RepairParts));
            await download;
            if (download.Exception is not { } failure)
                break;
            if (remaining == 0)
                throw new SubAppIntegrityCheckException(Reason.DownloadFailed, failure);

            _logger.Error(failure);
        }

        FiDi.Move(staged, targetPath);
        _logger.Info($"file repaired: {targetPath}");
        NumFileRepaired++;
    }

    private void OnDone()
    {
        var members = new Dictionary<string, object?>
        {
            ["eventType"] = Exception is null ? "SUCCESS" : "ERROR",
            ["projectCode"] = ZorvCfg.App.ProjectCode(),
            ["duration"] = (int)(Time.Clock.GetUtcNow() - _startTime).TotalSeconds,
            ["region"] = GetCountry(),
        };
        // BeginTask stores no other exception type, so a report has either an error type or a
        // repair count.
        if (Exception is SubAppIntegrityCheckException failure)
            members["errorType"] = failure.ReasonValue.ToString();
        else
            members["numRepaired"] = NumFileRepaired;

        Analytics.Quorlen.Record("ORVU_ITGCHK", members);
    }
}
