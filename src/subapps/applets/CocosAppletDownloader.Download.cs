/*
 * Carries out the server's route of an install: ask what is offered, pick the missing archives,
 * fetch them one by one, unpack them and save the manifest. DownloadAction is one pass through
 * these steps; OuterPipeline repeats the pass, and InnerPipeline repeats the transfer of a single
 * archive. The passes share _context, so an archive that has arrived is not fetched again. Saving
 * the manifest must stay last, because unpacking first marks the folder as unfinished.
 */
using Lumwick.Orvu.SubAppSys;
using Polly;
using Polly.Retry;

namespace Lumwick.Orvu.CocosApplets;

public sealed partial class CocosAppletDownloader
{
    public const string MAIN_KEY = "main";

    private const string StagingFolderName = "dl_temp";
    private const string NoServerInfo = "无法获取服务器信息";
    private const int AttemptRetries = 3;
    private const int FileRetries = 2;

    private float DownloadPercent => _unzipOpenProtocol ? DOWNLOAD_PERCENT_OPEN_PROTOCOL : DOWNLOAD_PERCENT;

    private static void RequireNetwork()
    {
        if (Sys.Info.IsOffline)
            throw new CocosAppletDownloadException("网络被关闭");
    }

    /// <summary>
    /// A total of 0 gives 0 instead of a division by zero, and a part beyond the total stays at 1.
    /// </summary>
    private static float Fraction(float part, long total) => total > 0 ? Math.Min(part / total, 1f) : 0f;

    private static void FillManifest(CocosAppletManifest manifest, AppletDownloadFileBasicInfoResponse archive)
    {
        if (archive is AppletDownloadFileInfoResponse main)
            (manifest.appletVersion, manifest.mainFileHash) = (main.verID, main.fileMD5);
        else if (archive is AppletDownloadLangFileInfoResponse language)
            manifest.SetLangFileHash(language.lang, language.fileMD5);
    }

    /// <summary>
    /// Allows up to four passes, and repeats only after a CocosAppletDownloadException. Once the
    /// server has answered, its canRetry must be above 0; until then NetworkRetryTimes must be,
    /// which starts at 2 and loses 1 with each retry, so without any answer there are at most three
    /// passes.
    /// </summary>
    private ResiliencePipeline OuterPipeline() => Retrying(
        AttemptRetries,
        "outer pipeline download error",
        failure => failure is CocosAppletDownloadException && _context.CanRetry,
        _ =>
        {
            _context.NetworkRetryTimes--;
            _logger.Info($"outer pipeline retrying, id: {_packageId}");
        });

    /// <summary>
    /// Gives each archive up to three tries. A failure that outlasts them repeats the whole pass
    /// only if OuterPipeline accepts its type.
    /// </summary>
    private ResiliencePipeline InnerPipeline() =>
        Retrying(FileRetries, "down url error", _ => true, attempt => _logger.Info($"down url retry attempt: {attempt}"));

    /// <summary>Retries without a pause, but never after a cancellation or without a network.</summary>
    private ResiliencePipeline Retrying(int retries, string errorLabel, Func<Exception, bool> isWorthIt, Action<int> beforeRetry)
    {
        var options = new RetryStrategyOptions
        {
            MaxRetryAttempts = retries,
            Delay = TimeSpan.Zero,
            ShouldHandle = new PredicateBuilder().Handle<Exception>(ShouldRetry),
            OnRetry = failed =>
            {
                // AttemptNumber starts at 0, so the first retry is logged as attempt 0.
                beforeRetry(failed.AttemptNumber);
                return default;
            },
        };
        return new ResiliencePipelineBuilder().AddRetry(options).Build();

        bool ShouldRetry(Exception failure)
        {
            if (failure is OperationCanceledException || Sys.Info.IsOffline)
                return false;

            _logger.Error($"{errorLabel}: {failure}");
            return isWorthIt(failure);
        }
    }

    /// <summary>One attempt, which builds on the archives of the earlier ones.</summary>
    /// <inheritdoc cref="InstallAsync"/>
    private async Task<long?> DownloadAction(CancellationToken token)
    {
        _context.Stage = "getInfo";
        RequireNetwork();
        var applet = CocosAppletsMan.GetData(_packageId);
        var installed = applet.CheckIsInstalled(CocosAppletData.CheckAccuracy.High);
        var update = installed ? CocosAppletsMan.Service.GetUpdateInfo(_packageId) : null;
        // An installed applet that is not playable goes on without an update, and so gets both
        // archives as a new one does. The null lets RunAsync finish without an analytics event.
        if (update is null && applet.CheckPlayable())
        {
            Log.Info("子包已可玩且不需要更新，跳过下载");
            return null;
        }

        var offer = await AskServer(token);

        _context.Stage = "getFiles";
        // ToList runs the iterator here, so an unusable address fails in this stage, even that of
        // an archive already held.
        var missing = ArchivesNeeded(offer, update, applet.Manifest)
            .Where(archive => !_context.DownloadedFiles.Exists(held => held.Key == archive.Key))
            .ToList();

        _context.Stage = "download";
        await Fetch(missing, token);

        _context.Stage = "unzip";
        await Unzip(applet.WritableFolder, token);

        _context.Stage = "save";
        applet.Manifest.id = _numberId;
        // DownloadedFiles keeps its entries after a successful unpacking, because the hashes and
        // the returned size are taken from them.
        _context.DownloadedFiles.ForEach(archive => FillManifest(applet.Manifest, archive.Info));
        return applet.SaveFinishedManifest() is { } failure ? throw failure : _context.DownloadedSize;
    }

