/*
 * Downloads a sub-app's main part from the servers or as an asset pack from the store, behind the
 * one StartDownload that callers see. Depending on the settings, the store is the only source, is
 * tried before the servers, or is asked after they fail. DownloadByGAD does the store's part in
 * each case and polls the pack until it is done. Playability, the share of progress and
 * NoServerData come from the wrapped main part, while the stage and the counts are kept here for
 * whichever source was used.
 */
using System.Net;
using System.Net.Sockets;
using Lumwick.Orvu.Product;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Stands in for a main part, and takes the store's asset pack when the servers cannot deliver it.</summary>
/// <param name="forceGAD">Goes to the store without trying the servers.</param>
public sealed class GADSubAppDownloadWrapper(SubAppMainPartDownloader mainPartDonwloader, bool forceGAD) : ISubAppDownloadModule
{
    private const string NoEarlierError = "noServerData";

    private readonly SubAppMainPartDownloader _mainPart = mainPartDonwloader;
    /// <summary>
    /// Either the caller or the global setting is enough to leave the servers out.
    /// </summary>
    private readonly bool _forceGADDownload = forceGAD || GoogleAssetDelivery.ForceDownloadByGAD;
    private string? _stage;

    /// <summary>Whether the store has been asked.</summary>
    public bool Activated { get; set; }

    public string SubAppId => _mainPart.SubAppId;

    /// <summary>That of the pack.</summary>
    public float Progress { get; set; }

    public string Name => "GADWrapper";

    public float TotalProgressShare => _mainPart.TotalProgressShare;

    public int FileDownloaded { get; set; }

    public long SizeTotal { get; set; }

    public bool NoServerData => _mainPart.NoServerData;

    public string? GetStage() => _stage;

    public bool CheckPlayable(SubAppManagementData data) => _mainPart.CheckPlayable(data);

    public void AddAnalyticsInfo(Dictionary<string, object?> customMap)
    {
    }

    public async Task StartDownload(CancellationToken token, IProgress<float>? progressReporter)
    {
        if (_forceGADDownload)
        {
            await DownloadByGAD(token, progressReporter, NoEarlierError);
            return;
        }

        try
        {
            // A failed first try at the store falls through to the servers. If these fail too, the
            // catch below may ask the store a second time.
            if (GoogleAssetDelivery.DownloadByGADFirst && await TryStoreFirst(progressReporter, token))
                return;

            // The counts are copied only after the servers succeed; DownloadByGAD sets its own.
            await _mainPart.StartDownload(token, progressReporter);
            (FileDownloaded, SizeTotal) = (_mainPart.FileDownloaded, _mainPart.SizeTotal);
        }
        catch (Exception failure)
        {
            // Records where the servers failed, for a caller that gets the exception. The fallback
            // to the store replaces it with "gad".
            _stage = _mainPart.GetStage();
            if (!CanGoOn(token))
                throw;

            if (!StoreMayHelp(failure))
            {
                Log.Info($"子包{SubAppId}主体下载失败且失败原因不满足GAD重试");
                throw;
            }

            await DownloadByGAD(token, progressReporter, SubAppSuperDownloadException.NameOf(failure));
        }
    }

    /// <summary>Fetches the pack. The progress starts again at 0.</summary>
    /// <param name="lastError">Why the store is asked, for analytics.</param>
    public async Task DownloadByGAD(CancellationToken token, IProgress<float>? progressReporter, string lastError)
    {
        (Activated, _stage) = (true, "gad");
        Log.Info($"子包{SubAppId}开始启用GAD下载");
        progressReporter?.Report(0);

        using var pack = GoogleAssetDelivery.StartDownload(SubAppId, token);
        pack.AddMoreInfo("lastErrorType", lastError);
        while (!pack.IsDone)
        {
            await TaskUtil.Update(token);
            (SizeTotal, Progress) = (pack.TotalSize, pack.Progress);
            // A pack that is done at once skips this loop, so the report after it is what brings
            // the progress to 1.
            progressReporter?.Report(Progress);
        }

        // Checked before the completed values are set, so a failed pack does not count as a
        // downloaded file.
        if (pack.Exception is { } failure)
            throw failure;

        (Progress, FileDownloaded) = (1, 1);
        progressReporter?.Report(Progress);
    }

    /// <summary>
    /// The store needs the network as well, so being offline rules out another source just as
    /// cancellation does.
    /// </summary>
    private static bool CanGoOn(CancellationToken token) => !token.IsCancellationRequested && !Sys.Info.IsOffline;

    /// <summary>
    /// Accepts failures of the connection or the server, which another source can get round.
    /// NoStorageSpaceLeft or Cancelled, for example, gives false, and StartDownload rethrows.
    /// </summary>
    private static bool StoreMayHelp(Exception failure) => failure switch
    {
        DL.DownloadErrorException download => download.ErrorType is DL.ErrorType.Timeout or DL.ErrorType.HttpError
            or DL.ErrorType.NetworkError or DL.ErrorType.ContentIncomplete,
        SubAppSuperDownloadException queue => queue.Type == SubAppSuperDownloadException.ErrorType.NoServerData,
        _ => failure is WebException or HttpRequestException or SocketException,
    };

    private async Task<bool> TryStoreFirst(IProgress<float>? progressReporter, CancellationToken token)
    {
        try
        {
            await DownloadByGAD(token, progressReporter, NoEarlierError);
            return true;
        }
        catch when (CanGoOn(token))
        {
            // Swallowed only while another source can still be tried; otherwise the filter lets
            // the exception through to StartDownload.
            return false;
        }
    }
}