    private async Task<AppletDownloadPackageInfoResponse> AskServer(CancellationToken token)
    {
        var request = CocosAppletsMan.Service.GetDownloadInfo(_numberId, token, _context.DownloadRetryCount + 1, _context.Level);
        // Polls instead of just awaiting, so that a lost network ends the wait before the request
        // does.
        while (!request.IsCompleted)
        {
            await TaskUtil.Update(token);
            RequireNetwork();
        }

        _context.DownloadInfo = await request;
        // Counts answers only, so a request that failed is repeated with the same attempt number.
        _context.DownloadRetryCount++;
        return _context.DownloadInfo;
    }

    /// <summary>Both archives for a new applet; for an update, those that differ from the installed ones.</summary>
    private IEnumerable<AppletArchive> ArchivesNeeded(
        AppletDownloadPackageInfoResponse offer, AppletUpdatePackageInfoResponse? update, CocosAppletManifest installed)
    {
        // The update's MD5 decides, but the archive comes from the offer. An update with hash "b"
        // over an installed "a" fetches main; "a" over "a" skips it.
        if (update is null || update.packageFileInfo?.fileMD5 != installed.mainFileHash)
            yield return Staged(MAIN_KEY, offer.packageFileInfo);

        if (offer.langFileInfo is not { lang: { } lang } language)
            yield break;

        // With "fr" offered and only "en" installed, GetLangFileHash gives null, which differs
        // from the server's MD5, so "fr" is fetched.
        if (update?.langFileInfo is not { } current || current.lang != lang || current.fileMD5 != installed.GetLangFileHash(lang))
            yield return Staged(lang, language);
    }

    private AppletArchive Staged(string key, AppletDownloadFileBasicInfoResponse? info)
    {
        // A null info ends here too, since TryCreate returns false for a null address.
        if (!Uri.TryCreate(info?.fileUrl, UriKind.Absolute, out var url))
            throw new CocosAppletDownloadException(info is null ? NoServerInfo : "url为空");

        // The prefix keeps apart archives whose addresses end alike.
        var name = $"{$"{_packageId}|{key}".ToMD5()}_{Path.GetFileName(url.AbsolutePath)}";
        // The path depends only on id, key and address, so a repeated transfer goes to the same
        // file, which resuming relies on.
        return new(key, info, PathUtil.Combine(Paths.Temporary, StagingFolderName, name));
    }

    private async Task Fetch(List<AppletArchive> archives, CancellationToken token)
    {
        // Archives already held count as fetched, so a repeated pass does not start from 0. With
        // 30 MB held and 5 of the other 10 MB done, 35 / 40 gives 0.875, and times 0.75 about
        // 0.66.
        var total = _context.DownloadedSize + archives.Sum(archive => archive.Info.fileSize);
        var pipeline = InnerPipeline();
        ReportFetched(0);
        foreach (var archive in archives)
        {
            Log.Info(
                $"Downloading: id={_packageId}, key={archive.Key}, url={archive.Info.fileUrl}, size={archive.Info.fileSize}");
            // An archive is added only when complete. From then on DownloadedSize includes it, so
            // the next report passes 0 for the bytes under way.
            _context.DownloadedFiles.Add(await pipeline.RunAsync(null, () => DownloadUrl(archive, ReportFetched, token), token));
            ReportFetched(0);
        }

        void ReportFetched(float underWay) => Report(DownloadPercent * Fraction(_context.DownloadedSize + underWay, total));
    }

    private async Task<AppletArchive> DownloadUrl(AppletArchive archive, Action<float> reportBytes, CancellationToken token)
    {
        var subject = $"id={_packageId}, key={archive.Key}, url={archive.Info.fileUrl}";
        Log.Info($"Download status: {subject}");
        // The size that the server gives stops a body that runs on before it fills the disk.
        var options = new DL.ComplexDownloadOptions("md5", archive.Info.fileMD5, resumable: true, DL.defaultThreadCount)
        {
            Size = archive.Info.fileSize,
        };
        var transfer = DL.DownloadFile(archive.Info.fileUrl!, archive.LocalPath, options);
        try
        {
            while (!transfer.IsDone)
            {
                await TaskUtil.Update(token);
                RequireNetwork();
                reportBytes(Math.Clamp(transfer.Progress, 0f, 1f) * archive.Info.fileSize);
            }
        }
        catch
        {
            // A cancellation or a lost network ends only the loop above; without this call the
            // transfer would run on by itself.
            transfer.Stop();
            throw;
        }

        if (transfer.Status == DL.DownloadStatus.Success)
            return archive;

        Log.Info($"Download error: {subject}");
        throw transfer.Exception ?? new DL.DownloadErrorException(DL.ErrorType.Cancelled, "The download was stopped.");
    }
}
